using Piano.Platform;

namespace Piano.Scenes;

/// <summary>Pictures the scene draws with, generated so the game needs no image files.</summary>
public static class Sprites
{
    /// <summary>A soft-edged rounded rectangle in white, tinted by the image colour.</summary>
    public static Texture RoundedRect(string name, int width, int height, int radius)
    {
        var texture = new Texture(name, width, height);
        texture.Fill((x, y) => Color.White.WithAlpha(Coverage(x, y, width, height, radius)));
        return texture;
    }

    /// <summary>A rounded outline ring: the mark of the chosen item.</summary>
    public static Texture Ring(string name, int width, int height, int radius, int thickness, Color color)
    {
        var texture = new Texture(name, width, height);
        texture.Fill((x, y) =>
        {
            var outer = Coverage(x, y, width, height, radius);
            var inner = Coverage(x - thickness, y - thickness, width - 2 * thickness, height - 2 * thickness, Math.Max(1, radius - thickness));
            return color.WithAlpha(Math.Clamp(outer - inner, 0f, 1f));
        });
        return texture;
    }

    /// <summary>A transparent picture: the mark of an item that is not chosen.</summary>
    public static Texture Empty(string name) => new(name, 4, 4, Enumerable.Repeat(Color.Clear, 16).ToArray());

    // How much of pixel (x, y) lies inside a w×h rectangle with corners of radius r (1 inside, 0 outside).
    private static float Coverage(int x, int y, int w, int h, int r)
    {
        if (x < 0 || y < 0 || x >= w || y >= h) return 0f;
        r = Math.Min(r, Math.Min(w, h) / 2);
        var cx = Math.Clamp(x + 0.5f, r, w - r);
        var cy = Math.Clamp(y + 0.5f, r, h - r);
        var dx = x + 0.5f - cx;
        var dy = y + 0.5f - cy;
        var distance = MathF.Sqrt(dx * dx + dy * dy);
        return Math.Clamp(r - distance + 0.5f, 0f, 1f);
    }
}
