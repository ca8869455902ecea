/*
 * Drives UI components through a HeadlessHost as a player would, with pointer, key and text input,
 * and checks what they report. UiNode sets up a rectangle by its centre, and the pointer
 * coordinates in the tests are meant to be read against those rectangles. Subscribers count clicks
 * or collect texts, so that missing, extra or misordered events show. The text tests need no
 * input: they hand UiText a function that measures or judges a size, and check the font size or
 * the shortened text it settles on.
 */
using System.Numerics;
using Piano.Platform;

namespace Piano.Tests.Platform;

public class UiTests
{
    private static SceneNode UiNode(Scene scene, string name, Vector2 centre, Vector2 size, SceneNode? parent = null)
    {
        var node = scene.CreateNode(name, parent);
        // Position is not relative to the parent: a child's centre is given in the same
        // coordinates as its parent's.
        node.Position = new Vector3(centre, 0);
        node.AddComponent<UiRect>(r => r.Size = size);
        return node;
    }

    [Fact]
    public void ButtonClicksOnlyWhenInteractableAndReleasedOverIt()
    {
        var host = new HeadlessHost();
        var button = UiNode(host.Scene, "OkButton", new Vector2(100, 100), new Vector2(80, 40)).AddComponent<UiButton>();
        var clicks = 0;
        button.OnClick.Subscribe(() => clicks++);
        host.Step();

        host.Click(button.Node);
        host.PointerDown(100, 100);
        host.PointerUp(400, 400); // released elsewhere
        host.Step();
        button.Interactable = false;
        host.Click(button.Node);

        // Only the first of three tries counts: the second was released outside the button, and
        // the third met a button that was not interactable.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void FocusedFieldTakesTypedAndPastedTextAndKeysStopReachingTheGame()
    {
        var host = new HeadlessHost();
        var field = UiNode(host.Scene, "LinkField", new Vector2(300, 300), new Vector2(200, 30)).AddComponent<UiInputField>();
        var ended = new List<string>();
        field.OnEndEdit.Subscribe(ended.Add);
        host.Step();
        host.TypeText("ignored while unfocused");
        host.Click(field.Node);
        Assert.True(field.IsFocused);

        host.TypeText("https://yout");
        // The line break must be dropped and must not end the edit. Backspace then takes the c,
        // which leaves youtu.be/ab.
        host.Paste("u.be/abc\n");
        host.KeyDown(Key.Backspace);
        // A key press alone adds no letter, since text comes in through TypeText and Paste. While
        // the field has focus, the game must not see the key either.
        host.KeyDown(Key.Z);
        host.Step();
        Assert.Equal("https://youtu.be/ab", field.Text);
        Assert.False(host.Scene.Input.GetKeyDown(Key.Z));

        host.PointerDown(10, 10); // a press elsewhere ends the edit
        host.Step();
        Assert.False(field.IsFocused);
        // Exactly one entry, so neither the pasted line break nor the keys ended the edit early.
        Assert.Equal(new[] { "https://youtu.be/ab" }, ended);

        field.Interactable = false;
        host.Click(field.Node);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void KeyHeldBeforeAFieldTookFocusStillComesUpForTheGame()
    {
        var host = new HeadlessHost();
        var field = UiNode(host.Scene, "LinkField", new Vector2(300, 300), new Vector2(200, 30)).AddComponent<UiInputField>();
        host.KeyDown(Key.Z);
        host.Step();
        field.Focus();
        // The game saw Z go down before the field had focus, so it must also see it come up, or it
        // would take the key as still held.
        host.KeyUp(Key.Z);
        host.Step();
        Assert.True(host.Scene.Input.GetKeyUp(Key.Z));
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void DragOnAScrollViewMovesContentWithinBoundsAndCancelsTheItemClick()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var view = UiNode(scene, "Playlist", new Vector2(200, 200), new Vector2(100, 100));
        // The content reaches from -150 to 250 and the view from 150 to 250, so there are 300
        // pixels to scroll.
        var content = UiNode(scene, "Content", new Vector2(200, 50), new Vector2(100, 400), view); // top edge at the view's top
        var scroll = view.AddComponent<UiScrollView>(s => s.Content = content);
        var item = UiNode(scene, "Item", new Vector2(200, 230), new Vector2(100, 30), content).AddComponent<UiButton>();
        var clicks = 0;
        item.OnClick.Subscribe(() => clicks++);
        host.Step();

        host.PointerDown(200, 230);
        host.PointerMove(200, 290);
        host.PointerUp(200, 290);
        host.Step();
        Assert.Equal(0, clicks);
        // The pointer went up by 60, and the content's centre with it, from 50 to 110.
        Assert.Equal(110f, content.Position.Y, 3);

        scroll.ScrollBy(new Vector2(0, 1000));
        // From -90 the lower edge could rise by 1000, but stops at 150, where the view ends.
        Assert.Equal(150f, content.GetComponent<UiRect>()!.Min.Y, 3); // bottom edge stops at the view's bottom
        scroll.ScrollBy(new Vector2(0, -5000));
        Assert.Equal(250f, content.GetComponent<UiRect>()!.Min.Y + 400f, 3); // top edge back at the view's top
    }

    [Fact]
    public void DragEventsArriveInOrderWithPointerPositions()
    {
        var host = new HeadlessHost();
        var window = UiNode(host.Scene, "PickerWindow", new Vector2(500, 500), new Vector2(100, 100));
        var drag = window.AddComponent<UiDragEvents>();
        var journal = new List<string>();
        drag.OnBeginDrag.Subscribe(e => journal.Add($"begin {e.Position.X}"));
        drag.OnDrag.Subscribe(e => journal.Add($"drag {e.Position.X}"));
        drag.OnEndDrag.Subscribe(e => journal.Add($"end {e.Position.X}"));
        host.Step();

        host.PointerDown(500, 500);
        // Two pixels are too little to begin a drag, so this move leaves no entry. The next one,
        // at 520, brings both the begin and the first drag event.
        host.PointerMove(502, 500);
        host.PointerMove(520, 500);
        host.PointerMove(540, 500);
        host.PointerUp(540, 500);
        host.Step();

        Assert.Equal(new[] { "begin 520", "drag 520", "drag 540", "end 540" }, journal);
    }

    [Fact]
    public void AutoSizedTextTakesTheLargestSizeThatFits()
    {
        var text = new HeadlessHost().Scene.CreateNode("Label").AddComponent<UiText>(t => { t.AutoSize = true; t.MaxFontSize = 30; });
        // Sizes are tried in whole steps, so a limit of 22.5 gives 22. If all sizes fit, the
        // maximum is taken; if none does, the minimum.
        Assert.Equal(22f, text.ResolveFontSize(size => size <= 22.5f));
        Assert.Equal(30f, text.ResolveFontSize(_ => true));
        Assert.Equal(text.MinFontSize, text.ResolveFontSize(_ => false));
    }

    [Fact]
    public void GroupedTextsDrawAtTheSmallestSizeThatFitsThemAll()
    {
        var scene = new HeadlessHost().Scene;
        var group = new UiTextGroup();
        UiText Label(string text) => scene.CreateNode(text).AddComponent<UiText>(t => { t.Text = text; t.AutoSize = true; t.MaxFontSize = 20; t.Group = group; });
        var (longer, shorter) = (Label("Instruments"), Label("Songs"));
        // A caption fits while its size times its length stays within 110 pixels.
        bool Fits(UiText label, float size) => size * label.Text.Length <= 110f;

        // Instruments has 11 letters, and 110 / 11 = 10. Songs has 5 and could be drawn at 20, as
        // the ungrouped label below shows, but the group holds it at 10.
        Assert.Equal(10f, longer.ResolveFontSize(size => Fits(longer, size)));
        Assert.Equal(10f, shorter.ResolveFontSize(size => Fits(shorter, size)));
        var alone = scene.CreateNode("Alone").AddComponent<UiText>(t => { t.Text = "Songs"; t.AutoSize = true; t.MaxFontSize = 20; });
        Assert.Equal(20f, alone.ResolveFontSize(size => Fits(alone, size)));
    }

    /// <summary>
    /// At ten pixels a char, a room of 100 holds nine letters and the ellipsis, but the ninth is a
    /// space and is dropped before it. The ellipsis is drawn even where it does not fit itself, as
    /// in a room of 5.
    /// </summary>
    [Theory]
    [InlineData("Songs", 100f, "Songs")]
    [InlineData("Twinkle, Twinkle, Little Star", 100f, "Twinkle,…")]
    [InlineData("Twinkle, Twinkle, Little Star", 5f, "…")]
    [InlineData("A \U0001D11E clef", 40f, "A…")]
    public void TextTooWideIsCutShortWithAnEllipsis(string whole, float room, string drawn)
    {
        var text = new HeadlessHost().Scene.CreateNode("Label").AddComponent<UiText>(t => t.Text = whole);
        // Every char is ten pixels wide at size 10, each half of a pair too: at 40 the cut would fall inside the clef.
        var measured = 0;
        float Width(string s, float size)
        {
            measured++;
            return s.Length * size;
        }

        Assert.Equal(drawn, text.Fitted(10f, room, Width));
        var measures = measured;
        // The same question again must be answered from the kept result, without another
        // measurement.
        Assert.Equal(drawn, text.Fitted(10f, room, Width));
        Assert.Equal(measures, measured);
    }
}
