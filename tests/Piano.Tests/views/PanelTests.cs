/*
 * Tests the menu views: paging and hiding of DisplayPanel, the show and hide lists of PanelButton,
 * the fading cover and the stretched background. Most tests add components to the shared host,
 * step it once so that they start up, then act and read which nodes are active. The background
 * test makes its own host because it depends on the screen size.
 */
using System.Numerics;
using Piano.Platform;
using Piano.Views;

namespace Piano.Tests.Views;

public class PanelTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Builds a panel whose item 0 is the only active one and whose menu is hidden, which is the
    /// state the paging tests count from. With no items the loop that deactivates the rest does not
    /// run and the button array is empty.
    /// </summary>
    private DisplayPanel Panel(string name, int items)
    {
        var scene = _host.Scene;
        var content = scene.CreateNode(name + "Content");
        var buttons = Enumerable.Range(0, items).Select(i => scene.CreateNode(name + "Item" + i, content)).ToArray();
        for (var i = 1; i < items; i++) buttons[i].SetActive(false);
        return scene.CreateNode(name).AddComponent<DisplayPanel>(p =>
        {
            p.content = content;
            p.buttons = buttons;
            p.menu = scene.CreateNode(name + "Menu");
            p.menu.SetActive(false);
        });
    }

    /// <summary>
    /// Fails when no item or more than one is active, so the index it returns is that of the sole
    /// visible item.
    /// </summary>
    private static int Shown(DisplayPanel panel)
    {
        Assert.Single(panel.buttons, b => b.ActiveSelf);
        return Array.FindIndex(panel.buttons, b => b.ActiveSelf);
    }

    /// <summary>
    /// With three items a single L goes from 0 round to 2, and RRL visits 1, 2 and 1. With one item
    /// each click wraps back to 0.
    /// </summary>
    [Theory]
    [InlineData(3, "R", 1)]
    [InlineData(3, "RRR", 0)]
    [InlineData(3, "L", 2)]
    [InlineData(3, "RRL", 1)]
    [InlineData(1, "RL", 0)]
    public void PagingWrapsAndShowsExactlyOneItem(int items, string clicks, int expected)
    {
        var panel = Panel("Songs", items);
        _host.Step();
        Assert.Equal(items, panel.buttonCount);
        foreach (var click in clicks)
        {
            if (click == 'R') panel.OnClickRightButton();
            else panel.OnClickLeftButton();
            // Called for its assertion alone, so that the one-item rule is checked after each
            // click and not just at the end.
            Shown(panel);
        }
        Assert.Equal(expected, Shown(panel));
        Assert.Equal(expected, panel.ActiveIndex);
    }

    [Fact]
    public void HideAndShowKeepThePageAndPagingLeavesContentAndMenuAlone()
    {
        var panel = Panel("Songs", 3);
        _host.Step();
        panel.OnClickLeftButton();
        panel.Hide();
        Assert.False(panel.content!.ActiveSelf);
        // Left has already moved from 0 to 2; right and left now go to 0 and back to 2 while the
        // content is hidden, and neither may reveal it.
        panel.OnClickRightButton();
        panel.OnClickLeftButton();
        Assert.False(panel.content.ActiveSelf);
        panel.Show();
        Assert.True(panel.content.ActiveSelf);
        Assert.Equal(2, Shown(panel));
        Assert.False(panel.menu!.ActiveSelf);
        panel.ShowMenu();
        Assert.True(panel.menu.ActiveSelf);
    }

    [Fact]
    public void PagingAPanelWithoutItemsDoesNothing()
    {
        // An empty panel has no index to wrap to, so paging must leave ActiveIndex at 0 and not
        // divide by the item count or index the array.
        var panel = Panel("Empty", 0);
        _host.Step();
        panel.OnClickRightButton();
        panel.OnClickLeftButton();
        Assert.Equal(0, panel.ActiveIndex);
    }

    [Fact]
    public void PanelButtonShowsFirstThenHidesSoAPanelInBothListsEndsHidden()
    {
        var both = Panel("Both", 1);
        var shown = Panel("Shown", 1);
        var hidden = Panel("Hidden", 1);
        both.Hide();
        shown.Hide();
        var buttonNode = _host.Scene.CreateNode("MenuButton");
        buttonNode.AddComponent<UiRect>();
        buttonNode.Position = new Vector3(300, 300, 0);
        var button = buttonNode.AddComponent<UiButton>();
        buttonNode.AddComponent<PanelButton>(p =>
        {
            p.button = button;
            // The panel both stands in each list, so its final state reveals the order: hiding
            // runs last and wins.
            p.panelsToShow = new() { both, shown };
            p.panelsToHide = new() { hidden, both };
        });
        // This PanelButton gets no lists, and clicking it must leave the panels in their starting
        // state of hidden, hidden, shown.
        var idle = _host.Scene.CreateNode("IdleButton").AddComponent<UiButton>();
        _host.Scene.CreateNode("Idle").AddComponent<PanelButton>(p => p.button = idle);
        _host.Step();

        idle.Click();
        Assert.Equal(new[] { false, false, true }, new[] { both, shown, hidden }.Select(p => p.content!.ActiveSelf));

        _host.Click(buttonNode);
        Assert.Equal(new[] { false, true, false }, new[] { both, shown, hidden }.Select(p => p.content!.ActiveSelf));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void CoverFadesOverTwoSecondsThenItsNodeGoes(float startAlpha)
    {
        var cover = _host.Scene.CreateNode("Cover");
        var image = cover.AddComponent<UiImage>(i => i.Alpha = startAlpha);
        var fade = cover.AddComponent<MenuTransitionAnimation>(m => m.image = image);
        _host.Step(0.1f);
        // 0.1 s and 1.8 s make 1.9 s, just short of the two-second fade; the next 0.2 s passes the
        // end. A cover that starts at alpha 0 still has to stay for the full time.
        _host.RunFor(1.8f, 0.1f);
        Assert.True(cover.ActiveSelf);
        if (startAlpha > 0f) Assert.True(image.Alpha > 0f);
        _host.RunFor(0.2f, 0.1f);
        Assert.Equal(0f, image.Alpha);
        Assert.False(cover.ActiveSelf);
        Assert.False(fade.Enabled);
    }

    /// <summary>
    /// The factor follows the aspect ratio: 1280x720 and 1920x1080 share 16:9 and so 0.9175, while
    /// 2400x1080 is 1.25 times as wide for its height, and 0.9175 * 1.25 is about 1.1469.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.9175f)]
    [InlineData(1920, 1080, 0.9175f)]
    [InlineData(2400, 1080, 1.1469f)]
    public void BackgroundIsStretchedToTheScreen(int width, int height, float factor)
    {
        var host = new HeadlessHost(width, height);
        var background = host.Scene.CreateNode("Background");
        background.AddComponent<SetBackgroundSize>();
        host.Step();
        Assert.Equal(factor, background.LocalScale.X, 1e-4f);
        Assert.Equal(new Vector2(1, 1), new Vector2(background.LocalScale.Y, background.LocalScale.Z));
        Assert.Equal(SetBackgroundSize.WidthFactor(1280, 720), SetBackgroundSize.WidthFactor(1920, 1080));
    }
}
