/*
 * Produces damaged copies of a byte array for robustness tests. Mutate draws a kind of damage, and
 * Apply routes it to the method that carries it out. The two kinds that need file structure ask
 * the chunk lister given at construction where the size fields and data lie, and fall back to
 * plain byte damage when it finds nothing. All draws come from one seeded generator, so a result
 * depends on the seed, the input and the number of calls made before.
 */
using System.Buffers.Binary;

namespace Piano.Robustness.Mutation;

/// <summary>
/// Damages a file in the ways real files get damaged or forged: flipped bits, overwritten bytes,
/// truncation, inserted junk, a cut-out range, a copied range, chunk sizes that lie, and fields inside
/// a chunk set to boundary values. The same seed gives the same damage.
/// </summary>
public sealed class ByteMutator
{
    /// <summary>
    /// "several at once" must stay last: Mutate leaves it out of the inner draw by cutting one off
    /// the length. A new kind goes before it and needs its own arm in Apply, or it falls to the
    /// default one.
    /// </summary>
    public static readonly string[] Kinds =
    {
        "bit flips", "overwritten bytes", "truncation", "inserted junk", "cut-out range", "copied range",
        "chunk size lie", "field set to a boundary value", "several at once",
    };

    private static readonly byte[] BoundaryBytes = { 0x00, 0x01, 0x7F, 0x80, 0xFE, 0xFF };
    private static readonly uint[] BoundaryWords = { 0, 1, 2, 0x7F, 0x80, 0xFF, 0x7FFF, 0x8000, 0xFFFF, 0x10000, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF };

    private readonly Random _random;
    /// <summary>
    /// Called on the bytes as they stand at that round, so it may be handed data that earlier
    /// rounds have already damaged.
    /// </summary>
    private readonly Func<byte[], List<ChunkHeader>> _chunksOf;

    public ByteMutator(int seed, Func<byte[], List<ChunkHeader>> chunksOf)
    {
        _random = new Random(seed);
        _chunksOf = chunksOf;
    }

    /// <summary>A damaged copy of <paramref name="original"/> and the name of the damage done.</summary>
    public (string Kind, byte[] Bytes) Mutate(byte[] original)
    {
        var kind = Kinds[_random.Next(Kinds.Length)];
        // Two to four rounds, each working on the output of the one before. The inner draw covers
        // only the single kinds, so rounds cannot nest.
        var bytes = kind == "several at once"
            ? Enumerable.Range(0, _random.Next(2, 5)).Aggregate(original, (data, _) => Apply(Kinds[_random.Next(Kinds.Length - 1)], data))
            : Apply(kind, original);
        return (kind, bytes);
    }

    private byte[] Apply(string kind, byte[] original) => kind switch
    {
        "bit flips" => FlipBits(original),
        "overwritten bytes" => OverwriteBytes(original),
        "truncation" => original[.._random.Next(original.Length)],
        "inserted junk" => InsertJunk(original),
        "cut-out range" => CutRange(original),
        "copied range" => CopyRange(original),
        "chunk size lie" => LieAboutChunkSize(original),
        _ => SetFieldToBoundary(original),
    };

    /// <summary>
    /// One to eight flips. The same bit can be drawn twice, which puts it back. The empty case
    /// returns early because there is no byte to index.
    /// </summary>
    private byte[] FlipBits(byte[] original)
    {
        var bytes = (byte[])original.Clone();
        if (bytes.Length == 0) return bytes;
        for (var n = _random.Next(1, 9); n > 0; n--) bytes[_random.Next(bytes.Length)] ^= (byte)(1 << _random.Next(8));
        return bytes;
    }

    /// <summary>
    /// One to sixteen writes, about half of them from the boundary list and the rest random.
    /// </summary>
    private byte[] OverwriteBytes(byte[] original)
    {
        var bytes = (byte[])original.Clone();
        if (bytes.Length == 0) return bytes;
        for (var n = _random.Next(1, 17); n > 0; n--)
            bytes[_random.Next(bytes.Length)] = _random.Next(2) == 0 ? BoundaryBytes[_random.Next(BoundaryBytes.Length)] : (byte)_random.Next(256);
        return bytes;
    }

    private byte[] InsertJunk(byte[] original)
    {
        var junk = new byte[_random.Next(1, 257)];
        _random.NextBytes(junk);
        // The upper bound is exclusive, so adding one lets the junk also land after the last byte,
        // and lets an empty file receive it.
        var at = _random.Next(original.Length + 1);
        return [.. original.AsSpan(0, at), .. junk, .. original.AsSpan(at)];
    }

    private byte[] CutRange(byte[] original)
    {
        if (original.Length < 2) return original[..0];
        var at = _random.Next(original.Length);
        // Cuts up to 512 bytes but stops at the end of the file: at 90 of 100 bytes, at most 10
        // go.
        var length = Math.Min(original.Length - at, _random.Next(1, 513));
        return [.. original.AsSpan(0, at), .. original.AsSpan(at + length)];
    }

    private byte[] CopyRange(byte[] original)
    {
        if (original.Length == 0) return original;
        var from = _random.Next(original.Length);
        var length = Math.Min(original.Length - from, _random.Next(1, 513));
        // The copy is inserted, not written over what is there, so the file grows by its length.
        var to = _random.Next(original.Length + 1);
        return [.. original.AsSpan(0, to), .. original.AsSpan(from, length), .. original.AsSpan(to)];
    }

    private byte[] LieAboutChunkSize(byte[] original)
    {
        var chunks = _chunksOf(original);
        if (chunks.Count == 0) return FlipBits(original);
        var chunk = chunks[_random.Next(chunks.Count)];
        var lie = _random.Next(4) switch
        {
            0 => BoundaryWords[_random.Next(BoundaryWords.Length)],
            1 => chunk.Size + (uint)_random.Next(1, 64),
            2 => chunk.Size - (uint)Math.Min(chunk.Size, (uint)_random.Next(1, 64)),
            _ => (uint)_random.Next(),
        };
        return WithWord(original, chunk.SizeOffset, lie, chunk.BigEndian, width: 4);
    }

    private byte[] SetFieldToBoundary(byte[] original)
    {
        // Containers are skipped so that the damage lands in a leaf chunk's own data. At least
        // four bytes are needed for the wider field, and the chunk must lie wholly inside the file
        // for the write to stay in range.
        var chunks = _chunksOf(original).Where(c => c.Id is not ("RIFF" or "LIST") && c.Size >= 4 && c.DataOffset + c.Size <= original.Length).ToList();
        if (chunks.Count == 0) return OverwriteBytes(original);
        var chunk = chunks[_random.Next(chunks.Count)];
        var width = _random.Next(2) == 0 ? 2 : 4;
        // Picks an even offset at which the field still fits. With size 10 and width 4 the draw is
        // 0 to 6, rounded down to 0, 2, 4 or 6, and 6 + 4 ends exactly at 10.
        var at = chunk.DataOffset + _random.Next((int)chunk.Size - width + 1) / 2 * 2;
        return WithWord(original, at, BoundaryWords[_random.Next(BoundaryWords.Length)], chunk.BigEndian, width);
    }

    /// <summary>
    /// Writes into a clone, so the caller's array stays intact. At width 2 only the low 16 bits are
    /// kept: 0x10000 is written as 0.
    /// </summary>
    private static byte[] WithWord(byte[] original, int at, uint value, bool bigEndian, int width)
    {
        var bytes = (byte[])original.Clone();
        var target = bytes.AsSpan(at, width);
        if (width == 2)
        {
            if (bigEndian) BinaryPrimitives.WriteUInt16BigEndian(target, (ushort)value);
            else BinaryPrimitives.WriteUInt16LittleEndian(target, (ushort)value);
        }
        else if (bigEndian) BinaryPrimitives.WriteUInt32BigEndian(target, value);
        else BinaryPrimitives.WriteUInt32LittleEndian(target, value);
        return bytes;
    }
}
