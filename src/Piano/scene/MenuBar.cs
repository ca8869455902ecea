using System.Numerics;
using Piano.Platform;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>The bar across the top of the screen: the game's name and the buttons that open the panels.</summary>
public sealed class MenuBar
{
    private const float Height = 56f;

    private readonly UiKit _ui;
    private readonly SceneNode _bar;
    private readonly List<DisplayPanel> _panels = new();
    private float _nextX = 220f;

    public MenuBar(Scene scene, UiKit ui, SceneNode canvas)
    {
        _ui = ui;
        _bar = ui.Panel("MenuBar", canvas, new Vector2(0.5f, 1f), new Vector2(0f, 6f), new Vector2(scene.Screen.Width + 24f, Height + 6f), Palette.BarBack, new Vector2(0.5f, 1f));
        ui.Label("MenuTitle", _bar, "Velto Piano", new Vector2(0f, 0.5f), new Vector2(104f, -3f), new Vector2(180f, 40f), 28f, Palette.Accent);
        Panel = scene.CreateNode("MenuBarControl").AddComponent<DisplayPanel>(p => p.content = _bar);
        _bar.SetActive(false);
    }

    /// <summary>The bar itself.</summary>
    public SceneNode Bar => _bar;

    /// <summary>The menu's own panel, shown when the keyboard switches on.</summary>
    public DisplayPanel Panel { get; }

    /// <summary>A menu button that opens <paramref name="panel"/> and closes the other menu panels; a second click closes it.</summary>
    public UiButton Add(string name, string caption, DisplayPanel panel)
    {
        var button = _ui.Button(name, _bar, caption, new Vector2(0f, 0.5f), new Vector2(_nextX + 70f, -3f), new Vector2(140f, 42f), fontSize: 20f);
        _nextX += 152f;
        _panels.Add(panel);
        button.OnClick.Subscribe(() => Toggle(panel));
        return button;
    }

    private void Toggle(DisplayPanel panel)
    {
        var open = panel.content?.ActiveSelf ?? false;
        foreach (var other in _panels) other.Hide();
        if (!open) panel.Show();
    }
}
