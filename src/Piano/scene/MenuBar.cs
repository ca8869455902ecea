using System.Numerics;
using Piano.Platform;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>The bar across the top of the screen: the game's name and a button for each registered panel.</summary>
public sealed class MenuBar
{
    public const float Height = 56f;
    private const float TitleWidth = 200f;

    private readonly PanelRegistry _panels;
    private readonly SceneNode _buttons;

    public MenuBar(Scene scene, UiKit ui, SceneNode canvas, PanelRegistry panels)
    {
        _panels = panels;
        Bar = ui.Panel("MenuBar", canvas, new Vector2(0.5f, 1f), new Vector2(0f, 6f), new Vector2(scene.Screen.Width + 24f, Height + 6f), Palette.BarBack, new Vector2(0.5f, 1f));
        Bar.GetComponent<UiRect>()!.StretchWith(new Vector2(1f, 0f), new Vector2(24f, Height + 6f));
        ui.Label("MenuTitle", Bar, "Velto Piano", new Vector2(0f, 0.5f), new Vector2(104f, -3f), new Vector2(180f, 40f), 28f, Palette.Accent);
        _buttons = ui.Rect("MenuButtons", Bar, new Vector2(0f, 0.5f), new Vector2(TitleWidth + 12f, -3f), new Vector2(100f, 42f), new Vector2(0f, 0.5f));
        _buttons.GetComponent<UiRect>()!.StretchWith(new Vector2(1f, 0f), new Vector2(-TitleWidth - 36f, 42f));
        _buttons.AddComponent<HorizontalRowLayout>();
        Panel = scene.CreateNode("MenuBarControl").AddComponent<DisplayPanel>(p => p.Content = Bar);
        Bar.SetActive(false);

        // The captions keep one size, however narrow the window makes the longest of them.
        var captions = new UiTextGroup();
        foreach (var entry in panels.Entries)
        {
            var button = ui.Button(entry.MenuButtonName, _buttons, entry.Caption, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(140f, 42f), fontSize: 20f);
            button.Node.GetComponentInChildren<UiText>(includeInactive: true)!.Group = captions;
            button.OnClick.Subscribe(() => Toggle(entry.Panel));
        }
    }

    /// <summary>The bar itself.</summary>
    public SceneNode Bar { get; }

    /// <summary>The menu's own panel, shown when the keyboard switches on.</summary>
    public DisplayPanel Panel { get; }

    /// <summary>The menu button of that name.</summary>
    public UiButton Button(string name) => _buttons.FindDescendant(name)!.GetComponent<UiButton>()!;

    // A menu button opens its panel and closes the other menu panels; a second click closes it.
    private void Toggle(DisplayPanel panel)
    {
        var open = panel.Content?.ActiveSelf ?? false;
        foreach (var other in _panels.Panels) other.Hide();
        if (!open) panel.Show();
    }
}
