/*
 * Builds a headless scene around one ColorPicker for the colour tests. The constructor creates the
 * nodes, hands them to the picker, connects the window's drag events and runs one frame, after
 * which the start-up colours can be read. Everything stored lives in the given folder, so two rigs
 * on one folder share their settings. The helper members translate a part number from 0 to 3 into
 * its code field or the colour it shows.
 */
using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Views;

namespace Piano.Tests.Views;

/// <summary>A colour picker over a three-slot body, two white keys, one black key, a palette and five takes.</summary>
internal sealed class ColorRig
{
    /// <summary>
    /// The three defaults differ from one another, so a test can tell which of them ended up on a
    /// part.
    /// </summary>
    public static readonly Color PianoDefault = new(0.1f, 0.1f, 0.1f);
    public static readonly Color KeyboardDefault = new(0.95f, 0.95f, 0.9f);
    public static readonly Color OtherDefault = new(0.6f, 0.5f, 0.2f);
    /// <summary>
    /// Position of the palette's lower corner on the screen. Tests add a pixel offset to it to aim
    /// the pointer.
    /// </summary>
    public static readonly Vector2 PaletteCorner = new(100, 100);

    public readonly HeadlessHost Host;
    public readonly ColorPicker Picker;
    public readonly MeshRenderer Body;
    public readonly PianoKey[] WhiteKeys = new PianoKey[2];
    public readonly PianoKey BlackKey;
    /// <summary>
    /// The picker gets this same texture, so tests can read the expected colour from it instead of
    /// working it out.
    /// </summary>
    public readonly Texture Palette = PaletteTexture.Create(256, 128);
    public readonly CameraTake Takes;
    public readonly SceneNode Window;
    public readonly SceneNode PickersPanel, MainPicker, KeyboardPicker, ScreenPicker, BlackPicker, ColorButtons, MenuPanel, ColorPanel;

    public ColorRig(string settingsFolder, int width = 1920, int height = 1080, Vector2? paletteSize = null)
    {
        Host = new HeadlessHost(width, height, settingsFolder: settingsFolder);
        var scene = Host.Scene;
        // Nodes are hidden unless asked otherwise, which lets tests see a panel being opened.
        // CreateNode alone sets no such state.
        SceneNode Node(string name, bool active = false)
        {
            var node = scene.CreateNode(name);
            node.SetActive(active);
            return node;
        }

        var bodyNode = Node("Body", true);
        // Three separate materials, because the picker colours slots 0 and 1 as the body and slot
        // 2 as the other parts.
        Body = bodyNode.AddComponent<MeshRenderer>(r => r.Materials = new[] { new Material("A"), new Material("B"), new Material("C") });
        var whiteNodes = new SceneNode[2];
        for (var i = 0; i < 2; i++)
        {
            whiteNodes[i] = Node("White" + i, true);
            var renderer = whiteNodes[i].AddComponent<MeshRenderer>();
            WhiteKeys[i] = whiteNodes[i].AddComponent<PianoKey>(k => k.KeyRenderer = renderer);
        }
        var blackNode = Node("Black", true);
        var blackRenderer = blackNode.AddComponent<MeshRenderer>();
        BlackKey = blackNode.AddComponent<PianoKey>(k => k.KeyRenderer = blackRenderer);

        var camera = Node("CameraRig", true);
        // ToList runs the lazy query once. Left as a query, each enumeration would create five
        // more nodes.
        var markers = Enumerable.Range(0, 5).Select(i => Node("Take" + i, true)).ToList();
        Takes = camera.AddComponent<CameraTake>(t => t.Takes = markers);

        Window = Node("PickerWindow", true);
        Window.AddComponent<UiRect>(r => r.Size = new Vector2(400, 300));
        var paletteNode = scene.CreateNode("Palette", Window);
        paletteNode.Position = new Vector3(PaletteCorner, 0);
        var paletteRect = paletteNode.AddComponent<UiRect>(r =>
        {
            // By default one unit of the rectangle covers one texture pixel. Another size lets a
            // test check the scaling of a pick.
            r.Size = paletteSize ?? new Vector2(256, 128);
            // A zero pivot puts the node's position at the corner of the rectangle, which makes
            // PaletteCorner the origin of a pick.
            r.Pivot = Vector2.Zero;
        });

        PickersPanel = Node("PickersPanel");
        MainPicker = Node("MainPicker");
        KeyboardPicker = Node("KeyboardPicker");
        ScreenPicker = Node("ScreenPicker");
        BlackPicker = Node("BlackPicker");
        // Each picker holds one input field as a child, already showing the normal hint, so a test
        // can tell when the message changes and when it returns.
        foreach (var picker in new[] { MainPicker, KeyboardPicker, ScreenPicker, BlackPicker })
            scene.CreateNode(picker.Name + "Field", picker).AddComponent<UiInputField>(f => f.Placeholder = ColorPicker.CodeHint);
        ColorButtons = Node("ColorButtons");
        MenuPanel = Node("MenuPanel");
        ColorPanel = Node("ColorPanel", true);

        Picker = scene.CreateNode("Colors").AddComponent<ColorPicker>(p =>
        {
            p.PickerArea = paletteRect;
            p.PickerSprite = Palette;
            p.CameraTake = Takes;
            p.DefaultPianoColor = PianoDefault;
            p.DefaultKeyboardColor = KeyboardDefault;
            p.DefaultOther = OtherDefault;
            p.WhiteKeys = WhiteKeys;
            p.BlackKeys = new[] { BlackKey };
            p.ObjectChangeColor = bodyNode;
            p.ObjectChangeColorKeys = whiteNodes;
            p.BlackKeyboardColorKeys = new[] { blackNode };
            p.ColorButtons = ColorButtons;
            p.PickersPanel = PickersPanel;
            p.MainColorPicker = MainPicker;
            p.KeyboardColorPicker = KeyboardPicker;
            p.ScreenColorPicker = ScreenPicker;
            p.BlackKeyColorPicker = BlackPicker;
            p.MenuPanel = MenuPanel;
            p.ColorPanel = ColorPanel;
        });
        // The picker's drag handlers take the node to move, so the window's events are passed on
        // with the window as argument. Simulated pointer input reaches the picker by this route.
        var drag = Window.AddComponent<UiDragEvents>();
        drag.OnBeginDrag.Subscribe(_ => Picker.OnBeginDrag(Window));
        drag.OnDrag.Subscribe(_ => Picker.OnDrag(Window));
        drag.OnEndDrag.Subscribe(_ => Picker.OnEndDrag(Window));
        // Runs the start-up frame, so tests find the default or restored colours already painted
        // when the constructor returns.
        Host.Step();
    }

    public SettingsStore Settings => Host.Scene.Settings;

    /// <summary>
    /// The GUID makes the path unique. The method only builds the path and creates no folder, which
    /// lets a test check that a first run writes no file.
    /// </summary>
    public static string FreshFolder() => Path.Combine(Path.GetTempPath(), "velto-colors-" + Guid.NewGuid().ToString("N"));

    /// <summary>The code field of part 0 piano body, 1 white keys, 2 others, 3 black keys.</summary>
    public UiInputField CodeField(int part) =>
        new[] { MainPicker, KeyboardPicker, ScreenPicker, BlackPicker }[part].GetComponentInChildren<UiInputField>(includeInactive: true)!;

    /// <summary>The colour part 0 piano body, 1 white keys, 2 others or 3 black keys shows.</summary>
    public Color PartColor(int part) => part switch
    {
        0 => Body.Materials[0].Color,
        1 => WhiteColors[0],
        2 => Body.Materials[2].Color,
        _ => BlackKey.KeyRenderer!.Material.Color,
    };

    /// <summary>
    /// Reads the materials anew on each access, in the order of WhiteKeys, so an array kept from
    /// earlier does not follow later changes.
    /// </summary>
    public Color[] WhiteColors => WhiteKeys.Select(k => k.KeyRenderer!.Material.Color).ToArray();
}
