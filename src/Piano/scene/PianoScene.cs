/*
 * Builds the whole scene in one pass and returns its main objects. Build follows the order of
 * need: piano, camera and sound, then the buttons on the body, the menu panels, the view
 * switchers, the keyboard and the player's own music, and last the code that fits the picture
 * between the UI. Where two objects need each other, the first is built without its partner and
 * the link is set once both exist. Several lists are copied from the panel registry on the way, so
 * registration has to come before those points. The helpers below add the backdrop, the cover and
 * the status text.
 */
using System.Numerics;
using Piano.Ads;
using Piano.Keyboard;
using Piano.Online;
using Piano.Platform;
using Piano.Songs;
using Piano.Sound;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>
/// What the piano scene is built from that lives outside it; the SoundFont holder is already enabled.
/// <paramref name="HasFullSound"/> is false when only the built-in bank was found; <paramref name="Folders"/>
/// default to the user's own; <paramref name="ExtraSongs"/> are MIDI files added to the browser for this run;
/// <paramref name="StartNotice"/> is shown in the window once the piano is up (a SoundFont that was passed over).
/// </summary>
public sealed record PianoSceneSetup(VeltoSoundFont SoundFont, IResolverBackEnd ResolverBackEnd, bool HasFullSound = true,
    MusicFolders? Folders = null, IReadOnlyList<string>? ExtraSongs = null, string? StartNotice = null);

/// <summary>The whole piano scene, wired as the game plays it.</summary>
public sealed class PianoScene
{
    // The first interstitial of a run waits this many counted seconds.
    private const int FirstAdvertAfterSeconds = 45;

    public required PianoModel Piano { get; init; }
    public required Keyboard.Keyboard Keyboard { get; init; }
    public required OctaveVolumeControls Controls { get; init; }
    public required VeltoSynth LiveSynth { get; init; }
    public required VeltoSequencer SongPlayer { get; init; }
    public required InstrumentPicker Instruments { get; init; }
    public required SongBrowser Songs { get; init; }
    public required SongLoader SongLoader { get; init; }
    public required Recorder Recorder { get; init; }
    public required NoteGuide Guide { get; init; }
    public required ColorPicker Colors { get; init; }
    public required CameraRig Rig { get; init; }
    public required ViewSwitcher ViewChanger { get; init; }
    public required ViewSwitcher HomeTake { get; init; }
    public required OnlinePlayer Online { get; init; }
    public required AdsManager Ads { get; init; }
    public required HouseAds HouseAds { get; init; }
    public required OwnMusicView OwnMusic { get; init; }
    public required FollowingBand Band { get; init; }
    public required PanelRegistry Panels { get; init; }

    public static PianoScene Build(Scene scene, PianoSceneSetup setup)
    {
        // Asked before anything is built, so nothing below can change the answer; it is used near
        // the end, to decide on the help card.
        var firstRun = FirstRunNotices.IsFirstRun(scene);
        var ui = new UiKit(scene);
        // Common parent for the key labels and the status text; the body buttons are given it as
        // well.
        var labels = scene.CreateNode("KeyLabels");
        var piano = PianoModel.Build(scene, labels);
        var rig = CameraRig.Build(scene, piano.Root);
        BuildBackdrop(scene, piano.Root);

        // Keys and songs sound through separate components that start from the same SoundFont.
        // Both are later handed to the SoundFont switch, so that a change can reach each of them.
        var liveSynth = scene.CreateNode("LiveSynth").AddComponent<VeltoSynth>(s => s.SoundFont = setup.SoundFont);
        var songPlayer = scene.CreateNode("SongPlayer").AddComponent<VeltoSequencer>(s => s.SoundFont = setup.SoundFont);
        var songLoader = songPlayer.Node.AddComponent<SongLoader>();

        var buttons = new BodyButtons(scene, piano.Root, labels);
        var power = buttons.Push("PowerButton", isPower: true);
        var octaveDown = buttons.Push("OctaveDownButton");
        var octaveUp = buttons.Push("OctaveUpButton");
        var volumeDown = buttons.Push("VolumeDownButton");
        var volumeUp = buttons.Push("VolumeUpButton");
        var namesLabels = buttons.Push("NoteNamesButton");
        var solfegeLabels = buttons.Push("SolfegeButton");
        var musicOff = buttons.Push("MusicOffButton");
        var octaveDown2 = buttons.Push("OctaveDownButtonCam2");
        var octaveUp2 = buttons.Push("OctaveUpButtonCam2");
        var volumeDown2 = buttons.Push("VolumeDownButtonCam2");
        var volumeUp2 = buttons.Push("VolumeUpButtonCam2");
        scene.CreateNode("FrontButtonsFacing").AddComponent<ShownWhenFacing>(f =>
        {
            f.Parts = [buttons.FrontRow, .. buttons.FrontCaptions];
            // The direction the key fronts face in the world: the root's half turn carries +z to
            // -z. It is worked out once, here, so turning the root later would not update it.
            f.Facing = Vector3.Transform(Vector3.UnitZ, piano.Root.Rotation);
        });

        var controls = scene.CreateNode("Controls").AddComponent<OctaveVolumeControls>(c =>
        {
            c.IncreaseButton = octaveUp;
            c.DecreaseButton = octaveDown;
            c.IncreaseButtonCam2 = octaveUp2;
            c.DecreaseButtonCam2 = octaveDown2;
            c.IncreaseButtonVolume = volumeUp;
            c.DecreaseButtonVolume = volumeDown;
            c.IncreaseButtonVolumeCam2 = volumeUp2;
            c.DecreaseButtonVolumeCam2 = volumeDown2;
            // The solfege button takes the increase slot and goes with Text2, the note name button
            // takes the decrease slot and goes with Text1. Keep buttons and texts paired when
            // changing either.
            c.IncreaseButtonText = solfegeLabels;
            c.DecreaseButtonText = namesLabels;
            c.MusicSoundOffButton = musicOff;
            // The labels and both name arrays have one entry per key in key id order, so an index
            // means the same key in all three.
            c.Texts = piano.Labels;
            c.Text1 = piano.NoteNames;
            c.Text2 = piano.SolfegeNames;
            c.VeltoSequencer = songPlayer;
        });
        // The save buttons travel on to OwnMusicView, which tells them apart by their position in
        // the array.
        var (recorder, saveButtons) = RecorderButtons.Build(scene, buttons, liveSynth);
        // Keys are given the Recording the recorder holds at this moment; if the recorder were
        // given another one later, the keys would still hold this one.
        foreach (var key in piano.Keys) key.Recording = recorder.Recording;
        var bandButton = buttons.Push("BandButton");

        var canvas = scene.CreateNode("Canvas");
        var panels = new PanelRegistry();
        var (instrumentsPanel, instruments) = InstrumentPanel.Build(scene, ui, canvas);
        var (songsPanel, songs) = SongsPanel.Build(scene, ui, canvas, musicOff, power, songPlayer, songLoader);
        var (guidePanel, guide) = NoteGuidePanel.Build(scene, ui, canvas, piano.Root);
        // Keys and guide refer to each other. The keys exist first, so both directions are joined
        // here, and the guide gets an array copied from the list.
        foreach (var key in piano.Keys) key.NoteGuide = guide;
        guide.Keys = piano.Keys.ToArray();
        var online = OnlinePanelBuilder.Build(scene, ui, canvas, setup.ResolverBackEnd);
        SideColumn.Dock(online.Root);
        var onlinePanel = ui.HiddenPanel("OnlinePanelControl", online.Root);
        // Colours is built after the menu bar, which its picker hides while a part is being painted.
        var colorsPanel = scene.CreateNode("ColorsPanelControl").AddComponent<DisplayPanel>();
        // Add every panel before the menu bar is made from the registry. The order here is also
        // the order of the registry's entries, and closesWithView decides whether a change of view
        // closes the panel.
        panels.Add("InstrumentsMenuButton", "Instruments", instrumentsPanel, closesWithView: true);
        panels.Add("SongsMenuButton", "Songs", songsPanel, closesWithView: true);
        panels.Add("ColorsMenuButton", "Colours", colorsPanel, closesWithView: false);
        panels.Add("GuideMenuButton", "Guide", guidePanel, closesWithView: false);
        panels.Add("OnlineMenuButton", "Online", onlinePanel, closesWithView: true);
        var (bandPanel, band) = BandPanel.Build(scene, ui, canvas, setup.SoundFont, liveSynth, bandButton);
        panels.Add("BandMenuButton", "Band", bandPanel, closesWithView: false);
        var menu = new MenuBar(scene, ui, canvas, panels);
        var (colorWindow, colors) = ColorPanel.Build(scene, ui, canvas, colorsPanel, piano, rig.Takes, menu.Bar);
        // The click runs the open routine only while ColorButtonController is false; when it is
        // true, this handler does nothing.
        menu.Button("ColorsMenuButton").OnClick.Subscribe(() =>
        {
            if (!colors.ColorButtonController) colors.OnClickOpenButton();
        });

        var views = ViewControls.Build(scene, ui, canvas);
        // View one is the top view and view two the 3D view, so the bars are passed by name to
        // keep them from being swapped. The panels that close with the view are copied into a list
        // now: Instruments, Songs and Online.
        var viewGroups = panels.ViewGroups(views.StartTip, threeDViewBar: views.ViewTwoBar, topViewBar: views.ViewOneBar);
        // One set of moves serves both view switchers and the guide's dock below, so they work
        // from the same positions.
        var guideMoves = NoteGuidePanel.Moves(scene.Screen);
        // Makes a switcher on the node of the given button. The two switchers differ only in their
        // button, the axis it is pressed along and the IsFirstView flag; camera, view poses,
        // groups and guide moves are shared, so both lead to the same two views.
        ViewSwitcher Manager(BodyButton button, bool isFirstView, bool pressesAlongZ) => button.Node.AddComponent<ViewSwitcher>(m =>
        {
            m.OctaveVolumeControls = controls;
            m.NoteGuide = guide;
            m.ClickSound = button.Click;
            m.ButtonRenderer = button.Cap;
            m.PressesAlongZ = pressesAlongZ;
            m.IsFirstView = isFirstView;
            m.MainCamera = rig.Camera;
            m.PianoPosition1 = rig.ViewOnePosition;
            m.PianoRotation1 = rig.ViewOneRotation;
            m.PianoPosition2 = rig.ViewTwoPosition;
            m.PianoRotation2 = rig.ViewTwoRotation;
            m.NotesTextPanel = guidePanel.Content;
            m.Transforms = guideMoves;
            m.Blender = rig.Blender;
            m.MainDirectionLight = rig.Light;
            m.OrthographicSize = CameraRig.OrthographicSize;
            m.Groups = viewGroups;
            m.OnlinePlayer = online.Player;
            m.CameraTake = rig.Takes;
        });
        // Neither button is pushed in this method; both are looked up by name, so these strings
        // must match the names they were made under.
        var viewChanger = Manager(buttons["CameraButton"], isFirstView: false, pressesAlongZ: false);
        var homeTake = Manager(buttons["HomeTakeButton"], isFirstView: true, pressesAlongZ: true);
        // Closes a circle: the switchers received rig.Takes while being built, and the takes can
        // learn of the home switcher only now.
        rig.Takes.ViewSwitcher = homeTake;
        rig.Takes.CameraSettingsPanel = views.SettingsPanel;
        rig.Takes.CameraPanel = views.TipPanel;
        views.ShareSideColumn(panels, menu, colorWindow, colors);
        views.Wire(viewChanger, rig.Takes);
        scene.CreateNode("NoteGuideDock").AddComponent<GuidePanelDock>(d =>
        {
            d.Panel = guidePanel.Content;
            d.Moves = guideMoves;
        });

        var practice = PracticeBuilder.Build(scene, ui, canvas, songsPanel, songs, piano, songPlayer, controls, musicOff, power, views.StartTip);
        var houseAds = AdsView.Build(scene, ui);
        var ads = scene.CreateNode("AdsManager").AddComponent<AdsManager>(a =>
        {
            a.AdShowDuration = FirstAdvertAfterSeconds;
            a.AdService = houseAds.Service;
        });
        // These four were built before the adverts manager existed, so it is set on them
        // afterwards. All share one manager and therefore one count.
        instruments.Ads = ads;
        songs.Ads = ads;
        viewChanger.Ads = ads;
        homeTake.Ads = ads;

        var keyboard = scene.CreateNode("Keyboard").AddComponent<Keyboard.Keyboard>(k =>
        {
            k.MenuPanel = menu.Panel;
            // The menu panel comes first, then the registered panels. The spread copies them now,
            // so a panel registered later would be missing from this list.
            k.AllPanels = [menu.Panel, .. panels.Panels];
            k.PowerButton = power;
            k.VeltoSynth = liveSynth;
            k.VeltoSequencer = songPlayer;
            k.InstrumentSelector = instruments;
            k.OctaveSelector = controls;
            k.Keys = piano.Keys;
        });
        // MIDI input is given the same Keyboard and octave controls as the rest of the scene, and
        // each press it reports is also passed on to practice.
        scene.CreateNode("MidiKeyboard").AddComponent<MidiKeyboard>(m =>
        {
            m.Keyboard = keyboard;
            m.OctaveSelector = controls;
        }).OnKeyPressed.Subscribe(practice.PlayerPressed);

        // Must follow BandPanel.Build, which has to have given the band an accompaniment with a
        // synth: the null-forgiving marks check nothing. The band's synth is included because it
        // too plays from the SoundFont being changed.
        var ownMusic = OwnMusicView.Build(scene, ui, setup, new OwnMusicView.Players(liveSynth, band.Accompaniment!.Synth!, songPlayer, songs), recorder, saveButtons);
        // Practice was built before the notice existed, so it gets it here. The lookup relies on
        // PracticeControls being found from practice; without it this line would throw.
        practice.GetComponent<Songs.Practice.PracticeControls>()!.Notice = ownMusic.Notice;
        BuildStatusDisplay(scene, piano, labels, keyboard, instruments, controls);
        // Null when the full sound was found; the list of top bars below then leaves the hint out,
        // so no room is kept for it.
        var soundHint = setup.HasFullSound ? null : FirstRunNotices.BuildFullSoundHint(scene, ui);
        // Comes after the bars, panels and notice, so that they lie beneath the cover while it
        // fades.
        BuildCover(scene, ui);
        // Above the cover, so the fading cover never lies over the card.
        if (firstRun) FirstRunNotices.BuildHelp(scene, ui, panels);

        // The picture takes the room the UI leaves, and both views are framed to its shape.
        // The picture is placed first each frame, then the views are framed to its shape.
        var framingNode = scene.CreateNode("PianoFraming");
        var viewport = framingNode.AddComponent<PianoViewport>(v =>
        {
            v.Camera = rig.Camera;
            v.TopBars = soundHint is null ? [menu.Bar] : [menu.Bar, soundHint];
            v.BottomBars = [views.BottomBand, views.TipPanel];
            // The colour window and the camera settings are not the content of a registry entry,
            // so they are added by hand. A new side panel outside the registry must be added here
            // too, or the picture will not move aside for it.
            v.SidePanels = [.. panels.Contents, colorWindow, views.SettingsPanel];
        });
        // Attached here and not where the notice is built, because it needs the viewport.
        ownMusic.Notice.Node.AddComponent<BesideSidePanels>(b =>
        {
            b.Viewport = viewport;
            b.Bar = ownMusic.Notice.Panel;
        });
        // The viewport reads WidthShare from this to decide how far to shrink. With a share of
        // 0.8, a room 1000 wide and a free stretch of 600, the scale is (600 - 16) / 800 = 0.73;
        // without a framing the share counts as 1 and the picture would shrink further.
        viewport.Framing = framingNode.AddComponent<ViewFraming>(f =>
        {
            f.Camera = rig.Camera;
            f.Managers = [viewChanger, homeTake];
            // What the framing is given to work from: the case, the keys and both button rows. The
            // backdrop is left out, since at 90 by 60 it is far larger than the piano.
            f.Subjects = [piano.Body, piano.KeysRoot, buttons.TopRow, buttons.FrontRow];
        });

        return new PianoScene
        {
            Piano = piano,
            Keyboard = keyboard,
            Controls = controls,
            LiveSynth = liveSynth,
            SongPlayer = songPlayer,
            Instruments = instruments,
            Songs = songs,
            SongLoader = songLoader,
            Recorder = recorder,
            Guide = guide,
            Colors = colors,
            Rig = rig,
            ViewChanger = viewChanger,
            HomeTake = homeTake,
            Online = online.Player,
            Ads = ads,
            HouseAds = houseAds,
            OwnMusic = ownMusic,
            Band = band,
            Panels = panels,
        };
    }

    private static void BuildBackdrop(Scene scene, SceneNode pianoRoot)
    {
        var backdrop = scene.CreateNode("Backdrop", pianoRoot);
        // The position is in the piano's own frame, where the key fronts face +z, so -14 lies well
        // behind the back panel, which ends at -2.6.
        backdrop.LocalPosition = new Vector3(0f, 3f, -14f);
        backdrop.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(new Vector3(90f, 60f, 0.2f));
            r.Material = new Material("Backdrop", Palette.Backdrop);
        });
        backdrop.AddComponent<BackgroundFit>();
    }

    private static void BuildCover(Scene scene, UiKit ui)
    {
        var cover = ui.Rect("Cover", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(scene.Screen.Width, scene.Screen.Height));
        cover.GetComponent<UiRect>()!.StretchWith(Vector2.One);
        var image = cover.AddComponent<UiImage>(i => i.Color = Palette.Sky);
        var title = ui.Label("CoverTitle", cover, "Velto Piano", new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(600f, 80f), 64f, Palette.Accent);
        // The title fades with the cover, so it never shows over what is beneath.
        title.Node.AddComponent<FadesWith>(f => f.Image = image);
        // Uses the same image the title follows; giving the two different images would let them
        // fade apart.
        cover.AddComponent<CoverFade>(m => m.Image = image);
    }

    private static void BuildStatusDisplay(Scene scene, PianoModel piano, SceneNode labels, Keyboard.Keyboard keyboard, InstrumentPicker instruments, OctaveVolumeControls controls)
    {
        var anchor = scene.CreateNode("StatusDisplayPoint", piano.Screen);
        // The glass is 0.04 thick and centred on its node, so its surface is at 0.02 and the text
        // floats 0.01 above it.
        anchor.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var node = scene.CreateNode("StatusDisplay", labels);
        node.AddComponent<UiRect>().HitTarget = false;
        node.AddComponent<UiText>(t =>
        {
            t.AutoSize = true;
            t.MinFontSize = 8f;
            t.Color = new Color(0.45f, 0.95f, 0.85f);
        });
        var text = node.AddComponent<WorldText>(w =>
        {
            w.Anchor = anchor;
            w.FontSizeMax = 0.42f;
            // Slightly narrower than the glass, which is 4.6 wide, leaving 0.1 free on each side.
            w.Width = 4.4f;
        });
        node.AddComponent<StatusDisplay>(d =>
        {
            d.Keyboard = keyboard;
            d.InstrumentSelector = instruments;
            d.OctaveSelector = controls;
            d.Text = text;
            // Passes the method itself, so the display can look up a name whenever it needs one
            // instead of holding a fixed text.
            d.InstrumentName = InstrumentPanel.NameOf;
        });
    }
}
