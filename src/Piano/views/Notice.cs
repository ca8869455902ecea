using System.Collections;
using Piano.Platform;

namespace Piano.Views;

/// <summary>A one-line message to the player across the window, shown for a few seconds of real time.</summary>
public sealed class Notice : Component
{
    public SceneNode? Panel;
    public UiText? Text;
    public float Seconds = 6f;
    private TimedTask? _hide;

    /// <summary>What is on show, or null while the notice is hidden.</summary>
    public string? Shown => Panel is { ActiveSelf: true } ? Text?.Text : null;

    public void Show(string message)
    {
        if (Text is not null) Text.Text = message;
        Panel?.SetActive(true);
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
        Panel?.SetActive(false);
    }

    private IEnumerator HideLater()
    {
        yield return Wait.RealSeconds(Seconds);
        Panel?.SetActive(false);
    }
}
