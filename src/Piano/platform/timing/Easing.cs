/*
 * Maps a tween's linear progress to eased progress; OutQuad takes the default arm, so 0.5 gives
 * 0.75.
 */
namespace Piano.Platform;

public enum Easing
{
    OutQuad,
    Linear,
    InQuad,
    InOutQuad,
}

internal static class EasingCurves
{
    public static float Apply(Easing easing, float t) => easing switch
    {
        Easing.Linear => t,
        Easing.InQuad => t * t,
        Easing.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        _ => t * (2f - t),
    };
}
