using System.Numerics;
using Raylib_cs;

namespace Piano.Desktop.Drawing;

public static class ColorConversion
{
    /// <summary>Float r, g, b, a in [0, 1] (clamped) to Raylib's bytes.</summary>
    public static Color ToRaylib(Vector4 rgba) => new(ToByte(rgba.X), ToByte(rgba.Y), ToByte(rgba.Z), ToByte(rgba.W));

    public static Color ToRaylib(Piano.Platform.Color c) => ToRaylib(new Vector4(c.R, c.G, c.B, c.A));

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
