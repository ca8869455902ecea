/*
 * Builds the piano out of boxes and collects the nodes, renderers and labels that other code
 * moves, colours and frames. Build makes the turned root and the body, then one key and one label
 * for each key id, so Keys and Labels are both indexed by that id. BuildKey and BuildLabel work
 * from the same size constants, which keeps a label on top of its key. BuildBody sizes the case
 * from the number of white keys and ties each part to a material slot on the body's renderer.
 */
using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;

namespace Piano.Scenes;

/// <summary>
/// The 3D piano: body, 25 keys and their labels. Built in the piano's own frame (keys rise to the
/// right along +x, their fronts face +z, up is +y); the root turns that frame to face the camera so
/// a pressed key dips at the front.
/// </summary>
public sealed class PianoModel
{
    public const float WhiteLength = 5f;
    public const float BlackLength = 3.2f;
    /// <summary>
    /// The body leaves one unit of width per white key between its cheeks, so 0.96 fills all but
    /// 0.04 of a key's share.
    /// </summary>
    private const float WhiteWidth = 0.96f;
    private const float BlackWidth = 0.56f;
    private const float KeyHeight = 0.5f;
    /// <summary>
    /// Lifts the whole black key: its top lies at 0.3 + 0.5 = 0.8, against 0.5 for a white one.
    /// </summary>
    private const float BlackRaise = 0.3f;

    public required SceneNode Root { get; init; }
    public required SceneNode Body { get; init; }
    public required SceneNode KeysRoot { get; init; }
    public required MeshRenderer BodyRenderer { get; init; }
    public required List<PianoKey> Keys { get; init; }
    /// <summary>
    /// These are the visible mesh nodes, not the hinge nodes that carry PianoKey, and they run in
    /// rising key id.
    /// </summary>
    public required List<SceneNode> WhiteKeyNodes { get; init; }
    public required List<SceneNode> BlackKeyNodes { get; init; }
    public required WorldText[] Labels { get; init; }
    public required SceneNode Screen { get; init; }
    public required string[] NoteNames { get; init; }
    public required string[] SolfegeNames { get; init; }

    public static PianoModel Build(Scene scene, SceneNode labelsRoot)
    {
        var root = scene.CreateNode("Piano");
        // Half a turn about the vertical sends +x to -x and +z to -z. Offsets elsewhere in this
        // class are in the unturned frame, so they stay valid if the angle changes.
        root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        var (body, bodyRenderer) = BuildBody(scene, root);
        var keysRoot = scene.CreateNode("Keys", root);
        var keys = new List<PianoKey>();
        var whites = new List<SceneNode>();
        var blacks = new List<SceneNode>();
        var labels = new WorldText[KeyLayout.KeyCount];
        for (var keyId = 0; keyId < KeyLayout.KeyCount; keyId++)
        {
            var key = BuildKey(scene, keysRoot, keyId);
            keys.Add(key);
            (KeyLayout.IsBlack(keyId) ? blacks : whites).Add(key.KeyRenderer!.Node);
            labels[keyId] = BuildLabel(scene, labelsRoot, key, keyId);
        }

        return new PianoModel
        {
            Root = root,
            Body = body,
            KeysRoot = keysRoot,
            Screen = body.FindDescendant("BodyScreen")!,
            BodyRenderer = bodyRenderer,
            Keys = keys,
            WhiteKeyNodes = whites,
            BlackKeyNodes = blacks,
            Labels = labels,
            NoteNames = Enumerable.Range(0, KeyLayout.KeyCount).Select(KeyLayout.NoteName).ToArray(),
            SolfegeNames = Enumerable.Range(0, KeyLayout.KeyCount).Select(KeyLayout.SolfegeName).ToArray(),
        };
    }

    private static PianoKey BuildKey(Scene scene, SceneNode parent, int keyId)
    {
        var black = KeyLayout.IsBlack(keyId);
        var width = black ? BlackWidth : WhiteWidth;
        var length = black ? BlackLength : WhiteLength;

        // The key node is the hinge at the back; the visible key hangs forward from it.
        var node = scene.CreateNode($"Key{keyId}", parent);
        node.LocalPosition = new Vector3(KeyLayout.CentreX(keyId), black ? BlackRaise : 0f, 0f);
        // Puts the back of the box at the hinge and its underside at the node's height. A white
        // key is centred at z = 2.5 and reaches from 0 to 5; a black one is centred at 1.6 and
        // ends at 3.2.
        var centre = new Vector3(0f, KeyHeight / 2f, length / 2f);

        var mesh = scene.CreateNode($"Key{keyId}Mesh", node);
        mesh.LocalPosition = centre;
        var renderer = mesh.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box(new Vector3(width, KeyHeight, length));
        var colour = black ? Palette.BlackKey : Palette.WhiteKey;
        renderer.Material = new Material(black ? "BlackKey" : "WhiteKey", colour);

        // The hit area sits on the hinge node, not on the mesh, so it needs the same centre offset
        // and size as the box. Change both together, or the touchable area will no longer match
        // the visible key.
        var hit = node.AddComponent<BoxHitArea>();
        hit.Center = centre;
        hit.Size = new Vector3(width, KeyHeight, length);

        return node.AddComponent<PianoKey>(key =>
        {
            key.KeyId = keyId;
            key.KeyCode = KeyLayout.Shortcut(keyId);
            key.WhiteKeyIndex = KeyLayout.GuideValue(keyId);
            key.KeyRenderer = renderer;
            key.StartColor = colour;
            key.CurrentColor = colour;
            key.PressedColor = black ? new Color(0.35f, 0.38f, 0.5f) : new Color(0.62f, 0.72f, 0.95f);
            // A real key dips a few degrees; the full default tilt would sink the key front into the case.
            key.Angle = 4f;
        });
    }

    private static WorldText BuildLabel(Scene scene, SceneNode parent, PianoKey key, int keyId)
    {
        var black = KeyLayout.IsBlack(keyId);
        var anchor = scene.CreateNode($"Key{keyId}LabelPoint", key.Node);
        // The point hangs from the key node, so it follows the key's tilt. It floats 0.01 above
        // the top face, near the front: z = 4.4 on a white key and 2.65 on a black one.
        anchor.LocalPosition = new Vector3(0f, KeyHeight + 0.01f, black ? BlackLength - 0.55f : WhiteLength - 0.6f);

        // The text itself lives under the labels root and is tied to the key only through the
        // anchor.
        var node = scene.CreateNode($"Key{keyId}Label", parent);
        var rect = node.AddComponent<UiRect>();
        rect.HitTarget = false;
        var text = node.AddComponent<UiText>();
        text.Text = KeyLayout.NoteName(keyId);
        text.AutoSize = true;
        text.MinFontSize = 6f;
        text.Color = black ? Palette.BlackKeyLabel : Palette.WhiteKeyLabel;
        return node.AddComponent<WorldText>(label =>
        {
            label.Anchor = anchor;
            label.Width = black ? 0.5f : 0.9f;
        });
    }

    private static (SceneNode Body, MeshRenderer Renderer) BuildBody(Scene scene, SceneNode root)
    {
        var body = scene.CreateNode("PianoBody", root);
        var renderer = body.AddComponent<MeshRenderer>();
        // The order is a contract: the slot numbers passed to Part below index this array, 0 for
        // the case, 1 for the back panel and 2 for the trim.
        renderer.Materials = new[]
        {
            new Material("BodyCase", Palette.Body),
            new Material("BodyPanel", Palette.Body),
            new Material("BodyOther", Palette.Other),
        };
        var mirror = body.AddComponent<MaterialSlotMirror>();
        mirror.Source = renderer;

        // Dividing by 2f keeps the half of an odd count. With 15 white keys, for instance, half is
        // 7.5 and the base is 15 + 1.8 = 16.8 wide.
        var half = KeyLayout.WhiteCount / 2f;
        // Gives each part a material of its own, coloured from its slot at build time; the pair
        // added to the mirror records which slot the part belongs to.
        void Part(string name, Vector3 centre, Vector3 size, int slot)
        {
            var node = scene.CreateNode(name, body);
            node.LocalPosition = centre;
            var part = node.AddComponent<MeshRenderer>();
            part.Mesh = Mesh.Box(size);
            part.Material = new Material(name, renderer.Materials[slot].Color);
            mirror.Parts.Add((part, slot));
        }

        // The top of the base is at -0.3 + 0.3 = 0, exactly where the undersides of the white keys
        // lie.
        Part("BodyBase", new Vector3(0f, -0.3f, 2.4f), new Vector3(2f * half + 1.8f, 0.6f, 5.8f), 0);
        // Each cheek is 0.9 wide and centred 0.45 beyond the keys, so its inner face is at the
        // edge of the key row. The two together make up the 1.8 added to the base and back panel.
        Part("BodyCheekLeft", new Vector3(-half - 0.45f, 0.2f, 2.4f), new Vector3(0.9f, 1.0f, 5.8f), 0);
        Part("BodyCheekRight", new Vector3(half + 0.45f, 0.2f, 2.4f), new Vector3(0.9f, 1.0f, 5.8f), 0);
        Part("BodyBackPanel", new Vector3(0f, 0.3f, -1.35f), new Vector3(2f * half + 1.8f, 1.8f, 2.5f), 1);
        Part("BodyTrim", new Vector3(0f, 1.22f, -0.12f), new Vector3(2f * half + 1.8f, 0.06f, 0.1f), 2);

        // Build finds this node again by its name, so a rename here must be made there too.
        var screen = scene.CreateNode("BodyScreen", body);
        // The glass spans 1.195 to 1.235 in height and the back panel ends at 1.2, so the glass
        // shows just above the panel instead of being buried in it.
        screen.LocalPosition = new Vector3(0f, 1.215f, -1.45f);
        var glass = screen.AddComponent<MeshRenderer>();
        glass.Mesh = Mesh.Box(new Vector3(4.6f, 0.04f, 1.0f));
        glass.Material = new Material("ScreenGlass", new Color(0.05f, 0.09f, 0.11f));
        return (body, renderer);
    }
}
