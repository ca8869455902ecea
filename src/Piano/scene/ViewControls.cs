using System.Numerics;
using Piano.Platform;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>
/// The UI that goes with the camera: a bar with the view buttons for each view, the camera settings
/// panel that lists the takes, and a first-run tip.
/// </summary>
public sealed class ViewControls
{
    private static readonly (string Name, string Caption)[] TakeButtons =
    {
        ("TakeHomeButton", "Home"), ("TakeWhiteKeysButton", "Keys"), ("TakeScreenButton", "Screen"),
        ("TakeSideButton", "Side"), ("TakeBodyButton", "Body"),
    };

    /// <summary>Height of the strip along the bottom: the banner, the view bars and the start tip.</summary>
    public const float BandHeight = BarsBottom + TipRise + TipHeight / 2f;

    /// <summary>Height of the middle of the row above the view bars, where the start tip shows.</summary>
    public const float TipRowY = BarsBottom + TipRise;

    private const float BarsBottom = AdsView.BannerHeight + 16f;
    private const float TipRise = 70f;
    private const float TipHeight = 30f;

    public required SceneNode StartTip { get; init; }

    /// <summary>The strip along the bottom that the view bars and the start tip take, whether the tip still shows or not.</summary>
    public required SceneNode BottomBand { get; init; }
    public required SceneNode ViewOneBar { get; init; }
    public required SceneNode ViewTwoBar { get; init; }
    public required SceneNode SettingsPanel { get; init; }
    public required SceneNode TipPanel { get; init; }
    public required UiButton TopViewButton { get; init; }
    public required UiButton FrontViewButton { get; init; }
    public required UiButton[] NextTakeButtons { get; init; }
    public required UiButton[] ScreenTakeButtons { get; init; }
    public required UiButton[] SettingsButtons { get; init; }
    public required UiButton[] TakeButtonsInPanel { get; init; }

    public static ViewControls Build(Scene scene, UiKit ui, SceneNode canvas)
    {
        const float bottom = BarsBottom;
        var startTip = ui.Rect("StartTip", canvas, new Vector2(0.5f, 0f), new Vector2(0f, TipRowY), new Vector2(720f, TipHeight));
        var band = ui.Rect("BottomBand", canvas, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(100f, BandHeight), new Vector2(0.5f, 0f));
        band.GetComponent<UiRect>()!.StretchWith(new Vector2(1f, 0f), new Vector2(0f, BandHeight));
        ui.Label("StartTipText", startTip, "Tip: the blue button on the piano turns the camera; the menus are at the top.",
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 30f), 18f, Palette.TextDim);

        var (viewTwoBar, topView, next2, screen2, settings2) = Bar(ui, canvas, "ViewTwoBar", "Top view", bottom);
        var (viewOneBar, frontView, next1, screen1, settings1) = Bar(ui, canvas, "ViewOneBar", "3D view", bottom);
        viewOneBar.SetActive(false);

        // The takes are paged one at a time: the arrows turn the panel, the button in the middle goes there.
        var settings = ui.Panel("CameraSettingsPanel", canvas, Vector2.Zero, Vector2.Zero, new Vector2(330f, 110f), Palette.PanelBack);
        SideColumn.Dock(settings);
        ui.Label("CameraSettingsTitle", settings, "Camera takes", new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(300f, 30f), 22f, Palette.Accent);
        var takeButtons = TakeButtons.Select(t => ui.Button(t.Name, settings, t.Caption, new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(180f, 42f))).ToArray();
        for (var i = 1; i < takeButtons.Length; i++) takeButtons[i].Node.SetActive(false);
        var previous = ui.Button("CameraTakePreviousButton", settings, "<", new Vector2(0f, 0f), new Vector2(36f, 34f), new Vector2(50f, 42f), fontSize: 22f);
        var next = ui.Button("CameraTakeNextButton", settings, ">", new Vector2(1f, 0f), new Vector2(-36f, 34f), new Vector2(50f, 42f), fontSize: 22f);
        var pages = scene.CreateNode("CameraTakePages").AddComponent<DisplayPanel>(p =>
        {
            p.Content = settings;
            p.Buttons = takeButtons.Select(b => b.Node).ToArray();
        });
        previous.OnClick.Subscribe(pages.OnClickLeftButton);
        next.OnClick.Subscribe(pages.OnClickRightButton);
        settings.SetActive(false);

        var tip = ui.Panel("CameraTipPanel", canvas, new Vector2(0.5f, 0f), new Vector2(0f, bottom + 110f), new Vector2(460f, 40f), Palette.PanelBack);
        ui.Label("CameraTipText", tip, "Takes glide the camera; tap Home to come back.", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 30f), 17f, Palette.Text);
        tip.SetActive(false);

        return new ViewControls
        {
            StartTip = startTip,
            BottomBand = band,
            ViewOneBar = viewOneBar,
            ViewTwoBar = viewTwoBar,
            SettingsPanel = settings,
            TipPanel = tip,
            TopViewButton = topView,
            FrontViewButton = frontView,
            NextTakeButtons = new[] { next1, next2 },
            ScreenTakeButtons = new[] { screen1, screen2 },
            SettingsButtons = new[] { settings1, settings2 },
            TakeButtonsInPanel = takeButtons,
        };
    }

    public void Wire(ViewSwitcher viewChanger, CameraTake takes)
    {
        TopViewButton.OnClick.Subscribe(viewChanger.Cam1PositionController);
        FrontViewButton.OnClick.Subscribe(viewChanger.Cam2PositionController);
        foreach (var button in NextTakeButtons) button.OnClick.Subscribe(takes.OnClickChangerPositionButton);
        foreach (var button in ScreenTakeButtons) button.OnClick.Subscribe(takes.OnClickScreenCameraButton);
        foreach (var button in SettingsButtons) button.OnClick.Subscribe(takes.OnClickOpenCameraSetButton);
        for (var take = 0; take < TakeButtonsInPanel.Length; take++)
        {
            var chosen = take;
            TakeButtonsInPanel[take].OnClick.Subscribe(() =>
            {
                takes.SetTake(chosen);
                if (chosen != 0) TipPanel.SetActive(true);
            });
        }
    }

    /// <summary>
    /// The takes panel opens in the side column with the menu panels and the colour picker, so opening
    /// one closes the others: the picker as its Done would, bringing the menu bar back. Wired before
    /// <see cref="Wire"/>, so it runs just before the takes button turns its panel.
    /// </summary>
    public void ShareSideColumn(PanelRegistry panels, MenuBar menu, SceneNode pickerWindow, ColorPicker picker)
    {
        foreach (var button in SettingsButtons)
        {
            button.OnClick.Subscribe(() =>
            {
                if (SettingsPanel.ActiveSelf) return;
                foreach (var panel in panels.Panels) panel.Hide();
                if (pickerWindow.ActiveSelf) picker.OnClickClosePicker();
            });
        }
        foreach (var entry in panels.Entries)
            menu.Button(entry.MenuButtonName).OnClick.Subscribe(() => SettingsPanel.SetActive(false));
    }

    private static (SceneNode Bar, UiButton View, UiButton Next, UiButton Screen, UiButton Settings) Bar(UiKit ui, SceneNode canvas, string name, string viewCaption, float bottom)
    {
        var bar = ui.Rect(name, canvas, new Vector2(0f, 0f), new Vector2(300f, bottom + 24f), new Vector2(560f, 48f));
        var view = ui.Button(name + "ViewButton", bar, viewCaption, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(130f, 42f), new Color(0.24f, 0.45f, 0.85f));
        var next = ui.Button(name + "NextTakeButton", bar, "Next take", new Vector2(0f, 0.5f), new Vector2(210f, 0f), new Vector2(130f, 42f));
        var screen = ui.Button(name + "ScreenTakeButton", bar, "Screen", new Vector2(0f, 0.5f), new Vector2(350f, 0f), new Vector2(130f, 42f));
        var settings = ui.Button(name + "TakesButton", bar, "Takes", new Vector2(0f, 0.5f), new Vector2(490f, 0f), new Vector2(130f, 42f));
        return (bar, view, next, screen, settings);
    }
}
