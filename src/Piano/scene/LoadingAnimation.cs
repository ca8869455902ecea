using Piano.Platform;

namespace Piano.Scenes;

/// <summary>A row of dots that light up one after another in real time while something loads.</summary>
public sealed class LoadingAnimation : Component
{
    public UiImage[] dots = [];
    public float secondsPerDot = 0.25f;

    protected override void OnFrame()
    {
        if (dots.Length == 0) return;
        var lit = (int)(Clock.RealTime / secondsPerDot) % dots.Length;
        for (var i = 0; i < dots.Length; i++) dots[i].Alpha = i == lit ? 1f : 0.3f;
    }
}
