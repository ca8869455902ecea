/*
 * Builds the scene that the camera take and view switcher tests run on, with real components
 * around a fake ad service. The constructor creates the neighbours first, then CameraTake and
 * ViewSwitcher, links these two to each other, runs one frame and finally marks the note guide and
 * the link field. A later reset of either neighbour wipes its mark, which is how the two WasReset
 * properties notice it. Tests then trigger the switcher and advance real time with RunFor.
 */
using System.Numerics;
using Piano.Ads;
using Piano.Keyboard;
using Piano.Online;
using Piano.Platform;
using Piano.Songs;
using Piano.Tests.Ads;
using Piano.Views;

namespace Piano.Tests.Views;

/// <summary>A small camera-views scene: camera with blender, light, notes panel, six UI groups, five takes, ads.</summary>
internal sealed class ViewRig
{
    /// <summary>
    /// Seven different poses, so a test can tell from the panel's position which one it reached.
    /// The array is handed to the switcher as it is and shared by the rigs, so writing to it would
    /// affect other tests.
    /// </summary>
    public static readonly Vector3[] PanelPoses =
    {
        new(10, 0, 0), new(0, 0, 30), new(20, 0, 0), new(0, 0, 60), new(40, 0, 0), new(50, 0, 0), new(60, 0, 0),
    };

    public readonly HeadlessHost Host;
    public readonly Camera Camera;
    public readonly MatrixBlender Blender;
    public readonly SceneNode Light;
    public readonly SceneNode Panel;
    public readonly SceneNode[] Groups = new SceneNode[6];
    public readonly SceneNode[] Takes = new SceneNode[5];
    public readonly CameraTake CameraTake;
    public readonly ViewSwitcher Manager;
    public readonly SceneNode SettingsPanel;
    public readonly SceneNode CameraPanel;
    public readonly MeshRenderer ButtonBody;
    public readonly AudioSource Click;
    public readonly WorldText Label;
    /// <summary>
    /// Records the calls made to it, which lets tests count ad requests without showing an ad.
    /// </summary>
    public readonly FakeAdService Ads = new();
    public readonly SceneNode[] GuidePanels = new SceneNode[3];
    public readonly UiInputField LinkField;

    public ViewRig(bool isFirstView = false, bool pressesAlongZ = false, int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost(width, height);
        var scene = Host.Scene;

        var ads = scene.CreateNode("Ads").AddComponent<AdsManager>(a => a.AdService = Ads);
        // Camera, blender and CameraTake share this node, so moving to a take moves the camera
        // itself.
        var rig = scene.CreateNode("CameraRig");
        Camera = rig.AddComponent<Camera>();
        Blender = rig.AddComponent<MatrixBlender>();
        Light = scene.CreateNode("Light");
        Light.AddComponent<DirectionalLight>();
        // A tilted start makes a turn of the light measurable: one view ends at 77.5 degrees, the
        // other at no rotation.
        Light.EulerAngles = new Vector3(40, 0, 0);
        Panel = scene.CreateNode("NotesPanel", scene.CreateNode("Canvas"));
        for (var i = 0; i < Groups.Length; i++) Groups[i] = scene.CreateNode("Group" + i);
        for (var i = 0; i < Takes.Length; i++)
        {
            Takes[i] = scene.CreateNode("Take" + i);
            // Takes differ in position and in rotation: take 3 stands at 3, 1, -3 and is turned by
            // 30 degrees. Both halves of a move can therefore be checked.
            Takes[i].Position = new Vector3(i, 1, -i);
            Takes[i].EulerAngles = new Vector3(0, 10 * i, 0);
        }
        SettingsPanel = scene.CreateNode("CameraSettings");
        CameraPanel = scene.CreateNode("CameraPanel");

        var labelNode = scene.CreateNode("Label");
        labelNode.AddComponent<UiText>();
        Label = labelNode.AddComponent<WorldText>();
        // Connects the label to the volume controls that the switcher is given, so tests can
        // follow a step of the view change through the label's font size.
        var octave = scene.CreateNode("Octave").AddComponent<OctaveVolumeControls>(o =>
        {
            o.Texts = new[] { Label };
            o.Text2 = new[] { "do" };
        });

        for (var i = 0; i < GuidePanels.Length; i++) GuidePanels[i] = scene.CreateNode("GuidePanel" + i);
        var guide = scene.CreateNode("NoteGuide").AddComponent<NoteGuide>(g => g.Panels = GuidePanels);
        var player = scene.CreateNode("Online");
        // Creates a button as a child of the player node, which spares the assignments below from
        // repeating it.
        UiButton Button(string name) => scene.CreateNode(name, player).AddComponent<UiButton>();
        LinkField = scene.CreateNode("Link", player).AddComponent<UiInputField>();
        var onlinePlayer = player.AddComponent<OnlinePlayer>(p =>
        {
            p.PauseButton = Button("Pause");
            p.PlayButton = Button("Play");
            p.DownloadButton = Button("Download");
            p.SearchButton = Button("Search");
            p.ScrollExit = Button("ScrollExit");
            p.InputUrl = LinkField;
            p.LinkGroup = scene.CreateNode("UrlObject", player);
            p.PlaylistScrollView = scene.CreateNode("Playlist", player);
            p.SpectrumObject = scene.CreateNode("Spectrum", player);
            p.AnimationObject = scene.CreateNode("Loading", player);
        });

        CameraTake = rig.AddComponent<CameraTake>(t =>
        {
            // ToList makes a copy, so a test can shorten the component's list while the rig's
            // array still has the five nodes.
            t.Takes = Takes.ToList();
            t.CameraSettingsPanel = SettingsPanel;
            t.CameraPanel = CameraPanel;
        });

        var button = scene.CreateNode("CameraButton");
        // The rest position of the button. Presses are checked against height 1, or against depth
        // 2.95 when the button moves along Z.
        button.LocalPosition = new Vector3(0, 1, 2.95f);
        // Tests compare with this colour to see the button darken while pressed and recover
        // afterwards.
        ButtonBody = button.AddComponent<MeshRenderer>(r => r.Material = new Material("Button", new Color(0.8f, 0.2f, 0.2f)));
        Click = button.AddComponent<AudioSource>(a => a.Clip = new AudioClip("click", new float[4800], 1, 48000));
        Manager = button.AddComponent<ViewSwitcher>(m =>
        {
            m.IsFirstView = isFirstView;
            m.PressesAlongZ = pressesAlongZ;
            m.OctaveVolumeControls = octave;
            m.ClickSound = Click;
            m.ButtonRenderer = ButtonBody;
            m.MainCamera = Camera;
            m.PianoPosition1 = new Vector3(0, 5, 5);
            m.PianoRotation1 = Quaternion.CreateFromYawPitchRoll(0, -0.6f, 0);
            m.PianoPosition2 = new Vector3(0, 3, 8);
            m.PianoRotation2 = Quaternion.CreateFromYawPitchRoll(0, -0.3f, 0);
            m.NotesTextPanel = Panel;
            m.Transforms = PanelPoses;
            m.Blender = Blender;
            m.MainDirectionLight = Light;
            // The range 1..4 leaves out its end, so it covers groups 1, 2 and 3. Group 4 is the
            // bar of the 3D view and group 5 that of the top view.
            m.Groups = new ViewGroups(Groups[0], Groups[1..4], ThreeDViewBar: Groups[4], TopViewBar: Groups[5]);
            m.CameraTake = CameraTake;
            m.NoteGuide = guide;
            m.Ads = ads;
            m.OnlinePlayer = onlinePlayer;
        });
        // The two components refer to each other, so one link has to wait until both exist. It is
        // set before the first frame, so start-up finds both links in place.
        CameraTake.ViewSwitcher = Manager;
        Host.Step();
        // Both marks are set after the first frame, so nothing done to the panel or the field
        // during start-up can count as a reset or wipe a mark.
        GuidePanels[1].SetActive(true);
        LinkField.Text = "typed";
    }

    /// <summary>The note guide was rewound since the rig was made or last marked.</summary>
    public bool NoteGuideWasReset => !GuidePanels[1].ActiveSelf;

    /// <summary>The link player went back to link entry since the rig was made or last marked.</summary>
    public bool PlayerWasReset => LinkField.Text == OnlinePlayer.EnterUrlMessage;

    /// <summary>
    /// Sets the same marks as the constructor, so that a second reset can be told from one that has
    /// already happened.
    /// </summary>
    public void MarkNeighbours()
    {
        GuidePanels[1].SetActive(true);
        LinkField.Text = "typed";
    }

    /// <summary>
    /// Counts since the rig was made; MarkNeighbours does not set it back.
    /// </summary>
    public int Interstitials => Ads.Calls.Count(c => c == "interstitial");

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed since the call.</summary>
    public void RunFor(float seconds, float frame = 0.01f) => Host.RunFor(seconds, frame);
}
