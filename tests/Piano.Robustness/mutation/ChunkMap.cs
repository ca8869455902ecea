/*
 * Walks chunk headers by their declared sizes and returns them in file order, containers before
 * their children. Either public method can serve as the lister ByteMutator takes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Piano.Robustness.Mutation;

/// <summary>Lists the chunks of a SoundFont (RIFF, little-endian sizes, nested LISTs) or a MIDI file (MThd/MTrk, big-endian sizes).</summary>
public static class ChunkMap
{
    public static List<ChunkHeader> Riff(byte[] data)
    {
        var chunks = new List<ChunkHeader>();
        WalkRiff(data, 0, data.Length, chunks);
        return chunks;
    }

    public static List<ChunkHeader> Midi(byte[] data)
    {
        var chunks = new List<ChunkHeader>();
        for (var at = 0; at + 8 <= data.Length;)
        {
            var size = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 4));
            chunks.Add(new ChunkHeader(Id(data, at), at + 4, size, BigEndian: true));
            // The header is already listed, so a lying size can still be targeted. Stopping here
            // also keeps the cast below from going negative.
            if (size > data.Length) break;
            at += 8 + (int)size;
        }
        return chunks;
    }

    private static void WalkRiff(byte[] data, int from, int to, List<ChunkHeader> chunks)
    {
        for (var at = from; at + 8 <= to;)
        {
            var id = Id(data, at);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 4));
            chunks.Add(new ChunkHeader(id, at + 4, size, BigEndian: false));
            // Summed as long, so a size near 0xFFFFFFFF cannot wrap.
            var end = at + 8L + size;
            if (end > to) break;
            // Children start after the eight-byte header and the four-byte type.
            if (id is "RIFF" or "LIST") WalkRiff(data, at + 12, (int)end, chunks);
            // Odd sizes are padded: size 5 at 0 ends at 13, next chunk at 14.
            at = (int)end + (int)(size & 1);
        }
    }

    private static string Id(byte[] data, int at) => Encoding.ASCII.GetString(data, at, 4);
}
