/*
 * Checks the palette's colour field, in which hue runs along u while v climbs from black through
 * the pure hue at 0.5 to white. ColorAt is sampled at chosen points, and Create through the pixels
 * of a small texture.
 */
using Piano.Platform;
using Piano.Views;

namespace Piano.Tests.Views;

public class PaletteTextureTests
{
    /// <summary>
    /// At u = 1/6 the hue is yellow (1, 1, 0), and v = 0.25 is halfway up from black, which gives
    /// (0.5, 0.5, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 1f, 1f, 1f, 1f)]
    [InlineData(0f, 0.5f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 0.5f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 0.5f, 0f, 0f, 1f)]
    [InlineData(1f / 6f, 0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0.5f, 0.75f, 0.5f, 1f, 1f)]
    public void HueAcrossBlackToHueToWhiteUpwards(float u, float v, float r, float g, float b)
    {
        var color = PaletteTexture.ColorAt(u, v);
        Assert.Equal(new[] { r, g, b, 1f }, new[] { color.R, color.G, color.B, color.A }, new ToleranceComparer());
    }

    [Fact]
    public void TextureIsOpaqueAndSpansTheField()
    {
        var texture = PaletteTexture.Create(64, 32);
        Assert.All(texture.Pixels.ToArray(), c => Assert.Equal(1f, c.A));
        Assert.Equal(Color.Black, texture.GetPixel(10, 0));
        Assert.Equal(Color.White, texture.GetPixel(10, 31));
    }

    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-5f;
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
