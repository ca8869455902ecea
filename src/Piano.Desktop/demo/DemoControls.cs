using Piano.Platform;

namespace Piano.Desktop.Demo;

/// <summary>Wires the demo's UI: the button plays the click and counts, the field greets on Enter.</summary>
public sealed class DemoControls : Component
{
    public UiButton? clickButton;
    public UiText? counterText;
    public UiInputField? nameField;
    public UiText? greetingText;
    public AudioSource? clickSound;

    private int _clicks;

    protected override void OnCreate()
    {
        clickButton?.OnClick.Subscribe(OnClicked);
        nameField?.OnEndEdit.Subscribe(Greet);
    }

    private void OnClicked()
    {
        _clicks++;
        clickSound?.Play();
        if (counterText is not null) counterText.Text = $"Clicks: {_clicks}";
    }

    private void Greet(string name)
    {
        if (greetingText is not null) greetingText.Text = name.Length == 0 ? "" : $"Hello, {name}!";
    }
}
