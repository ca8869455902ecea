using System.Numerics;
using Piano.Ads;
using Piano.Keyboard;
using Piano.Online;
using Piano.Platform;
using Piano.Songs;
using Piano.Sound;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>What the piano scene is built from that lives outside it; the SoundFont holder is already enabled.</summary>
public sealed record PianoSceneSetup(VeltoSoundFont SoundFont, IResolverBackEnd ResolverBackEnd);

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
    public required AdsManager Ads { get; init; }
    public required HouseAds HouseAds { get; init; }
    public required Camera Camera { get; init; }

    public static PianoScene Build(Scene scene, PianoSceneSetup setup)
    {
        var ui = new UiKit(scene);

        var camera = BuildCameraAndLight(scene);
        var labels = scene.CreateNode("KeyLabels");
        var piano = PianoModel.Build(scene, labels);
        camera.Node.SetParent(piano.Root, keepWorldPose: false);
        PlaceCamera(camera.Node);

        var liveSynth = scene.CreateNode("LiveSynth").AddComponent<VeltoSynth>(s => s.soundFont = setup.SoundFont);
        var songPlayer = scene.CreateNode("SongPlayer").AddComponent<VeltoSequencer>(s => s.soundFont = setup.SoundFont);

        var buttons = new BodyButtons(scene, piano.Root, labels);
        var power = buttons.Top("PowerButton", "POWER", -7.2f, Palette.PowerButton, isPower: true);
        var octaveDown = buttons.Top("OctaveDownButton", "OCT -", -6.1f, Palette.Button);
        var octaveUp = buttons.Top("OctaveUpButton", "OCT +", -5.1f, Palette.Button);
        var volumeDown = buttons.Top("VolumeDownButton", "VOL -", -4.0f, Palette.Button);
        var volumeUp = buttons.Top("VolumeUpButton", "VOL +", -3.0f, Palette.Button);
        var namesLabels = buttons.Top("NoteNamesButton", "C D E", 3.0f, Palette.Button);
        var solfegeLabels = buttons.Top("SolfegeButton", "DO RE", 4.0f, Palette.Button);
        var musicOff = buttons.Top("MusicOffButton", "MUSIC OFF", 5.3f, Palette.Button);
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

        var canvas = scene.CreateNode("Canvas");
        var menu = new MenuBar(scene, ui, canvas);
        var (instrumentsPanel, instruments) = InstrumentPanel.Build(scene, ui, canvas);
        var (songsPanel, songs) = SongsPanel.Build(scene, ui, canvas);
        var online = OnlinePanelBuilder.Build(scene, canvas, setup.ResolverBackEnd);
        var onlinePanel = scene.CreateNode("OnlinePanelControl").AddComponent<DisplayPanel>(p => p.content = online.Root);
        online.Root.SetActive(false);
        menu.Add("InstrumentsMenuButton", "Instruments", instrumentsPanel);
        menu.Add("SongsMenuButton", "Songs", songsPanel);
        menu.Add("OnlineMenuButton", "Online", onlinePanel);

        var houseAds = AdsView.Build(scene, ui);
        var ads = scene.CreateNode("AdsManager").AddComponent<AdsManager>(a =>
        {
            a.adShowDuration = FirstAdvertAfterSeconds;
            a.adService = houseAds.Service;
        });

        var keyboard = scene.CreateNode("Keyboard").AddComponent<Keyboard.Keyboard>(k =>
        {
            k.menuPanel = menu.Panel;
            k.allPanels = new List<DisplayPanel> { menu.Panel, instrumentsPanel, songsPanel, onlinePanel };
            k.powerButton = power;
            k.veltoSynth = liveSynth;
            k.veltoSequencer = songPlayer;
            k.instrumentSelector = instruments;
            k.MidiSelector = songs;
            k.octaveSelector = controls;
            k.keys = piano.Keys;
        });

        BuildStatusDisplay(scene, piano, labels, keyboard, instruments, controls);

        return new PianoScene
        {
            Piano = piano,
            Keyboard = keyboard,
            Controls = controls,
            LiveSynth = liveSynth,
            SongPlayer = songPlayer,
            Instruments = instruments,
            Songs = songs,
            Ads = ads,
            HouseAds = houseAds,
            Camera = camera,
        };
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

    private static Camera BuildCameraAndLight(Scene scene)
    {
        var camera = scene.CreateNode("MainCamera").AddComponent<Camera>(c =>
        {
            c.FieldOfView = 36f;
            c.Background = Palette.Sky;
        });
        var sun = scene.CreateNode("Sun");
        sun.EulerAngles = new Vector3(50f, -20f, 0f);
        sun.AddComponent<DirectionalLight>(l => l.Ambient = 0.35f);
        return camera;
    }

    // The camera stands in front of the keys, above them, looking down at the middle of the keyboard.
    private static void PlaceCamera(SceneNode camera)
    {
        var position = new Vector3(0f, 11.5f, 13.5f);
        var target = new Vector3(0f, 0f, 1.2f);
        camera.LocalPosition = position;
        camera.LocalRotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Normalize(target - position), Vector3.UnitY));
    }
}
