using Piano.Platform;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>
/// The menu panels, listed once: the menu bar makes a button for each, switching the keyboard off
/// hides them all, a change of view closes those marked to close with it, and the piano's picture
/// moves aside while one is open.
/// </summary>
public sealed class PanelRegistry
{
    private readonly List<Entry> _entries = new();

    public sealed record Entry(string MenuButtonName, string Caption, DisplayPanel Panel, bool ClosesWithView);

    public IReadOnlyList<Entry> Entries => _entries;

    public IEnumerable<DisplayPanel> Panels => _entries.Select(e => e.Panel);

    public IEnumerable<SceneNode> Contents => _entries.Select(e => e.Panel.Content!);

    public void Add(string menuButtonName, string caption, DisplayPanel panel, bool closesWithView) =>
        _entries.Add(new Entry(menuButtonName, caption, panel, closesWithView));

    /// <summary>The UI groups a change of view switches, with the panels marked to close with it.</summary>
    public ViewGroups ViewGroups(SceneNode startTip, SceneNode threeDViewBar, SceneNode topViewBar) =>
        new(startTip, _entries.Where(e => e.ClosesWithView).Select(e => e.Panel.Content!).ToList(), threeDViewBar, topViewBar);
}
