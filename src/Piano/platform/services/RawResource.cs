namespace Piano.Platform;

/// <summary>A resource held as its raw bytes, such as a built-in song.</summary>
public sealed class RawResource
{
    public RawResource(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public static RawResource Load(Resources resources, string name) => new(name, resources.Load(name));
}
