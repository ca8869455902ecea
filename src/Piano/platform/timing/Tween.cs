namespace Piano.Platform;

/// <summary>
/// One running change of a value over a duration in game time. It starts from the value as it is when
/// the tween is made and writes every frame until its end, where it writes the target exactly and fires
/// its completion callbacks. A tween on a node ends silently when the node is destroyed.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _write;
    private readonly SceneNode? _node;
    private readonly long _startFrame;
    private Action? _completed;
    private float _elapsed;

    internal Tween(float duration, Action<float> write, SceneNode? node, long startFrame)
    {
        Duration = duration;
        _write = write;
        _node = node;
        _startFrame = startFrame;
    }

    public float Duration { get; }

    public Easing Easing { get; set; } = Easing.OutQuad;

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    internal bool IsOver => IsComplete || IsKilled;

    /// <summary>Adds a callback for the tween's end (callbacks run in the order added).</summary>
    public Tween OnComplete(Action callback)
    {
        _completed += callback;
        return this;
    }

    public Tween SetEasing(Easing easing)
    {
        Easing = easing;
        return this;
    }

    /// <summary>Stops the tween where it is; no completion fires.</summary>
    public void Kill() => IsKilled = true;

    /// <summary>Writes this frame's value; true when the tween has just ended (its completions are due).</summary>
    internal bool Advance(Clock clock)
    {
        if (IsOver) return false;
        if (_node is { IsDestroyed: true })
        {
            IsKilled = true;
            return false;
        }
        if (clock.FrameCount > _startFrame) _elapsed += clock.DeltaTime;
        if (Duration <= 0f || _elapsed + Clock.Tolerance >= Duration)
        {
            _write(1f);
            IsComplete = true;
            return true;
        }
        _write(EasingCurves.Apply(Easing, _elapsed / Duration));
        return false;
    }

    internal void FireCompleted() => _completed?.Invoke();
}
