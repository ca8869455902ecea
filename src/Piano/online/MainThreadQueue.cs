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

    /// <summary>On the main thread, once <paramref name="operation"/> ends: <paramref name="next"/> if it succeeded, <paramref name="failed"/> with the reason if it failed; nothing if it was called off.</summary>
    public void Then(Task operation, Action next, Action<Exception> failed) =>
        operation.ContinueWith(done => Post(() =>
        {
            if (done.IsCanceled) return;
            if (done.Exception is { } failure) failed(failure.InnerException ?? failure);
            else next();
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, System.Threading.Tasks.TaskScheduler.Default);

    public void Then<T>(Task<T> operation, Action<T> next, Action<Exception> failed) =>
        Then((Task)operation, () => next(operation.Result), failed);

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
