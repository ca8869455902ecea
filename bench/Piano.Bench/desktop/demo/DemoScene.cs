/*
 * Fills a given scene with a camera, a light, a floor, a row of coloured boxes that react to the
 * pointer, and a UI canvas. Build makes the 3D part and the click's audio source, then passes that
 * source to BuildUi, which lays out the widgets and finally hands them to a DemoControls
 * component. UiNode and Label are the helpers under all the UI: UiNode makes a placed rectangle,
 * and Label puts text on one and takes it out of pointer hits.
 */
using System.Numerics;
using Piano.Platform;

namespace Piano.Bench.Desktop.Demo;

/// <summary>A small scene that shows what the desktop host can do, until the piano takes its place.</summary>
public static class DemoScene
{
    /// <summary>
    /// Must not exceed the length of BoxColors, because Build indexes that array without wrapping.
    /// </summary>
    public const int BoxCount = 7;
    public const int ClickSampleRate = 48000;

    private static readonly Color[] BoxColors =
    [
        new(0.93f, 0.33f, 0.31f), new(0.98f, 0.6f, 0.25f), new(0.98f, 0.83f, 0.3f), new(0.45f, 0.8f, 0.4f),
        new(0.3f, 0.72f, 0.85f), new(0.4f, 0.5f, 0.92f), new(0.7f, 0.45f, 0.85f),
    ];

    public static void Build(Scene scene)
    {
        var camera = scene.CreateNode("MainCamera");
        // High and back, aimed a little above the boxes so they sit in the lower half, clear of the UI.
        camera.Position = new Vector3(0f, 7f, 13f);
        // Pitches the camera down to look at height 2.2 above the boxes' row: a drop of 4.8 over a
        // distance of 13 is about 20 degrees. Change the position and these numbers must change
        // too.
        camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(7f - 2.2f, 13f));
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 40f;
            c.Background = new Color(0.11f, 0.12f, 0.16f);
        });

        var light = scene.CreateNode("Sun");
        light.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 2.3f, 0f);
        light.AddComponent<DirectionalLight>(l => l.Ambient = 0.35f);

        var floor = scene.CreateNode("Floor");
        floor.Position = new Vector3(0f, -0.75f, 0f);
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(new Vector3(13f, 0.5f, 5f));
            r.Material = new Material("Floor", new Color(0.24f, 0.26f, 0.32f));
        });

        // One mesh serves all the boxes, but each gets its own material below: DemoBox writes to
        // its material's colour, and a shared one would darken the whole row.
        var boxMesh = Mesh.Box(new Vector3(1.4f, 1f, 3f));
        for (var i = 0; i < BoxCount; i++)
        {
            var box = scene.CreateNode($"Box{i}");
            // Centres the row on x = 0: box 0 stands at -4.8, box 3 at 0 and box 6 at 4.8.
            box.Position = new Vector3((i - (BoxCount - 1) / 2f) * 1.6f, 0f, 0f);
            var color = BoxColors[i];
            box.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = boxMesh;
                r.Material = new Material($"Box{i}", color);
            });
            // The same size as the mesh, written out again; change both together or the pointer
            // will react beside the visible box.
            box.AddComponent<BoxHitArea>(h => h.Size = new Vector3(1.4f, 1f, 3f));
            box.AddComponent<DemoBox>(b => b.restColor = color);
        }

        var clickSound = scene.CreateNode("ClickSound").AddComponent<AudioSource>(source =>
        {
            // The clip is given the rate it was rendered at; a different one would change the
            // click's pitch and length.
            source.Clip = new AudioClip("click", ClickSound.Render(ClickSampleRate), 1, ClickSampleRate);
            source.Volume = 0.8f;
        });

        BuildUi(scene, clickSound);
    }

    private static void BuildUi(Scene scene, AudioSource clickSound)
    {
        // Anchors run from 0 to 1 with y upwards, so (0, 1) is the top left corner and negative y
        // offsets go down from it.
        var topLeft = new Vector2(0f, 1f);
        var canvas = scene.CreateNode("Canvas");

        Label(scene, canvas, "Title", "Velto Piano \u2022 desktop demo", topLeft, new Vector2(24, -20), new Vector2(560, 40), 30, Color.White);
        Label(scene, canvas, "Hint", "Hold the left mouse button and slide over the boxes.", topLeft, new Vector2(24, -62),
            new Vector2(560, 26), 18, new Color(0.75f, 0.78f, 0.85f));

        var button = UiNode(scene, canvas, "ClickButton", topLeft, new Vector2(24, -104), new Vector2(180, 52));
        button.AddComponent<UiImage>(i => i.Color = new Color(0.26f, 0.52f, 0.96f));
        var clickButton = button.AddComponent<UiButton>();
        // A child of the button with the same size, centred on it. Label switches off its hit
        // target, so the text doesn't take clicks meant for the button.
        Label(scene, button, "ClickButtonLabel", "Click", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 52), 24, Color.White,
            pivot: new Vector2(0.5f, 0.5f));
        var counter = Label(scene, canvas, "ClickCounter", "Clicks: 0", topLeft, new Vector2(220, -104), new Vector2(200, 52), 22,
            Color.White);

        var field = UiNode(scene, canvas, "NameField", topLeft, new Vector2(24, -172), new Vector2(396, 48));
        var nameField = field.AddComponent<UiInputField>(f => { f.Placeholder = "Type your name, then Enter"; f.CharacterLimit = 40; });
        var greeting = Label(scene, canvas, "Greeting", "", topLeft, new Vector2(24, -228), new Vector2(396, 32), 22,
            new Color(1f, 0.85f, 0.4f));

        BuildList(scene, canvas);

        var toastNode = UiNode(scene, canvas, "Toast", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(200, 44), new Vector2(0.5f, 0.5f));
        // The toast stays in the scene at alpha 0 between clicks, so it must not catch the pointer
        // while it can't be seen.
        toastNode.GetComponent<UiRect>()!.HitTarget = false;
        var toast = toastNode.AddComponent<UiImage>(i => i.Color = new Color(0.2f, 0.7f, 0.45f, 0f));
        var toastText = Label(scene, toastNode, "ToastLabel", "Click!", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 44), 24,
            Color.White.WithAlpha(0f), new Vector2(0.5f, 0.5f));

        // Comes last because it needs the widgets made above.
        canvas.AddComponent<DemoControls>(c =>
        {
            c.clickButton = clickButton;
            c.counterText = counter;
            c.nameField = nameField;
            c.greetingText = greeting;
            c.clickSound = clickSound;
            c.toast = toast;
            c.toastText = toastText;
        });
    }

    private static void BuildList(Scene scene, SceneNode canvas)
    {
        const int rows = 10;
        const float rowHeight = 40f;
        var list = UiNode(scene, canvas, "ColourList", new Vector2(1f, 1f), new Vector2(-24, -20), new Vector2(240, 220), new Vector2(1f, 1f));
        list.AddComponent<UiImage>(i => i.Color = new Color(0f, 0f, 0f, 0.35f));
        // Ten rows of 40 make the content 400 high in a list of 220, which leaves 180 to scroll.
        // It hangs from the list's top edge, so the first row shows at the start.
        var content = UiNode(scene, list, "ColourListContent", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(240, rows * rowHeight),
            new Vector2(0.5f, 1f));
        content.GetComponent<UiRect>()!.HitTarget = false;
        list.AddComponent<UiScrollView>(v => v.Content = content);
        for (var i = 0; i < rows; i++)
        {
            // There are more rows than colours, so they repeat: row 7 has the colour of row 0.
            var colour = BoxColors[i % BoxColors.Length];
            // Each row is 32 high in a slot of 40, with 4 free above and below: row 2 covers -84
            // to -116.
            var row = UiNode(scene, content, $"ColourRow{i}", new Vector2(0.5f, 1f), new Vector2(0, -i * rowHeight - 4),
                new Vector2(224, rowHeight - 8), new Vector2(0.5f, 1f));
            row.GetComponent<UiRect>()!.HitTarget = false;
            row.AddComponent<UiImage>(img => img.Color = colour.WithAlpha(0.85f));
            Label(scene, row, $"ColourRow{i}Label", $"Colour {i + 1}", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(224, rowHeight - 8),
                18, new Color(0.08f, 0.08f, 0.1f), new Vector2(0.5f, 0.5f));
        }
    }

    private static SceneNode UiNode(Scene scene, SceneNode parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var node = scene.CreateNode(name, parent);
        var rect = node.AddComponent<UiRect>(r =>
        {
            r.Size = size;
            // Without a pivot the rectangle hangs by its top left corner, which suits the offsets
            // from the top left anchor.
            r.Pivot = pivot ?? new Vector2(0f, 1f);
        });
        rect.PlaceAt(anchor, offset);
        return node;
    }

    private static UiText Label(Scene scene, SceneNode parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        float fontSize, Color color, Vector2? pivot = null)
    {
        var node = UiNode(scene, parent, name, anchor, offset, size, pivot);
        node.GetComponent<UiRect>()!.HitTarget = false;
        return node.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.Color = color;
            t.AutoSize = true;
            t.MaxFontSize = fontSize;
            t.MinFontSize = 10;
            // The pivot also decides the alignment: leaving it out gives left-aligned text,
            // passing any value gives centred text, even if that value equals UiNode's default.
            t.Alignment = pivot is null ? TextAlignment.Left : TextAlignment.Center;
        });
    }
}
