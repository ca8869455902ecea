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
    public required KeyboardOctave Controls { get; init; }
    public required VeltoSynth LiveSynth { get; init; }
    public required VeltoSequencer SongPlayer { get; init; }
    public required Instrument Instruments { get; init; }
    public required KeyboardMidi Songs { get; init; }
    public required Record Recorder { get; init; }
    public required NoteControls Guide { get; init; }
    public required ColorPicker Colors { get; init; }
    public required CameraRig Rig { get; init; }
    public required CameraManager ViewChanger { get; init; }
    public required CameraManager HomeTake { get; init; }
    public required SimplePlayVideo Online { get; init; }
    public required AdsManager Ads { get; init; }
    public required HouseAds HouseAds { get; init; }
    public required OwnMusicView OwnMusic { get; init; }
    public required FollowingBand Band { get; init; }

    public static PianoScene Build(Scene scene, PianoSceneSetup setup)
    {
        var firstRun = FirstRunNotices.IsFirstRun(scene);
        var ui = new UiKit(scene);
        var labels = scene.CreateNode("KeyLabels");
        var piano = PianoModel.Build(scene, labels);
        var rig = CameraRig.Build(scene, piano.Root);
        BuildBackdrop(scene, piano.Root);

        var liveSynth = scene.CreateNode("LiveSynth").AddComponent<VeltoSynth>(s => s.soundFont = setup.SoundFont);
        var songPlayer = scene.CreateNode("SongPlayer").AddComponent<VeltoSequencer>(s => s.soundFont = setup.SoundFont);

        var buttons = new BodyButtons(scene, piano.Root, labels);
        var power = buttons.Top("PowerButton", "POWER", -7.2f, Palette.PowerButton, isPower: true);
        var octaveDown = buttons.Top("OctaveDownButton", "OCT -", -6.1f, Palette.Button);
        var octaveUp = buttons.Top("OctaveUpButton", "OCT +", -5.1f, Palette.Button);
        var volumeDown = buttons.Top("VolumeDownButton", "VOL -", -4.0f, Palette.Button);
        var volumeUp = buttons.Top("VolumeUpButton", "VOL +", -3.0f, Palette.Button);
        var namesLabels = buttons.Top("NoteNamesButton", "C D E", 2.8f, Palette.Button);
        var solfegeLabels = buttons.Top("SolfegeButton", "DO RE", 3.7f, Palette.Button);
        var musicOff = buttons.Top("MusicOffButton", "MUSIC OFF", 4.8f, Palette.Button);
        var octaveDown2 = buttons.Front("OctaveDownButtonCam2", "OCT -", -1.5f, Palette.Button);
        var octaveUp2 = buttons.Front("OctaveUpButtonCam2", "OCT +", -0.5f, Palette.Button);
        var volumeDown2 = buttons.Front("VolumeDownButtonCam2", "VOL -", 0.5f, Palette.Button);
        var volumeUp2 = buttons.Front("VolumeUpButtonCam2", "VOL +", 1.5f, Palette.Button);

        var controls = scene.CreateNode("Controls").AddComponent<KeyboardOctave>(c =>
        {
            c.icreaseButton = octaveUp;
            c.decreaseButton = octaveDown;
            c.icreaseButtonCam2 = octaveUp2;
            c.decreaseButtonCam2 = octaveDown2;
            c.icreaseButtonVolume = volumeUp;
            c.decreaseButtonVolume = volumeDown;
            c.icreaseButtonVolumeCam2 = volumeUp2;
            c.decreaseButtonVolumeCam2 = volumeDown2;
            c.icreaseButtonText = solfegeLabels;
            c.decreaseButtonText = namesLabels;
            c.musicSoundOffButton = musicOff;
            c.texts = piano.Labels;
            c.text1 = piano.NoteNames;
            c.text2 = piano.SolfegeNames;
            c.veltoSequencer = songPlayer;
        });
        var (recorder, saveButtons) = RecorderButtons.Build(scene, buttons);
        var bandButton = buttons.Front("BandButton", "BAND", 3.5f, Palette.Button);

        var canvas = scene.CreateNode("Canvas");
        var menu = new MenuBar(scene, ui, canvas);
        var (instrumentsPanel, instruments) = InstrumentPanel.Build(scene, ui, canvas);
        var (songsPanel, songs) = SongsPanel.Build(scene, ui, canvas, musicOff);
        var (colorsPanel, colors) = ColorPanel.Build(scene, ui, canvas, piano, rig.Takes, menu.Bar);
        var (guidePanel, guide) = NoteGuidePanel.Build(scene, ui, canvas, piano.Root);
        foreach (var key in piano.Keys) key.noteControls = guide;
        guide.keys = piano.Keys.ToArray();
        var online = OnlinePanelBuilder.Build(scene, ui, canvas, setup.ResolverBackEnd);
        var onlinePanel = scene.CreateNode("OnlinePanelControl").AddComponent<DisplayPanel>(p => p.content = online.Root);
        online.Root.SetActive(false);
        menu.Add("InstrumentsMenuButton", "Instruments", instrumentsPanel);
        menu.Add("SongsMenuButton", "Songs", songsPanel);
        menu.Add("ColorsMenuButton", "Colours", colorsPanel).OnClick.Subscribe(() =>
        {
            if (!colors.colorButtonController) colors.OnClickOpenButton();
        });
        menu.Add("GuideMenuButton", "Guide", guidePanel);
        menu.Add("OnlineMenuButton", "Online", onlinePanel);
        var (bandPanel, band) = BandPanel.Build(scene, ui, canvas, setup.SoundFont, liveSynth, bandButton);
        menu.Add("BandMenuButton", "Band", bandPanel);

        var views = ViewControls.Build(scene, ui, canvas);
        var canvasObjects = new[] { views.StartTip, instrumentsPanel.content!, songsPanel.content!, online.Root, views.ViewTwoBar, views.ViewOneBar };
        var guideMoves = GuidePanelMoves(scene.Screen.Width);
        CameraManager Manager(BodyButton button, bool isCam1, bool zPos) => button.Node.AddComponent<CameraManager>(m =>
        {
            m.keyboardOctave = controls;
            m.noteControls = guide;
            m.btnAudio = button.Click;
            m.objRenderer = button.Cap;
            m.zPos = zPos;
            m.isCam1 = isCam1;
            m.mainCamera = rig.Camera;
            m.pianoPosition1 = rig.ViewOnePosition;
            m.pianoRotation1 = rig.ViewOneRotation;
            m.pianoPosition2 = rig.ViewTwoPosition;
            m.pianoRotation2 = rig.ViewTwoRotation;
            m.notesTextPanel = guidePanel.content;
            m.transforms = guideMoves;
            m.blender = rig.Blender;
            m.mainDirectionLight = rig.Light;
            m.orthographicSize = CameraRig.OrthographicSize;
            m.canvasObjects = canvasObjects;
            m.simplePlayVideo = online.Player;
            m.cameraTake = rig.Takes;
        });
        var viewChanger = Manager(buttons.TopButton("CameraButton", "CAMERA", 7.7f, Palette.CameraButton), isCam1: false, zPos: false);
        var homeTake = Manager(buttons.FrontButton("HomeTakeButton", "HOME", 2.5f, Palette.CameraButton), isCam1: true, zPos: true);
        rig.Takes.cameraManager = homeTake;
        rig.Takes.cameraSettingsPanel = views.SettingsPanel;
        rig.Takes.cameraPanel = views.TipPanel;
        views.Wire(viewChanger, rig.Takes);

        var practice = PracticeBuilder.Build(scene, ui, canvas, songsPanel, songs, piano, songPlayer, controls, musicOff, power);
        var houseAds = AdsView.Build(scene, ui);
        var ads = scene.CreateNode("AdsManager").AddComponent<AdsManager>(a =>
        {
            a.adShowDuration = FirstAdvertAfterSeconds;
            a.adService = houseAds.Service;
        });

        var keyboard = scene.CreateNode("Keyboard").AddComponent<Keyboard.Keyboard>(k =>
        {
            k.menuPanel = menu.Panel;
            k.allPanels = new List<DisplayPanel> { menu.Panel, instrumentsPanel, songsPanel, colorsPanel, guidePanel, onlinePanel, bandPanel };
            k.powerButton = power;
            k.veltoSynth = liveSynth;
            k.veltoSequencer = songPlayer;
            k.instrumentSelector = instruments;
            k.MidiSelector = songs;
            k.octaveSelector = controls;
            k.keys = piano.Keys;
        });
        scene.CreateNode("MidiKeyboard").AddComponent<MidiKeyboard>(m =>
        {
            m.keyboard = keyboard;
            m.octaveSelector = controls;
        }).onKeyPressed.Subscribe(practice.PlayerPressed);

        var ownMusic = OwnMusicView.Build(scene, ui, setup, new OwnMusicView.Players(liveSynth, band.accompaniment!.synth!, songPlayer, songs), saveButtons);
        BuildStatusDisplay(scene, piano, labels, keyboard, instruments, controls);
        if (firstRun) FirstRunNotices.BuildHelp(scene, ui);
        if (!setup.HasFullSound) FirstRunNotices.BuildFullSoundHint(scene, ui);
        BuildCover(scene, ui);

        return new PianoScene
        {
            Piano = piano,
            Keyboard = keyboard,
            Controls = controls,
            LiveSynth = liveSynth,
            SongPlayer = songPlayer,
            Instruments = instruments,
            Songs = songs,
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
        };
    }

    // Where the note guide's panel travels during view changes, in screen pixels: it slides out at the
    // bottom and back in at the right for the 3D view, and crosses to the left for the top view.
    private static Vector3[] GuidePanelMoves(int width)
    {
        var right = width - 170f;
        const float low = AdsView.BannerHeight + 140f;
        return new[]
        {
            new Vector3(width / 2f, low, 0f),
            Vector3.Zero,
            new Vector3(right, low, 0f),
            Vector3.Zero,
            new Vector3(right, -150f, 0f),
            new Vector3(170f, low + 160f, 0f),
            new Vector3(170f, low, 0f),
        };
    }

    private static void BuildBackdrop(Scene scene, SceneNode pianoRoot)
    {
        var backdrop = scene.CreateNode("Backdrop", pianoRoot);
        backdrop.LocalPosition = new Vector3(0f, 3f, -14f);
        backdrop.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(new Vector3(90f, 60f, 0.2f));
            r.Material = new Material("Backdrop", Palette.Backdrop);
        });
        backdrop.AddComponent<SetBackgroundSize>();
    }

    private static void BuildCover(Scene scene, UiKit ui)
    {
        var cover = ui.Rect("Cover", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(scene.Screen.Width, scene.Screen.Height));
        var image = cover.AddComponent<UiImage>(i => i.Color = Palette.Sky);
        ui.Label("CoverTitle", cover, "Velto Piano", new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(600f, 80f), 64f, Palette.Accent);
        cover.AddComponent<MenuTransitionAnimation>(m => m.image = image);
    }

    private static void BuildStatusDisplay(Scene scene, PianoModel piano, SceneNode labels, Keyboard.Keyboard keyboard, Instrument instruments, KeyboardOctave controls)
    {
        var anchor = scene.CreateNode("StatusDisplayPoint", piano.Screen);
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
            w.anchor = anchor;
            w.fontSizeMax = 0.42f;
            w.width = 4.4f;
        });
        node.AddComponent<StatusDisplay>(d =>
        {
            d.keyboard = keyboard;
            d.instrumentSelector = instruments;
            d.octaveSelector = controls;
            d.text = text;
            d.instrumentName = InstrumentPanel.NameOf;
        });
    }
}
