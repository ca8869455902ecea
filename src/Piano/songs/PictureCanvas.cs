using Piano.Platform;

namespace Piano.Songs;

/// <summary>
/// A small drawing surface for pictures made in code: shapes are given as inside-tests in pixel
/// coordinates (origin top left, y down) and painted with 4× supersampled edges.
/// </summary>
public sealed class PictureCanvas
{
    private static readonly (float X, float Y)[] Samples = { (0.375f, 0.125f), (0.875f, 0.375f), (0.125f, 0.625f), (0.625f, 0.875f) };
    private readonly Color[] _pixels;

    public PictureCanvas(int width, int height, Color background)
    {
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
        Array.Fill(_pixels, background);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints <paramref name="color"/> wherever <paramref name="inside"/> holds, blended by coverage and alpha.</summary>
    public void Paint(Func<float, float, bool> inside, Color color)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var hits = 0;
            foreach (var (sx, sy) in Samples)
                if (inside(x + sx, y + sy)) hits++;
            if (hits == 0) continue;
            var index = y * Width + x;
            _pixels[index] = Color.Lerp(_pixels[index], color with { A = 1f }, color.A * hits / Samples.Length);
        }
    }

    public void Circle(float cx, float cy, float radius, Color color) =>
        Paint((x, y) => Sq(x - cx) + Sq(y - cy) <= radius * radius, color);

    public void Ellipse(float cx, float cy, float rx, float ry, Color color) =>
        Paint((x, y) => Sq((x - cx) / rx) + Sq((y - cy) / ry) <= 1f, color);

    public void Rectangle(float left, float top, float right, float bottom, Color color) =>
        Paint((x, y) => x >= left && x <= right && y >= top && y <= bottom, color);

    /// <summary>A filled polygon (even-odd rule) through the given corner points.</summary>
    public void Polygon(IReadOnlyList<(float X, float Y)> corners, Color color) =>
        Paint((x, y) => InsidePolygon(corners, x, y), color);

    /// <summary>The picture as a texture (row 0 of a texture is the bottom row).</summary>
    public Texture ToTexture(string name)
    {
        var texture = new Texture(name, Width, Height);
        texture.Fill((x, y) => _pixels[(Height - 1 - y) * Width + x]);
        return texture;
    }

    private static float Sq(float value) => value * value;

    private static bool InsidePolygon(IReadOnlyList<(float X, float Y)> corners, float x, float y)
    {
        var inside = false;
        for (int i = 0, j = corners.Count - 1; i < corners.Count; j = i++)
        {
            var (xi, yi) = corners[i];
            var (xj, yj) = corners[j];
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }
}
