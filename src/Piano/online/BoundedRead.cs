namespace Piano.Online;

/// <summary>Reads a stream to its end, refusing to hold more than a given number of bytes.</summary>
internal static class BoundedRead
{
    public static async Task<byte[]> ReadAllAsync(Stream stream, long maxBytes, CancellationToken cancellation)
    {
        using var collected = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var count = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false);
            if (count == 0) return collected.ToArray();
            if (collected.Length + count > maxBytes) throw TooLarge(maxBytes);
            collected.Write(chunk, 0, count);
        }
    }

    public static VideoResolveException TooLarge(long maxBytes) =>
        new("the resolver's answer is too large", $"The resolver's answer is larger than {maxBytes} bytes.");
}
