/*
 * Checks three small view components on a headless host: the paging of DisplayPanel, the timed
 * fade of CoverFade and the stretching of BackgroundFit. The paging tests build their panel with
 * the Panel helper, run one frame and then click, and Shown verifies that one item is visible. The
 * other two tests build their node directly and advance frames before they look at the result.
 */
using System.Numerics;
using Piano.Platform;
using Piano.Views;

namespace Piano.Tests.Views;

public class PanelTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Builds a panel in the state paging starts from: item 0 visible, later items and the menu
    /// hidden. With zero items the array is empty and the loop does not run, so that case needs no
    /// special handling.
    /// </summary>
    private DisplayPanel Panel(string name, int items)
    {
        var scene = _host.Scene;
        var content = scene.CreateNode(name + "Content");
        var buttons = Enumerable.Range(0, items).Select(i => scene.CreateNode(name + "Item" + i, content)).ToArray();
        for (var i = 1; i < items; i++) buttons[i].SetActive(false);
        return scene.CreateNode(name).AddComponent<DisplayPanel>(p =>
        {
            p.Content = content;
            p.Buttons = buttons;
            p.Menu = scene.CreateNode(name + "Menu");
            p.Menu.SetActive(false);
        });
    }

    private static int Shown(DisplayPanel panel)
    {
        // Fails when no item or more than one is visible, so the index found below is unambiguous.
        Assert.Single(panel.Buttons, b => b.ActiveSelf);
        return Array.FindIndex(panel.Buttons, b => b.ActiveSelf);
    }

    /// <summary>
    /// The index wraps both ways: three steps right from 0 return to 0, and one step left from 0
    /// gives 2. A single item stays selected in either direction.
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
        Assert.Equal(items, panel.ButtonCount);
        foreach (var click in clicks)
        {
            if (click == 'R') panel.OnClickRightButton();
            else panel.OnClickLeftButton();
            // Called for its assertion; the returned index is not needed until after the last
            // click.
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
        Assert.False(panel.Content!.ActiveSelf);
        // One step right and one left bring the page back to 2 while the content is hidden.
        // Neither click may show the content again.
        panel.OnClickRightButton();
        panel.OnClickLeftButton();
        Assert.False(panel.Content.ActiveSelf);
        panel.Show();
        Assert.True(panel.Content.ActiveSelf);
        Assert.Equal(2, Shown(panel));
        Assert.False(panel.Menu!.ActiveSelf);
        panel.ShowMenu();
        Assert.True(panel.Menu.ActiveSelf);
    }

    /// <summary>
    /// Wrapping an index by the remainder of zero items would throw a DivideByZeroException, so an
    /// empty panel has to be handled before that.
    /// </summary>
    [Fact]
    public void PagingAPanelWithoutItemsDoesNothing()
    {
        var panel = Panel("Empty", 0);
        _host.Step();
        panel.OnClickRightButton();
        panel.OnClickLeftButton();
        Assert.Equal(0, panel.ActiveIndex);
    }

    /// <summary>
    /// The second case starts fully transparent and must still keep its node until the two seconds
    /// are over: the end depends on time, not on the alpha reached.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void CoverFadesOverTwoSecondsThenItsNodeGoes(float startAlpha)
    {
        var cover = _host.Scene.CreateNode("Cover");
        var image = cover.AddComponent<UiImage>(i => i.Alpha = startAlpha);
        var fade = cover.AddComponent<CoverFade>(m => m.Image = image);
        _host.Step(0.1f);
        // Together with the first step this makes 1.9 seconds, just short of the end; the next 0.2
        // seconds pass it.
        _host.RunFor(1.8f, 0.1f);
        Assert.True(cover.ActiveSelf);
        if (startAlpha > 0f) Assert.True(image.Alpha > 0f);
        _host.RunFor(0.2f, 0.1f);
        Assert.Equal(0f, image.Alpha);
        Assert.False(cover.ActiveSelf);
        Assert.False(fade.Enabled);
    }

    /// <summary>
    /// The factor grows with the aspect ratio. 2400 by 1080 is 1.25 times as wide as 16:9, and
    /// 0.9175 times 1.25 is 1.1469. Both 16:9 sizes give the same factor.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.9175f)]
    [InlineData(1920, 1080, 0.9175f)]
    [InlineData(2400, 1080, 1.1469f)]
    public void BackgroundIsStretchedToTheScreen(int width, int height, float factor)
    {
        // The screen size is fixed when a host is created, so this test needs one per case instead
        // of the shared field.
        var host = new HeadlessHost(width, height);
        var background = host.Scene.CreateNode("Background");
        background.AddComponent<BackgroundFit>();
        host.Step();
        Assert.Equal(factor, background.LocalScale.X, 1e-4f);
        Assert.Equal(new Vector2(1, 1), new Vector2(background.LocalScale.Y, background.LocalScale.Z));
        Assert.Equal(BackgroundFit.WidthFactor(1280, 720), BackgroundFit.WidthFactor(1920, 1080));
    }
}
