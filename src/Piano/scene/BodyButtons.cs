using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;

namespace Piano.Scenes;

/// <summary>A button's parts as built on the body: its node, its cap's renderer and its click.</summary>
public sealed record BodyButton(SceneNode Node, MeshRenderer Cap, AudioSource Click, bool InFront);

/// <summary>
/// The 3D buttons on the piano body, each with its click and a caption printed beside it: a row on top
/// of the back panel and a row set into its front face (those travel along z).
/// </summary>
public sealed class BodyButtons
{
    private const float TopRowMountY = 0.3f;
    private const float FrontRowMountZ = 2.87f;

    private readonly Scene _scene;
    private readonly SceneNode _labelsRoot;
    private readonly SceneNode _topMount;
    private readonly SceneNode _frontMount;
    private readonly AudioClip _click;

    public BodyButtons(Scene scene, SceneNode pianoRoot, SceneNode labelsRoot)
    {
        _scene = scene;
        _labelsRoot = labelsRoot;
        _click = Sounds.Click(scene.Mixer.SampleRate);

        // Rest heights are absolute local coordinates (y 1.0 on top, z 2.92 in front), so each row has a mount.
        _topMount = scene.CreateNode("TopButtons", pianoRoot);
        _topMount.LocalPosition = new Vector3(0f, TopRowMountY, -1.35f);
        _frontMount = scene.CreateNode("FrontButtons", pianoRoot);
        _frontMount.LocalPosition = new Vector3(0f, 0.92f, FrontRowMountZ);
        _frontMount.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }

    /// <summary>A push button on top of the back panel at <paramref name="x"/> across the piano.</summary>
    public KeyboardButton Top(string name, string caption, float x, Color colour, bool isPower = false) =>
        Push(TopButton(name, caption, x, colour), isPower);

    /// <summary>A push button set into the front face of the back panel, travelling along z.</summary>
    public KeyboardButton Front(string name, string caption, float x, Color colour) =>
        Push(FrontButton(name, caption, x, colour));

    public BodyButton TopButton(string name, string caption, float x, Color colour)
    {
        var node = _scene.CreateNode(name, _topMount);
        node.LocalPosition = new Vector3(x, 1.0f, 0.25f);
        var button = Build(node, colour, Quaternion.Identity, Mesh.Cylinder(0.3f, 0.22f), new Vector3(0.64f, 0.3f, 0.64f), inFront: false);
        Caption(name, node, caption, new Vector3(0f, -0.1f, -0.74f));
        return button;
    }

    public BodyButton FrontButton(string name, string caption, float x, Color colour)
    {
        var node = _scene.CreateNode(name, _frontMount);
        // The front row is turned half round, so its x runs the other way.
        node.LocalPosition = new Vector3(-x, 0f, 2.92f);
        var cap = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var button = Build(node, colour, cap, Mesh.Cylinder(0.22f, 0.16f), new Vector3(0.5f, 0.5f, 0.3f), inFront: true);
        Caption(name, node, caption, new Vector3(0f, 0.36f, 0f));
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

    /// <summary>Makes a built button a push button; front-row buttons travel along z.</summary>
    public static KeyboardButton Push(BodyButton button, bool isPower = false) =>
        button.Node.AddComponent<KeyboardButton>(b =>
        {
            b.btnAudio = button.Click;
            b.objRenderer = button.Cap;
            b.isPower = isPower;
            b.zPos = button.InFront;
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

    private void Caption(string name, SceneNode button, string caption, Vector3 at)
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
            label.anchor = anchor;
            label.fontSizeMax = 0.26f;
            label.width = 1.2f;
        });
    }
}
