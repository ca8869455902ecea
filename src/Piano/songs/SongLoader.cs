using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Piano.Platform;
using Piano.Views;

namespace Piano.Songs;

/// <summary>
/// Makes the next song of the song player ready away from the frames: its file is read and parsed in
/// the background and what comes of it is handed on in a frame. Only the latest request counts: a newer
/// one, or <see cref="Cancel"/>, drops the result of the one before. A load still running after a frame
/// is said in the window, so a big file never leaves the player wondering.
/// </summary>
public sealed class SongLoader : Component
{
    public Notice? Notice;

    /// <summary>Runs a request's reading and parsing away from the frames.</summary>
    public Func<Action, Task> RunInBackground = work => Task.Run(work);

    /// <summary>Told when a load begins or ends (ready, refused or dropped).</summary>
    public CallbackList OnChanged = new();

    private readonly ConcurrentQueue<(int Ticket, Action Finish)> _finished = new();
    private int _ticket;
    private long _askedAt;
    private string? _loadingLine;

    /// <summary>The song being made ready, if it is one of the browser's; null when none is or it is not listed yet.</summary>
    public RawResource? Pending { get; private set; }

    public bool IsLoading { get; private set; }

    /// <summary>
    /// Runs <paramref name="prepare"/> in the background, then <paramref name="ready"/> with its result in a
    /// frame, or <paramref name="refused"/> when it threw an <see cref="InvalidDataException"/>. Any load
    /// before it is dropped.
    /// </summary>
    public void Load<T>(string title, RawResource? song, Func<T> prepare, Action<T> ready, Action<InvalidDataException> refused)
    {
        Drop();
        var ticket = _ticket;
        Pending = song;
        IsLoading = true;
        _askedAt = Clock.FrameCount;
        _loadingLine = $"Loading {title}…";
        RunInBackground(() => _finished.Enqueue((ticket, Prepared(prepare, ready, refused))));
        OnChanged.Fire();
    }

    /// <summary>Drops the running load, if any: its result is never handed on.</summary>
    public void Cancel()
    {
        if (!IsLoading) return;
        Drop();
        OnChanged.Fire();
    }

    protected override void OnFrame()
    {
        while (_finished.TryDequeue(out var done))
        {
            if (done.Ticket != _ticket || !IsLoading) continue;
            Drop();
            done.Finish();
            OnChanged.Fire();
        }
        if (IsLoading && _loadingLine is { } line && Clock.FrameCount > _askedAt + 1)
        {
            Notice?.Show(line);
            _askedAt = long.MaxValue;
        }
    }

    // Whatever the work comes to, it is finished on the main thread; a fault other than a refusal is thrown there.
    private static Action Prepared<T>(Func<T> prepare, Action<T> ready, Action<InvalidDataException> refused)
    {
        try
        {
            var result = prepare();
            return () => ready(result);
        }
        catch (InvalidDataException refusal)
        {
            return () => refused(refusal);
        }
        catch (Exception fault)
        {
            var captured = ExceptionDispatchInfo.Capture(fault);
            return captured.Throw;
        }
    }

    private void Drop()
    {
        _ticket++;
        Pending = null;
        IsLoading = false;
        // The line saying a dropped or finished load is on its way goes with it.
        if (_loadingLine is not null && Notice?.Shown == _loadingLine) Notice.Hide();
        _loadingLine = null;
    }
}
