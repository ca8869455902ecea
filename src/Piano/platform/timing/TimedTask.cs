using System.Collections;

namespace Piano.Platform;

/// <summary>
/// A routine owned by a component, resumed by the frame loop when its wait is over. It never resumes
/// in the frame in which it began to wait. It ends when the routine returns, when it throws (the
/// error is logged), when stopped, or when its owner is destroyed or its owner's node deactivated.
/// </summary>
public sealed class TimedTask
{
    private readonly IEnumerator _routine;
    private WaitKind _kind;
    private double _until;
    private long _yieldFrame;
    private TimedTask? _awaited;

    internal TimedTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _routine = routine;
        IsRunning = true;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; }

    public void Stop() => IsRunning = false;

    internal bool IsDue(Clock clock)
    {
        if (clock.FrameCount <= _yieldFrame) return false;
        return _kind switch
        {
            WaitKind.Frame => true,
            WaitKind.Game => clock.GameSeconds + Clock.Tolerance >= _until,
            WaitKind.Real => clock.RealSeconds + Clock.Tolerance >= _until,
            _ => _awaited is null || !_awaited.IsRunning,
        };
    }

    /// <summary>Runs the routine up to its next wait; false once the task has ended.</summary>
    internal bool Step(Clock clock, Log log)
    {
        if (!IsRunning) return false;
        try
        {
            if (!_routine.MoveNext())
            {
                IsRunning = false;
                return false;
            }
            BeginWait(_routine.Current, clock);
        }
        catch (Exception exception)
        {
            IsRunning = false;
            log.Error(exception);
        }
        return IsRunning;
    }

    private void BeginWait(object? wait, Clock clock)
    {
        _yieldFrame = clock.FrameCount;
        _awaited = null;
        switch (wait)
        {
            case null or FrameWait:
                _kind = WaitKind.Frame;
                break;
            case GameSecondsWait game:
                _kind = WaitKind.Game;
                _until = clock.GameSeconds + game.Seconds;
                break;
            case RealSecondsWait real:
                _kind = WaitKind.Real;
                _until = clock.RealSeconds + real.Seconds;
                break;
            case TimedTask other:
                _kind = WaitKind.Task;
                _awaited = other;
                break;
            default:
                throw new InvalidOperationException($"A task cannot wait for {wait.GetType().Name}; yield a Wait, null or a TimedTask.");
        }
    }

    private enum WaitKind
    {
        Frame,
        Game,
        Real,
        Task,
    }
}
