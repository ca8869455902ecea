namespace Piano.Platform;

/// <summary>
/// One-shot calls in game time, kept in the order they fall due (calls due together run in the
/// order they were scheduled). A call never runs in the frame that scheduled it; errors are logged.
/// </summary>
internal sealed class DelayedCalls
{
    private readonly Scene _scene;
    private readonly List<Entry> _entries = new();

    public DelayedCalls(Scene scene) => _scene = scene;

    public int Count => _entries.Count;

    public void Add(Component owner, Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        var clock = _scene.Clock;
        var entry = new Entry(owner, action, clock.GameSeconds + Math.Max(0f, seconds), clock.FrameCount);
        var index = _entries.Count;
        while (index > 0 && _entries[index - 1].Due > entry.Due) index--;
        _entries.Insert(index, entry);
    }

    public void CancelAll(Component owner) => _entries.RemoveAll(entry => entry.Owner == owner);

    public void RunDue()
    {
        var clock = _scene.Clock;
        while (_entries.Count > 0)
        {
            var entry = _entries[0];
            if (clock.GameSeconds + Clock.Tolerance < entry.Due || entry.ScheduledFrame >= clock.FrameCount) return;
            _entries.RemoveAt(0);
            if (entry.Owner.IsDestroyed) continue;
            try
            {
                entry.Action();
            }
            catch (Exception exception)
            {
                _scene.Log.Error(exception);
            }
        }
    }

    private readonly record struct Entry(Component Owner, Action Action, double Due, long ScheduledFrame);
}
