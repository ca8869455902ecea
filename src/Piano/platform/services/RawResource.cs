namespace Piano.Platform;

/// <summary>A resource held as its raw bytes, such as a built-in song, or read on demand at first use.</summary>
public sealed class RawResource
{
    private readonly Func<byte[]>? _read;
    private byte[]? _bytes;

    public RawResource(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
    }

    /// <summary>A resource whose bytes are read by <paramref name="read"/> when first asked for (and again after a failed read).</summary>
    public RawResource(string name, Func<byte[]> read)
    {
        Name = name;
        _read = read;
    }

    public string Name { get; }

    public byte[] Bytes => _bytes ??= _read!();

    public static RawResource Load(Resources resources, string name) => new(name, resources.Load(name));
}
