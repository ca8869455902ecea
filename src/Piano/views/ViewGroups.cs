using Piano.Platform;

namespace Piano.Views;

/// <summary>
/// The UI groups a change of view switches: the first-run tip, the panels that close with the view,
/// and the bar of buttons each view shows.
/// </summary>
public sealed record ViewGroups(SceneNode StartTip, IReadOnlyList<SceneNode> PanelsClosedByViewChange, SceneNode ThreeDViewBar, SceneNode TopViewBar)
{
    public IEnumerable<SceneNode> All => [StartTip, .. PanelsClosedByViewChange, ThreeDViewBar, TopViewBar];

    /// <summary>Hides every group but <paramref name="shown"/>, which it shows.</summary>
    public void ShowOnly(SceneNode shown)
    {
        foreach (var group in All) group.SetActive(false);
        shown.SetActive(true);
    }
}
