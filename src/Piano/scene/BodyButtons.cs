using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;

namespace Piano.Scenes;

/// <summary>
/// The 3D push buttons on the piano body, each with its click and a caption printed beside it: a row
/// on top of the back panel and a row set into its front face (those travel along z).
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
        _frontMount.LocalPosition = new Vector3(0f, 0.78f, FrontRowMountZ);
        _frontMount.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }

    /// <summary>A round button on top of the back panel at <paramref name="x"/> across the piano.</summary>
    public KeyboardButton Top(string name, string caption, float x, Color colour, bool isPower = false)
    {
        var node = _scene.CreateNode(name, _topMount);
        node.LocalPosition = new Vector3(x, 1.0f, 0.25f);
        var button = Build(node, colour, Quaternion.Identity, isPower, zPos: false);
        Caption(name, node, caption, new Vector3(0f, -0.1f, 0.62f));
        return button;
    }

    /// <summary>A round button set into the front face of the back panel, travelling along z.</summary>
    public KeyboardButton Front(string name, string caption, float x, Color colour)
    {
        var node = _scene.CreateNode(name, _frontMount);
        // The front row is turned half round, so its x runs the other way.
        node.LocalPosition = new Vector3(-x, 0f, 2.92f);
        var button = Build(node, colour, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), false, zPos: true);
        Caption(name, node, caption, new Vector3(0f, 0.42f, 0f));
        return button;
    }

    private KeyboardButton Build(SceneNode node, Color colour, Quaternion capTurn, bool isPower, bool zPos)
    {
        var cap = _scene.CreateNode(node.Name + "Cap", node);
        cap.LocalRotation = capTurn;
        var renderer = cap.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cylinder(0.3f, 0.22f);
        renderer.Material = new Material(node.Name, colour);

        var hit = node.AddComponent<BoxHitArea>();
        hit.Size = zPos ? new Vector3(0.64f, 0.64f, 0.3f) : new Vector3(0.64f, 0.3f, 0.64f);

        var audio = node.AddComponent<AudioSource>();
        audio.Clip = _click;
        audio.Volume = 0.6f;

        return node.AddComponent<KeyboardButton>(button =>
        {
            button.btnAudio = audio;
            button.objRenderer = renderer;
            button.isPower = isPower;
            button.zPos = zPos;
        });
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
            label.width = 1.4f;
        });
    }
}
