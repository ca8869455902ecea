using System.Collections;
using Piano.Platform;

namespace Piano.Views;

/// <summary>A one-line message to the player across the window, shown for a few seconds of real time.</summary>
public sealed class Notice : Component
{
    public SceneNode? panel;
    public UiText? text;
    public float seconds = 6f;
    private TimedTask? _hide;

    /// <summary>What is on show, or null while the notice is hidden.</summary>
    public string? Shown => panel is { ActiveSelf: true } ? text?.Text : null;

    public void Show(string message)
    {
        if (text is not null) text.Text = message;
        panel?.SetActive(true);
        _hide?.Stop();
        _hide = StartTask(HideLater());
    }

    /// <summary>Shows a refusal or failure, and keeps it in the log as a warning.</summary>
    public void Warn(string message)
    {
        Scene.Log.Warning(message);
        Show(message);
    }

    /// <summary>Takes the message down before its time.</summary>
    public void Hide()
    {
        _hide?.Stop();
        panel?.SetActive(false);
    }

    private IEnumerator HideLater()
    {
        yield return Wait.RealSeconds(seconds);
        panel?.SetActive(false);
    }
}
