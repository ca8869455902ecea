using Piano.Platform;

namespace Piano.Views;

/// <summary>
/// A readable colour palette: hue runs left to right; from the bottom up the colours go from black
/// to the full hue at half height, then fade to white at the top.
/// </summary>
public static class PaletteTexture
{
    public static Texture Create(int width = 256, int height = 128)
    {
        var texture = new Texture("Palette", width, height);
        texture.Fill((x, y) => ColorAt(x / (float)(width - 1), y / (float)(height - 1)));
        return texture;
    }

    /// <summary>The palette colour at fractions (u, v) of its width and height.</summary>
    public static Color ColorAt(float u, float v)
    {
        var hue = Hue(u);
        if (v <= 0.5f)
        {
            var brightness = v * 2f;
            return new Color(hue.R * brightness, hue.G * brightness, hue.B * brightness);
        }
        var whiteness = (v - 0.5f) * 2f;
        return Color.Lerp(hue, Color.White, whiteness);
    }

    // Fully saturated hue for u in [0, 1] (red, yellow, green, cyan, blue, magenta, red).
    private static Color Hue(float u)
    {
        var sector = Math.Clamp(u, 0f, 1f) * 6f;
        float Channel(float offset)
        {
            var k = (offset + sector) % 6f;
            return 1f - Math.Clamp(Math.Min(k, 4f - k), 0f, 1f);
        }
        return new Color(Channel(5f), Channel(3f), Channel(1f));
    }
}
