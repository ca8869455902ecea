/*
 * Keeps started tasks in a list and steps those whose wait is over. Start runs a routine at once
 * up to its first wait, and RunDue resumes it in later frames. Ending a task only marks it; RunDue
 * drops marked tasks after its pass, so indexes stay valid meanwhile.
 */
using System.Collections;

namespace Piano.Platform;

/// <summary>Runs the scene's timed tasks in the order they were started.</summary>
internal sealed class TaskScheduler
{
    private readonly Scene _scene;
    private readonly List<TimedTask> _tasks = new();
    private bool _anyEnded;

    public TaskScheduler(Scene scene) => _scene = scene;

    public int Count => _tasks.Count;

    public TimedTask Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new TimedTask(owner, routine);
        if (owner.IsDestroyed || !owner.Node.ActiveInHierarchy)
        {
            task.Stop();
            _scene.Log.Warning($"A task of \"{owner.Name}\" was not started: its node is inactive or destroyed.");
            return task;
        }
        _tasks.Add(task);
        if (!task.Step(_scene.Clock, _scene.Log)) _anyEnded = true;
        return task;
    }

    public void StopAll(Component owner)
    {
        foreach (var task in _tasks)
        {
            if (task.Owner != owner || !task.IsRunning) continue;
            task.Stop();
            _anyEnded = true;
        }
    }

    public void RunDue()
    {
        var clock = _scene.Clock;
        // Tasks started during this pass land beyond the count; they have already run their first
        // step in Start.
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var task = _tasks[i];
            // Catches a task ended by a direct Stop call, which leaves the flag unset.
            if (!task.IsRunning)
            {
                _anyEnded = true;
                continue;
            }
            if (task.IsDue(clock) && !task.Step(clock, _scene.Log)) _anyEnded = true;
        }
        if (!_anyEnded) return;
        _anyEnded = false;
        _tasks.RemoveAll(static task => !task.IsRunning);
    }
}
