namespace Piano.Platform;

public enum TextureWrap
{
    Clamp,
    Repeat,
}

/// <summary>
/// A picture whose pixels live in memory and can be read. Row 0 is the bottom row, so pixel (x, y)
/// matches the game's screen convention (origin at the lower left). <see cref="Version"/> grows on
/// every change so the host knows to upload again.
/// </summary>
public sealed class Texture
{
    private readonly Color[] _pixels;

    public Texture(string name, int width, int height, Color[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (pixels is not null && pixels.Length != width * height) throw new ArgumentException("One colour per pixel is needed.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels ?? new Color[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;
    public int Version { get; private set; }

    /// <summary>All pixels, row by row from the bottom row up.</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    /// <summary>The pixel at (x, y); coordinates outside are resolved by <see cref="Wrap"/>.</summary>
    public Color GetPixel(int x, int y) => _pixels[Resolve(y, Height) * Width + Resolve(x, Width)];

    public void Fill(Func<int, int, Color> colorAt)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            _pixels[y * Width + x] = colorAt(x, y);
        Version++;
    }

    private int Resolve(int coordinate, int size) => Wrap == TextureWrap.Clamp
        ? Math.Clamp(coordinate, 0, size - 1)
        : ((coordinate % size) + size) % size;
}
