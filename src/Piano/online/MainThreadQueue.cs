using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Piano.Platform;

namespace Piano.Online;

/// <summary>
/// Work handed back to the main thread by background operations; the owner drains it once a frame.
/// An error thrown by a queued step is logged and the next step runs, as for any frame handler.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public int PendingCount => _pending.Count;

    public void Post(Action step) => _pending.Enqueue(step);

    /// <summary>Runs what was queued before this call; steps they queue wait for the next drain.</summary>
    public void Drain(Log log)
    {
        for (var count = _pending.Count; count > 0 && _pending.TryDequeue(out var step); count--)
        {
            try
            {
                step();
            }
            catch (Exception failure)
            {
                log.Error(failure);
            }
        }
    }

    /// <summary>Awaiting this goes on with the rest of the method on the main thread.</summary>
    public MainThreadSwitch SwitchTo() => new(this);

    /// <summary>Runs <paramref name="next"/> on the main thread once <paramref name="operation"/> succeeds; a failure is raised there instead; a cancelled operation ends quietly.</summary>
    public void Then(Task operation, Action next) =>
        operation.ContinueWith(done => Post(() =>
        {
            if (done.IsCanceled) return;
            done.GetAwaiter().GetResult();
            next();
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, System.Threading.Tasks.TaskScheduler.Default);

    public void Then<T>(Task<T> operation, Action<T> next) =>
        operation.ContinueWith(done => Post(() =>
        {
            if (done.IsCanceled) return;
            next(done.GetAwaiter().GetResult());
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, System.Threading.Tasks.TaskScheduler.Default);

    public readonly struct MainThreadSwitch : INotifyCompletion
    {
        private readonly MainThreadQueue _queue;

        public MainThreadSwitch(MainThreadQueue queue) => _queue = queue;

        public bool IsCompleted => false;

        public MainThreadSwitch GetAwaiter() => this;

        public void OnCompleted(Action continuation) => _queue.Post(continuation);

        public void GetResult() { }
    }
}
