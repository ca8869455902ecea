namespace Piano.Robustness.Mutation;

/// <summary>One chunk of a RIFF or Standard MIDI File: where its size field is, what it says, and its byte order.</summary>
public readonly record struct ChunkHeader(string Id, int SizeOffset, uint Size, bool BigEndian)
{
    /// <summary>Where the chunk's data starts.</summary>
    public int DataOffset => SizeOffset + 4;
}
