using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;

namespace Piano.Scenes;

/// <summary>A button's parts as built on the body: its node, its cap's renderer and its click.</summary>
public sealed record BodyButton(SceneNode Node, MeshRenderer Cap, AudioSource Click, bool InFront);

/// <summary>
/// The 3D buttons on the piano body, each with its click and a caption printed beside it: a row on top
/// of the back panel and a row set into its front face (those travel along z). Where each button sits
/// is the one table <see cref="Layout"/>; the scene picks the built buttons by name and gives them their jobs.
/// </summary>
public sealed class BodyButtons
{
    private const float TopRowMountY = 0.3f;
    private const float FrontRowMountZ = 2.87f;

    /// <summary>Every button on the body: its node name, caption, row, place across the piano (x, piano frame) and cap colour.</summary>
    public static readonly (string Name, string Caption, bool InFront, float X, Color Colour)[] Layout =
    {
        ("PowerButton", "POWER", false, -7.8f, Palette.PowerButton),
        ("OctaveDownButton", "OCT -", false, -6.95f, Palette.Button),
        ("OctaveUpButton", "OCT +", false, -6.1f, Palette.Button),
        ("VolumeDownButton", "VOL -", false, -5.25f, Palette.Button),
        ("VolumeUpButton", "VOL +", false, -4.45f, Palette.Button),
        ("NoteNamesButton", "C D E", false, -3.6f, Palette.Button),
        ("SolfegeButton", "DO RE", false, -2.75f, Palette.Button),
        ("MusicOffButton", "MUSIC OFF", false, 3.05f, Palette.Button),
        ("RecordButton", "REC", false, 4.2f, Palette.RecordButton),
        ("PlayButton", "PLAY", false, 5.1f, Palette.Button),
        ("SaveButton", "SAVE", false, 6.0f, Palette.Button),
        ("CameraButton", "CAMERA", false, 7.1f, Palette.CameraButton),
        ("SaveButtonCam2", "SAVE", true, -4.5f, Palette.Button),
        ("RecordButtonCam2", "REC", true, -3.5f, Palette.RecordButton),
        ("PlayButtonCam2", "PLAY", true, -2.5f, Palette.Button),
        ("OctaveDownButtonCam2", "OCT -", true, -1.5f, Palette.Button),
        ("OctaveUpButtonCam2", "OCT +", true, -0.5f, Palette.Button),
        ("VolumeDownButtonCam2", "VOL -", true, 0.5f, Palette.Button),
        ("VolumeUpButtonCam2", "VOL +", true, 1.5f, Palette.Button),
        ("HomeTakeButton", "HOME", true, 2.5f, Palette.CameraButton),
        ("BandButton", "BAND", true, 3.5f, Palette.Button),
    };

    private readonly Scene _scene;
    private readonly SceneNode _labelsRoot;
    private readonly AudioClip _click;
    private readonly Dictionary<string, BodyButton> _built = new();
    private readonly List<SceneNode> _frontCaptions = new();

    public BodyButtons(Scene scene, SceneNode pianoRoot, SceneNode labelsRoot)
    {
        _scene = scene;
        _labelsRoot = labelsRoot;
        _click = Sounds.Click(scene.Mixer.SampleRate);

        // Rest heights are absolute local coordinates (y 1.0 on top, z 2.92 in front), so each row has a mount.
        TopRow = scene.CreateNode("TopButtons", pianoRoot);
        TopRow.LocalPosition = new Vector3(0f, TopRowMountY, -1.35f);
        FrontRow = scene.CreateNode("FrontButtons", pianoRoot);
        FrontRow.LocalPosition = new Vector3(0f, 0.92f, FrontRowMountZ);
        FrontRow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        foreach (var (name, caption, inFront, x, colour) in Layout)
            _built[name] = inFront ? FrontButton(name, caption, x, colour) : TopButton(name, caption, x, colour);
    }

    /// <summary>The mount of the row on top of the back panel.</summary>
    public SceneNode TopRow { get; }

    /// <summary>The mount of the row set into the back panel's front face.</summary>
    public SceneNode FrontRow { get; }

    /// <summary>The front row's captions, which float over the 3D scene apart from their buttons.</summary>
    public IReadOnlyList<SceneNode> FrontCaptions => _frontCaptions;

    /// <summary>The built button of that name in <see cref="Layout"/>.</summary>
    public BodyButton this[string name] => _built[name];

    /// <summary>The push button of that name (front-row buttons travel along z).</summary>
    public PushButton Push(string name, bool isPower = false) => Push(this[name], isPower);

    private BodyButton TopButton(string name, string caption, float x, Color colour)
    {
        var node = _scene.CreateNode(name, TopRow);
        node.LocalPosition = new Vector3(x, 1.0f, 0.25f);
        var button = Build(node, colour, Quaternion.Identity, Mesh.Cylinder(0.3f, 0.22f), new Vector3(0.64f, 0.3f, 0.64f), inFront: false);
        Caption(name, node, caption, new Vector3(0f, 0.3f, -0.74f));
        return button;
    }

    private BodyButton FrontButton(string name, string caption, float x, Color colour)
    {
        var node = _scene.CreateNode(name, FrontRow);
        // The front row is turned half round, so its x runs the other way.
        node.LocalPosition = new Vector3(-x, 0f, 2.92f);
        var cap = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var button = Build(node, colour, cap, Mesh.Cylinder(0.22f, 0.16f), new Vector3(0.5f, 0.5f, 0.3f), inFront: true);
        _frontCaptions.Add(Caption(name, node, caption, new Vector3(0f, 0.36f, 0f)));
        return button;
    }

    /// <summary>A small flat mark on a button's face (an icon or a look), hidden or shown by its owner.</summary>
    public SceneNode Mark(BodyButton button, string name, Vector3 size, Color colour, Vector3 offset = default)
    {
        var front = button.InFront;
        var node = _scene.CreateNode(name, button.Node);
        node.LocalPosition = (front ? new Vector3(0f, 0f, -0.09f) : new Vector3(0f, 0.12f, 0f)) + offset;
        node.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(front ? new Vector3(size.X, size.Z, size.Y) : size);
            r.Material = new Material(name, colour);
        });
        return node;
    }

    private static PushButton Push(BodyButton button, bool isPower) =>
        button.Node.AddComponent<PushButton>(b =>
        {
            b.ClickSound = button.Click;
            b.ButtonRenderer = button.Cap;
            b.IsPower = isPower;
            b.PressesAlongZ = button.InFront;
        });

    private BodyButton Build(SceneNode node, Color colour, Quaternion capTurn, Mesh capMesh, Vector3 hitSize, bool inFront)
    {
        var cap = _scene.CreateNode(node.Name + "Cap", node);
        cap.LocalRotation = capTurn;
        var renderer = cap.AddComponent<MeshRenderer>();
        renderer.Mesh = capMesh;
        renderer.Material = new Material(node.Name, colour);

        node.AddComponent<BoxHitArea>().Size = hitSize;
        var audio = node.AddComponent<AudioSource>();
        audio.Clip = _click;
        audio.Volume = 0.3f;
        return new BodyButton(node, renderer, audio, inFront);
    }

    private SceneNode Caption(string name, SceneNode button, string caption, Vector3 at)
    {
        var anchor = _scene.CreateNode(name + "CaptionPoint", button.Parent);
        anchor.LocalPosition = button.LocalPosition + at;

        var node = _scene.CreateNode(name + "Caption", _labelsRoot);
        node.AddComponent<UiRect>().HitTarget = false;
        var text = node.AddComponent<UiText>();
        text.Text = caption;
        text.AutoSize = true;
        text.MinFontSize = 7f;
        text.Color = Palette.ButtonLabel;
        node.AddComponent<WorldText>(label =>
        {
            label.Anchor = anchor;
            label.FontSizeMax = 0.26f;
            label.Width = 1.2f;
        });
        return node;
    }
}
