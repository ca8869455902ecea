/*
 * Builds small trees of UiRect nodes in a HeadlessHost and compares the places and sizes they get
 * with numbers worked out by hand. Rect makes a node with a size and a pivot; the tests then
 * anchor it with PlaceAt and add stretching, fitting or a row layout. Anchors are fractions of the
 * parent, or of the screen for a node without one, and offsets are added to them.
 */
using System.Numerics;
using Piano.Platform;

namespace Piano.Tests.Platform;

/// <summary>Anchored, stretched and fitted rectangles follow the screen when its size changes.</summary>
public class UiLayoutTests
{
    private static UiRect Rect(Scene scene, string name, Vector2 size, SceneNode? parent = null, Vector2? pivot = null)
    {
        var rect = scene.CreateNode(name, parent).AddComponent<UiRect>(r => r.Size = size);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return rect;
    }

    [Fact]
    public void AnchoredRectanglesAndWhatTheyHoldArePlacedAgainWhenTheScreenChangesSize()
    {
        var host = new HeadlessHost(1280, 720);
        var bar = Rect(host.Scene, "Bar", new Vector2(100f, 50f), pivot: new Vector2(0.5f, 1f));
        bar.PlaceAt(new Vector2(0.5f, 1f));
        // Full parent width plus 0, and no share of the height plus 50. On the 800 × 600 screen
        // the bar is 800 × 50 with its pivot at (400, 600), so its lower corner is (0, 550).
        bar.StretchWith(new Vector2(1f, 0f), new Vector2(0f, 50f));
        var button = Rect(host.Scene, "Button", new Vector2(80f, 40f), bar.Node);
        // The bar's right middle is (800, 575) after the change, and 50 to the left gives (750,
        // 575).
        button.PlaceAt(new Vector2(1f, 0.5f), new Vector2(-50f, 0f));
        var dragged = Rect(host.Scene, "Dragged", new Vector2(10f, 10f));
        dragged.PlaceAt(Vector2.Zero, new Vector2(20f, 20f));
        // From here on the position set by hand must survive a change of screen size.
        dragged.StopAnchoring();
        dragged.Node.Position = new Vector3(300f, 300f, 0f);
        host.Step();

        host.Scene.Screen.SetSize(800, 600);
        host.Step();

        Assert.Equal(new Vector2(0f, 550f), bar.Min);
        Assert.Equal(new Vector2(800f, 50f), bar.Size);
        Assert.Equal(new Vector2(750f, 575f), button.Center);
        Assert.Equal(new Vector3(300f, 300f, 0f), dragged.Node.Position);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(800, 600, 0.8f)]   // 400 of 500 wide: the width decides
    [InlineData(1600, 300, 0.5f)]  // 200 of 400 high: the height decides
    public void AFittedPanelShrinksAboutItsPivotAndItsContentsWithIt(int width, int height, float scale)
    {
        var host = new HeadlessHost(width, height);
        var panel = Rect(host.Scene, "Panel", new Vector2(500f, 400f), pivot: new Vector2(1f, 0.5f));
        panel.PlaceAt(new Vector2(1f, 0.5f));
        // The room is half the screen's width and its full height less 100. At 1280 × 720 that is
        // 640 × 620, more than the panel needs, and the scale stays 1: a panel is never enlarged
        // here.
        panel.FitWithin(new Vector2(0.5f, 1f), new Vector2(0f, 100f));
        var item = Rect(host.Scene, "Item", new Vector2(100f, 40f), panel.Node);
        item.PlaceAt(new Vector2(0f, 1f), new Vector2(60f, -30f));

        // There is no Step before this, so placing and fitting must take effect at once.
        Assert.Equal(scale, panel.Node.LocalScale.X, 4);
        Assert.Equal(new Vector2(width, height / 2f), panel.Min + panel.Pivot * panel.ScaledSize);
        Assert.Equal(new Vector2(100f, 40f) * scale, item.ScaledSize);
        // The item's offset from the panel's top left corner shrinks with the panel: at 0.8 it is
        // 48 right and 24 down.
        var expected = panel.Min + new Vector2(0f, panel.Height) + new Vector2(60f, -30f) * scale;
        Assert.True(Vector2.Distance(expected, item.Center) < 1e-3f, $"item at {item.Center}, expected {expected}");
    }

    [Fact]
    public void ARowSharesItsWidthAmongItsButtonsUpToTheirLargestWidth()
    {
        var host = new HeadlessHost(1280, 720);
        var row = Rect(host.Scene, "Row", new Vector2(600f, 40f), pivot: Vector2.Zero);
        row.PlaceAt(Vector2.Zero, new Vector2(100f, 10f));
        row.Node.AddComponent<HorizontalRowLayout>(l => { l.Spacing = 10f; l.MaxWidth = 200f; });
        var buttons = Enumerable.Range(0, 5).Select(i => Rect(host.Scene, $"B{i}", new Vector2(200f, 30f), row.Node)).ToList();
        var caption = Rect(host.Scene, "Caption", new Vector2(10f, 10f), buttons[0].Node);
        caption.StretchWith(Vector2.One, new Vector2(-10f, 0f));
        host.Step();

        // (600 − 4 × 10) / 5 = 112 each, left to right from the row's left edge.
        Assert.All(buttons, b => Assert.Equal(112f, b.Width));
        Assert.Equal(100f, buttons[0].Min.X);
        Assert.Equal(100f + 4 * 122f, buttons[4].Min.X);
        // The caption follows its button, which the row has just resized: 112 - 10 = 102.
        Assert.Equal(102f, caption.Width);

        // Hidden buttons take no share. The two left could have (600 - 10) / 2 = 295 each, so
        // MaxWidth holds them at 200.
        foreach (var hidden in buttons.Skip(2)) hidden.Node.SetActive(false);
        host.Step();
        Assert.Equal(200f, buttons[0].Width);
    }
}
