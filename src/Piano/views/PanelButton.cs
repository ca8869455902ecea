using Piano.Platform;

namespace Piano.Views;

/// <summary>A menu button that shows some panels and then hides others, so a panel in both lists ends hidden.</summary>
public sealed class PanelButton : Component
{
    public UiButton? button;
    public List<DisplayPanel> panelsToShow = new();
    public List<DisplayPanel> panelsToHide = new();

    protected override void OnCreate() => button?.OnClick.Subscribe(HandleOnClickMenuButton);

    public void HandleOnClickMenuButton()
    {
        foreach (var panel in panelsToShow) panel.Show();
        foreach (var panel in panelsToHide) panel.Hide();
    }
}
