using Piano.Platform;

namespace Piano.Scenes;

/// <summary>A row of dots that light up one after another in real time while something loads.</summary>
public sealed class LoadingAnimation : Component
{
    public UiImage[] Dots = [];
    public float SecondsPerDot = 0.25f;

    protected override void OnFrame()
    {
        if (Dots.Length == 0) return;
        var lit = (int)(Clock.RealTime / SecondsPerDot) % Dots.Length;
        for (var i = 0; i < Dots.Length; i++) Dots[i].Alpha = i == lit ? 1f : 0.3f;
    }
}
