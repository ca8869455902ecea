/*
 * Drives the headless piano with resizes, taps on named nodes and simulated time, then checks
 * where things lie on the screen and which panels are open. The reach checks share one path:
 * PlayedWith and MenuButtons gather nodes, Problems compares them with the window and with what
 * the input picks, and AssertAllReachable turns the findings into one message. The scene must be
 * given time after a resize or a view change before it is measured, since glides and blends run on
 * the simulated clock. The last test needs no piano and builds a PanelRegistry on a bare host.
 */
using System.Numerics;
using Piano.Platform;
using Piano.Scenes;
using Piano.Tests.Songs;
using Piano.Views;

namespace Piano.Tests.Scenes;

/// <summary>
/// The piano at every window shape: after a resize every menu button, key and push button lies in the
/// window and a pointer on it reaches it, in both views and with each panel open.
/// </summary>
public sealed class LayoutSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every row of a theory gets its own folder
    /// and no stored setting passes from one case to the next.
    /// </summary>
    private readonly string _settings = Directory.CreateTempSubdirectory("velto-layout-").FullName;

    public void Dispose() => Directory.Delete(_settings, recursive: true);

    // Glides and blends follow the clock, so coarse frames reach the same ends in fewer steps.
    private static void Wait(PianoSceneRig rig, float seconds) => rig.Host.RunFor(seconds, frameSeconds: 0.05f);

    /// <summary>
    /// Read from the panel registry rather than from a fixed list, so a newly registered panel
    /// joins the reach checks without a change here.
    /// </summary>
    private static IEnumerable<string> MenuButtons(PianoSceneRig rig) => rig.Piano.Panels.Entries.Select(e => e.MenuButtonName);

    /// <summary>
    /// The query is lazy: the filter runs when the result is enumerated and sees the scene as it is
    /// then. A button that is hidden or has its hit area switched off, as in the view it does not
    /// belong to, is left out instead of being reported as unreachable.
    /// </summary>
    private static IEnumerable<SceneNode> PlayedWith(PianoSceneRig rig) =>
        rig.Piano.Piano.Keys.Select(k => k.Node)
            .Concat(BodyButtons.Layout.Select(b => rig.Node(b.Name)))
            .Where(n => n.ActiveInHierarchy && n.GetComponent<BoxHitArea>() is { Enabled: true });

    /// <summary>
    /// Gathers every finding instead of stopping at the first, so one failed run names all the
    /// nodes that a layout change has pushed out or covered.
    /// </summary>
    private static List<string> Problems(PianoSceneRig rig, IEnumerable<SceneNode> nodes)
    {
        var screen = rig.Scene.Screen;
        var problems = new List<string>();
        foreach (var node in nodes)
        {
            // A node without a screen point counts as outside. The window's far edges are
            // exclusive: at a width of 800, x = 799.5 is inside and x = 800 is not. Only a point
            // inside goes on to the pick, which must return this very node; a parent or a
            // neighbour on top counts as covering it.
            var point = ScreenPoint.Of(node);
            if (point is not { } p || p.X < 0 || p.Y < 0 || p.X >= screen.Width || p.Y >= screen.Height) problems.Add($"{node.Name} outside at {point}");
            else if (rig.Scene.Input.Pick(p) != node) problems.Add($"{node.Name} covered by {rig.Scene.Input.Pick(p)?.Name ?? "nothing"}");
        }
        return problems;
    }

    /// <summary>
    /// Measures the scene as it stands and advances no time, so callers let a glide or an opening
    /// panel finish first. The situation goes into the failure message with the window size,
    /// because one test calls this many times.
    /// </summary>
    private static void AssertAllReachable(PianoSceneRig rig, string situation, bool withMenu = true)
    {
        var nodes = PlayedWith(rig);
        if (withMenu) nodes = nodes.Concat(MenuButtons(rig).Select(rig.Node));
        var problems = Problems(rig, nodes);
        Assert.True(problems.Count == 0, $"{rig.Scene.Screen.Width}x{rig.Scene.Screen.Height}, {situation}: {string.Join("; ", problems)}");
    }

    /// <summary>
    /// The resize comes after start-up, so the layout has to follow a live change of shape and not
    /// just start out right. The steps build on one another: 3D view, each menu panel in turn, the
    /// takes panel, then the top view alone and with the guide open.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]     // 4:3
    [InlineData(1280, 800)]    // 16:10
    [InlineData(1920, 1080)]   // 16:9
    [InlineData(2560, 1080)]   // 21:9
    public void EveryKeyAndButtonStaysInTheWindowAndWithinReachInBothViewsAndBesideEveryPanel(int width, int height)
    {
        var rig = new PianoSceneRig(_settings);
        Wait(rig, 2.2f);
        rig.Scene.Screen.SetSize(width, height);
        Wait(rig, 0.5f);
        AssertAllReachable(rig, "3D view");

        foreach (var menuButton in MenuButtons(rig))
        {
            rig.Tap(menuButton);
            Wait(rig, 0.6f);
            AssertAllReachable(rig, $"3D view, {menuButton} open");
            // The second tap puts the panel away, so that the next pass measures its own panel and
            // not two at once.
            rig.Tap(menuButton);
        }
        rig.Tap("ViewTwoBarTakesButton");
        Wait(rig, 0.6f);
        AssertAllReachable(rig, "takes open");

        rig.Tap("ViewTwoBarViewButton");
        // Five simulated seconds, about 100 frames of 0.05 s, let the view change run to its end;
        // after 2 s it still counts as mid-glide in the resize test below.
        Wait(rig, 5f);
        AssertAllReachable(rig, "top view");
        rig.Tap("GuideMenuButton");
        Wait(rig, 0.6f);
        AssertAllReachable(rig, "top view, guide open");
    }

    /// <summary>
    /// Practice adds a bar of its own to the screen. The menu is left out of this check; the view
    /// bars' buttons and the stop button are named one by one instead.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void WhilePractisingThePracticeBarLeavesTheViewBarsAndTheKeysWithinReach(int width, int height)
    {
        var rig = new PianoSceneRig(_settings);
        Wait(rig, 2.2f);
        rig.Scene.Screen.SetSize(width, height);
        Wait(rig, 0.5f);
        rig.Tap("SongsMenuButton");
        Wait(rig, 0.2f);
        // A song has to be chosen before the practice button is tapped, since practice starts on
        // the chosen song.
        rig.Tap("SongItem1");
        rig.Tap("PracticeButton");
        Wait(rig, 0.6f);
        Assert.True(rig.Node("PracticeBar").ActiveInHierarchy);

        string[] bars = ["ViewTwoBarViewButton", "ViewTwoBarNextTakeButton", "ViewTwoBarScreenTakeButton", "ViewTwoBarTakesButton", "PracticeStopButton"];
        var problems = Problems(rig, PlayedWith(rig).Concat(bars.Select(rig.Node)));
        Assert.True(problems.Count == 0, $"{width}x{height}, practising: {string.Join("; ", problems)}");
        // The bar's right edge is its left edge plus the scaled width, so the sum is in window
        // pixels and can be held against the window's width. The reach check alone would miss a
        // bar that sticks out at the side without covering a button.
        var rect = rig.Node("PracticeBar").GetComponent<UiRect>()!;
        Assert.True(rect.Min.X >= 0f && rect.Min.X + rect.ScaledSize.X <= width, $"the practice bar spans {rect.Min.X} to {rect.Min.X + rect.ScaledSize.X}");
    }

    /// <summary>
    /// The band panel is opened first and the notice shown after it, so the notice has to fit into
    /// the width the panel leaves free.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void ANoticeStaysInTheWindowAndOffAnOpenPanel(int width, int height)
    {
        var rig = new PianoSceneRig(_settings);
        Wait(rig, 2.2f);
        rig.Scene.Screen.SetSize(width, height);
        Wait(rig, 0.5f);
        rig.Tap("BandMenuButton");
        // A long path makes the bar wide; a short message could fit at 800 pixels even if the bar
        // ignored the panel.
        rig.Piano.OwnMusic.Notice.Show("Recording saved: /home/player/.local/share/velto-piano/recordings/recording-2026-12-23-232318.mid");
        Wait(rig, 0.6f);

        var notice = rig.Node("NoticeBar").GetComponent<UiRect>()!;
        var panel = rig.Node("BandPanel").GetComponent<UiRect>()!;
        // Edges may touch: a notice that ends at x = 500 passes beside a panel that starts at 500,
        // and fails at 501.
        Assert.True(notice.Min.X >= 0f && notice.Min.X + notice.Width <= panel.Min.X,
            $"{width}x{height}: the notice spans {notice.Min.X} to {notice.Min.X + notice.Width}, the panel starts at {panel.Min.X}");
    }

    [Fact]
    public void InTheThreeDViewTheTopRowsCaptionsSitClearAboveTheirCaps()
    {
        var rig = new PianoSceneRig(_settings);
        Wait(rig, 2.2f);
        // Buttons set into the front are skipped, as the rule holds for the top row alone. A
        // caption is found by its button's name with "Caption" added, so renaming one node without
        // the other breaks this lookup.
        foreach (var button in BodyButtons.Layout.Where(b => !b.InFront))
        {
            // Screen points count up from the bottom; a cap's face rises some 8 pixels above its centre at 1280x720.
            var cap = rig.PointOf(button.Name);
            var caption = rig.Node(button.Name + "Caption").GetComponent<UiRect>()!;
            Assert.True(caption.Min.Y > cap.Y + 8f, $"{button.Name}: the caption's foot is at y {caption.Min.Y}, the cap's centre at {cap.Y}");
        }
    }

    /// <summary>
    /// Resizes 2 s into the view change and then allows 4 s more. A glide that kept aiming at the
    /// end worked out for the old window shape would leave keys outside the new one.
    /// </summary>
    [Fact]
    public void AResizeMidGlideStillEndsWithTheWholePianoInView()
    {
        var rig = new PianoSceneRig(_settings);
        Wait(rig, 2.2f);
        rig.Tap("ViewTwoBarViewButton");
        Wait(rig, 2f);
        rig.Scene.Screen.SetSize(800, 600);
        Wait(rig, 4f);

        // Ortho is read after the resize, so the camera has to match the projection the view
        // changer holds now.
        Assert.Equal(rig.Piano.ViewChanger.Ortho, rig.Piano.Rig.Camera.Projection);
        AssertAllReachable(rig, "top view after a resize during the glide");
    }

    [Fact]
    public void TheFirstPictureIsTheOneTheThreeDViewReturnsTo()
    {
        var rig = new PianoSceneRig(_settings);
        Wait(rig, 2.2f);
        var camera = rig.Piano.Rig.Camera;
        // Taken before the view changes. Position and rotation are structs, so these are copies
        // that do not follow the camera and the light as they move.
        var (projection, position, light) = (camera.Projection, camera.Node.Position, rig.Piano.Rig.Light.Rotation);

        rig.Tap("ViewTwoBarViewButton");
        Wait(rig, 5f);
        // Seen from above, the row set into the upright face would be slivers: it goes, captions too.
        Assert.False(rig.Node("FrontButtons").ActiveSelf);
        Assert.False(rig.Node("HomeTakeButtonCaption").ActiveSelf);
        rig.Tap("CameraButton");
        Wait(rig, 3f);

        Assert.True(rig.Node("FrontButtons").ActiveSelf);
        Assert.Equal(projection, camera.Projection);
        Assert.True(Vector3.Distance(position, camera.Node.Position) < 1e-3f, $"camera at {camera.Node.Position}, started at {position}");
        // A quaternion and its negative describe the same turn, hence the absolute value. The dot
        // product is the cosine of half the angle between the two, so 0.9999 lets the light be off
        // by about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(light, rig.Piano.Rig.Light.Rotation)) > 0.9999f, "the light is turned otherwise than at the start");
    }

    /// <summary>
    /// The flag in each row must agree with how the panel is registered: true means that a view
    /// change closes it. A panel added to the menu needs a row here and in the theory below.
    /// </summary>
    [Theory]
    [InlineData("InstrumentsMenuButton", "InstrumentsPanel", true)]
    [InlineData("SongsMenuButton", "SongsPanel", true)]
    [InlineData("ColorsMenuButton", "ColorsPanel", false)]
    [InlineData("GuideMenuButton", "NoteGuidePanel", false)]
    [InlineData("OnlineMenuButton", "OnlinePanel", true)]
    [InlineData("BandMenuButton", "BandPanel", false)]
    public void EachRegisteredPanelOpensFromTheMenuClosesWithPowerOffAndWithAViewChangeIfMarked(string menuButton, string panel, bool closesWithView)
    {
        var rig = new PianoSceneRig(_settings);
        Wait(rig, 2.2f);
        rig.Tap(menuButton);
        Assert.True(rig.Node(panel).ActiveSelf);

        rig.Tap("ViewTwoBarViewButton");
        Wait(rig, 5f);
        Assert.Equal(!closesWithView, rig.Node(panel).ActiveSelf);

        // A panel closed by the view change is opened again, so that power off has an open panel
        // to close. One that stayed open is left alone, since another tap on its button could
        // close it.
        if (closesWithView) rig.Tap(menuButton);
        Assert.True(rig.Node(panel).ActiveSelf);
        rig.Tap("PowerButton");
        Assert.False(rig.Node(panel).ActiveSelf);
    }

    /// <summary>
    /// No time passes between a tap and its check, so the exchange must be complete when Tap
    /// returns. It is tried in both directions: the takes panel closes the menu panel, then the
    /// menu panel closes the takes.
    /// </summary>
    [Theory]
    [InlineData("InstrumentsMenuButton", "InstrumentsPanel")]
    [InlineData("SongsMenuButton", "SongsPanel")]
    [InlineData("ColorsMenuButton", "ColorsPanel")]
    [InlineData("GuideMenuButton", "NoteGuidePanel")]
    [InlineData("OnlineMenuButton", "OnlinePanel")]
    [InlineData("BandMenuButton", "BandPanel")]
    public void TheTakesPanelAndAMenuPanelCloseEachOtherInTheSideColumn(string menuButton, string panel)
    {
        var rig = new PianoSceneRig(_settings);
        Wait(rig, 2.2f);
        rig.Tap(menuButton);
        rig.Tap("ViewTwoBarTakesButton");
        Assert.True(rig.Node("CameraSettingsPanel").ActiveSelf);
        Assert.False(rig.Node(panel).ActiveSelf);

        rig.Tap(menuButton);
        Assert.True(rig.Node(panel).ActiveSelf);
        Assert.False(rig.Node("CameraSettingsPanel").ActiveSelf);
    }

    [Fact]
    public void OpeningTheTakesWhilePaintingClosesThePickerAndBringsTheMenuBack()
    {
        var rig = new PianoSceneRig(_settings);
        Wait(rig, 2.2f);
        rig.Tap("ColorsMenuButton");
        rig.Tap("ColorBodyButton");
        // Choosing a part to colour takes the menu bar away; the next line makes sure of that, or
        // the menu's return further down would prove nothing.
        Wait(rig, 2.5f);
        Assert.False(rig.Node("MenuBar").ActiveSelf);

        rig.Tap("ViewTwoBarTakesButton");
        Assert.False(rig.Node("ColorPickerWindow").ActiveSelf);
        Assert.True(rig.Node("MenuBar").ActiveSelf);
        Assert.True(rig.Node("CameraSettingsPanel").ActiveSelf);
    }

    /// <summary>
    /// Each character of the first string stands for one panel, named A, B, C and so on, and x
    /// marks it to close with the view. In "-x-xxx" the marks at positions 1, 3, 4 and 5 give B, D,
    /// E and F.
    /// </summary>
    [Theory]
    [InlineData("--", "")]
    [InlineData("x-", "A")]
    [InlineData("-x-xxx", "B D E F")]
    public void TheViewChangeClosesEveryPanelMarkedToCloseWithItAndNoOther(string closesWithView, string closed)
    {
        var host = new HeadlessHost();
        var panels = new PanelRegistry();
        for (var i = 0; i < closesWithView.Length; i++)
        {
            var name = ((char)('A' + i)).ToString();
            // The panel's own node is named "APanel" and its content "A". The expected names are
            // the short ones, so the groups must list the content nodes and not the nodes that
            // carry the component.
            var panel = host.Scene.CreateNode(name + "Panel").AddComponent<DisplayPanel>(p => p.Content = host.Scene.CreateNode(name));
            panels.Add(name + "MenuButton", name, panel, closesWithView: closesWithView[i] == 'x');
        }
        var (tip, threeD, top) = (host.Scene.CreateNode("Tip"), host.Scene.CreateNode("ThreeD"), host.Scene.CreateNode("Top"));

        var groups = panels.ViewGroups(tip, threeD, top);

        // Joining the names in sequence also fixes their order: the panels must come out as they
        // were registered.
        Assert.Equal(closed, string.Join(' ', groups.PanelsClosedByViewChange.Select(n => n.Name)));
        Assert.Equal((tip, threeD, top), (groups.StartTip, groups.ThreeDViewBar, groups.TopViewBar));
    }
}
