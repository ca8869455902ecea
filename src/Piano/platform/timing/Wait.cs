namespace Piano.Platform;

/// <summary>
/// What a <see cref="TimedTask"/> routine yields. Wait objects hold only a duration, so one may be
/// made once and yielded again and again. Yielding null also waits one frame; yielding a running
/// <see cref="TimedTask"/> waits until it ends.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume on the next frame.</summary>
    public static Wait OneFrame { get; } = new FrameWait();

    /// <summary>Resume once this many seconds of game (scaled) time have passed.</summary>
    public static Wait GameSeconds(float seconds) => new GameSecondsWait(seconds);

    /// <summary>Resume once this many seconds of real (unscaled) time have passed.</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);
}

internal sealed class FrameWait : Wait;

internal sealed class GameSecondsWait(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

internal sealed class RealSecondsWait(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}
