/*
 * Keeps callbacks taking zero to four typed arguments in five classes of the same shape, so a
 * change of behaviour in one has to be repeated in the others. Subscribe adds a delegate to a
 * private list, which is the object's only state; Fire walks that list by index on the caller's
 * stack, and Clear empties it. NodeCopier reaches DeepCopy through IDeepCopy when it copies a
 * component that holds such a list.
 */
namespace Piano.Platform;

// A multicast list of callbacks with fixed argument types. Subscribing appends; firing calls every
// subscriber in subscription order (those subscribed during a fire wait for the next fire); firing an
// empty list does nothing. A subscriber's error goes to whoever fired, like any other error of that event.
// Copies made from a template carry the same subscribers.

public sealed class CallbackList : IDeepCopy
{
    private readonly List<Action> _callbacks = new();

    public int Count => _callbacks.Count;

    /// <summary>
    /// A null is refused here, so Fire can call its entries unchecked. The same delegate added
    /// twice is kept twice and runs twice per fire.
    /// </summary>
    public void Subscribe(Action callback) => _callbacks.Add(callback ?? throw new ArgumentNullException(nameof(callback)));

    public void Clear() => _callbacks.Clear();

    public void Fire()
    {
        // Taken before the loop, so with two entries a third added by the first stays beyond the
        // limit. Indexing tolerates such changes, where a foreach over the list would throw. An
        // exception leaves the loop, and later callbacks are not called.
        var count = _callbacks.Count;
        for (var i = 0; i < count && i < _callbacks.Count; i++) _callbacks[i]();
    }

    object IDeepCopy.DeepCopy()
    {
        // The list is new but the delegates are shared: subscribing to or clearing the copy leaves
        // the template's list alone.
        var copy = new CallbackList();
        copy._callbacks.AddRange(_callbacks);
        return copy;
    }
}

public sealed class CallbackList<T1> : IDeepCopy
{
    private readonly List<Action<T1>> _callbacks = new();

    public int Count => _callbacks.Count;

    public void Subscribe(Action<T1> callback) => _callbacks.Add(callback ?? throw new ArgumentNullException(nameof(callback)));

    public void Clear() => _callbacks.Clear();

    public void Fire(T1 arg1)
    {
        var count = _callbacks.Count;
        for (var i = 0; i < count && i < _callbacks.Count; i++) _callbacks[i](arg1);
    }

    object IDeepCopy.DeepCopy()
    {
        var copy = new CallbackList<T1>();
        copy._callbacks.AddRange(_callbacks);
        return copy;
    }
}

public sealed class CallbackList<T1, T2> : IDeepCopy
{
    private readonly List<Action<T1, T2>> _callbacks = new();

    public int Count => _callbacks.Count;

    public void Subscribe(Action<T1, T2> callback) => _callbacks.Add(callback ?? throw new ArgumentNullException(nameof(callback)));

    public void Clear() => _callbacks.Clear();

    public void Fire(T1 arg1, T2 arg2)
    {
        var count = _callbacks.Count;
        for (var i = 0; i < count && i < _callbacks.Count; i++) _callbacks[i](arg1, arg2);
    }

    object IDeepCopy.DeepCopy()
    {
        var copy = new CallbackList<T1, T2>();
        copy._callbacks.AddRange(_callbacks);
        return copy;
    }
}

public sealed class CallbackList<T1, T2, T3> : IDeepCopy
{
    private readonly List<Action<T1, T2, T3>> _callbacks = new();

    public int Count => _callbacks.Count;

    public void Subscribe(Action<T1, T2, T3> callback) => _callbacks.Add(callback ?? throw new ArgumentNullException(nameof(callback)));

    public void Clear() => _callbacks.Clear();

    public void Fire(T1 arg1, T2 arg2, T3 arg3)
    {
        var count = _callbacks.Count;
        for (var i = 0; i < count && i < _callbacks.Count; i++) _callbacks[i](arg1, arg2, arg3);
    }

    object IDeepCopy.DeepCopy()
    {
        var copy = new CallbackList<T1, T2, T3>();
        // AddRange keeps the order, so the copy fires in the same sequence as its source.
        copy._callbacks.AddRange(_callbacks);
        return copy;
    }
}

public sealed class CallbackList<T1, T2, T3, T4> : IDeepCopy
{
    private readonly List<Action<T1, T2, T3, T4>> _callbacks = new();

    public int Count => _callbacks.Count;

    public void Subscribe(Action<T1, T2, T3, T4> callback) => _callbacks.Add(callback ?? throw new ArgumentNullException(nameof(callback)));

    public void Clear() => _callbacks.Clear();

    public void Fire(T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        var count = _callbacks.Count;
        // The second test covers a Clear during the fire: with entries A, B and C, a Clear inside
        // B leaves a live count of 0 at i = 2, so the loop ends before C.
        for (var i = 0; i < count && i < _callbacks.Count; i++) _callbacks[i](arg1, arg2, arg3, arg4);
    }

    object IDeepCopy.DeepCopy()
    {
        var copy = new CallbackList<T1, T2, T3, T4>();
        copy._callbacks.AddRange(_callbacks);
        return copy;
    }
}
