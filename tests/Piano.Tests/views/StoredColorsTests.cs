/*
 * Tests how colours are kept as text in a settings store: the exact JSON form, a lossless round
 * trip, and what is read for a missing or damaged entry. The two failures differ, as a missing key
 * gives transparent black while damaged text gives the caller's default.
 */
using Piano.Platform;
using Piano.Views;

namespace Piano.Tests.Views;

public class StoredColorsTests
{
    private static SettingsStore FreshStore() => new HeadlessHost().Scene.Settings;

    /// <summary>
    /// Compares bit patterns, so even a difference in the last bit of a channel, or between 0 and
    /// -0, counts as a failure.
    /// </summary>
    private static int[] Bits(Color c) =>
        new[] { c.R, c.G, c.B, c.A }.Select(BitConverter.SingleToInt32Bits).ToArray();

    /// <summary>
    /// The values strain the number formatting: 0.99999994 is the largest float below 1, and
    /// float.Epsilon is the smallest one above 0.
    /// </summary>
    [Theory]
    [InlineData(127f / 255f, 1f / 3f, 0.1f, 1f)]
    [InlineData(0.99999994f, 1e-7f, float.Epsilon, 0.5f)]
    [InlineData(1f / 255f, 254f / 255f, 16777215f / 16777216f, 0f)]
    public void ColoursReadBackAsTheVerySameFloatsAlsoAfterARestart(float r, float g, float b, float a)
    {
        var store = FreshStore();
        var color = new Color(r, g, b, a);
        store.SetColor(StoredColors.PianoColor, color);

        Assert.Equal(Bits(color), Bits(store.GetColor(StoredColors.PianoColor)));
        // A new store over the same folder stands for a restart, so the colour must already have
        // been saved there.
        Assert.Equal(Bits(color), Bits(new SettingsStore(store.Folder).GetColor(StoredColors.PianoColor)));
    }

    [Fact]
    public void TheStoredTextIsOneCompactObjectWithRgbaInOrder()
    {
        var store = FreshStore();
        store.SetColor(StoredColors.KeyboardColor, new Color(1f, 0f, 0f, 1f));
        Assert.Equal("""{"r":1,"g":0,"b":0,"a":1}""", store.GetText(StoredColors.KeyboardColor));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), store.GetColor(StoredColors.KeyboardColor));
    }

    [Fact]
    public void AnAbsentKeyReadsAsTransparentBlackAndASecondWriteReplacesTheFirst()
    {
        var store = FreshStore();
        // White is passed as the damaged default and must be ignored, because an absent key is not
        // damage.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), store.GetColor(StoredColors.OtherColor, whenDamaged: Color.White));

        store.SetColor(StoredColors.OtherColor, new Color(0.2f, 0.3f, 0.4f, 1f));
        store.SetColor(StoredColors.OtherColor, new Color(0.5f, 0.6f, 0.7f, 0.8f));
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 0.8f), store.GetColor(StoredColors.OtherColor));
        Assert.Equal("""{"r":0.5,"g":0.6,"b":0.7,"a":0.8}""", store.GetText(StoredColors.OtherColor));
    }

    /// <summary>
    /// Among the cases are an array instead of an object, a missing channel, a channel given as a
    /// string, an unclosed object, and 1e39, which exceeds the float maximum of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a colour")]
    [InlineData("null")]
    [InlineData("[1,0,0,1]")]
    [InlineData("""{"r":1,"g":0,"b":0}""")]
    [InlineData("""{"r":"1","g":0,"b":0,"a":1}""")]
    [InlineData("""{"r":1e39,"g":0,"b":0,"a":1}""")]
    [InlineData("""{"r":1,"g":0,"b":0,"a":1""")]
    public void ADamagedTextReadsAsTheCallersDefault(string damaged)
    {
        var store = FreshStore();
        store.SetText(StoredColors.KeyboardBlackColor, damaged);
        var fallback = new Color(0.1f, 0.2f, 0.3f, 1f);

        Assert.Equal(fallback, store.GetColor(StoredColors.KeyboardBlackColor, fallback));
        Assert.Equal(Color.Clear, store.GetColor(StoredColors.KeyboardBlackColor));
    }
}
