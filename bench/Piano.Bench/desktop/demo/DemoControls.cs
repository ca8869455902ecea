/*
 * Connects widgets that the scene builder hands over through public fields. OnCreate subscribes
 * once and skips whatever is null, so a button or field assigned later stays unwired; after that,
 * the click and end-edit events drive everything.
 */
using System.Numerics;
using Piano.Platform;

namespace Piano.Bench.Desktop.Demo;

/// <summary>
/// Wires the demo's UI: the button plays the click, counts, and sends a toast up while it fades
/// (two overlapping tweens); the field greets on Enter.
/// </summary>
public sealed class DemoControls : Component
{
    public UiButton? clickButton;
    public UiText? counterText;
    public UiInputField? nameField;
    public UiText? greetingText;
    public AudioSource? clickSound;
    public UiImage? toast;
    public UiText? toastText;

    private const float ToastSeconds = 0.9f;
    private const float ToastRise = 48f;

    private int _clicks;
    private Vector3 _toastStart;

    protected override void OnCreate()
    {
        clickButton?.OnClick.Subscribe(OnClicked);
        nameField?.OnEndEdit.Subscribe(Greet);
        // The resting place is read once, before any tween moves the toast, and each toast starts
        // from it.
        if (toast is not null) _toastStart = toast.Node.Position;
    }

    private void OnClicked()
    {
        _clicks++;
        clickSound?.Play();
        if (counterText is not null) counterText.Text = $"Clicks: {_clicks}";
        ShowToast();
    }

    private void ShowToast()
    {
        if (toast is null || toastText is null) return;
        var text = toastText;
        // Back to the start first: a click during a running toast would otherwise begin from
        // wherever the last one had got to.
        toast.Node.Position = _toastStart;
        toast.Alpha = 0.95f;
        Tweener.MoveTo(toast.Node, _toastStart + new Vector3(0f, ToastRise, 0f), ToastSeconds);
        Tweener.FadeTo(toast, 0f, ToastSeconds);
        // The label is a separate component with its own colour, so fading the image leaves it
        // visible; this tween takes its alpha from 1 to 0 over the same time.
        Tweener.To(1f, 0f, ToastSeconds, alpha => text.Color = text.Color.WithAlpha(alpha));
    }

    private void Greet(string name)
    {
        if (greetingText is not null) greetingText.Text = name.Length == 0 ? "" : $"Hello, {name}!";
    }
}
