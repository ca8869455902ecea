using System.Collections;

namespace Piano.Platform;

/// <summary>
/// A behaviour attached to a scene node. Override the hooks you need:
/// <see cref="OnCreate"/> once, when the node is first active in a running scene (before any first frame);
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> whenever the component becomes (in)active;
/// <see cref="OnFirstFrame"/> before its first <see cref="OnFrame"/>; <see cref="OnDestroy"/> when its node goes.
/// The engine catches and logs an error thrown by any hook and goes on with the next handler.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The node this component is attached to.</summary>
    public SceneNode Node { get; internal set; } = null!;

    public Scene Scene => Node.Scene;

    public Clock Clock => Node.Scene.Clock;

    public string Name => Node.Name;

    public Tweener Tweener => Node.Scene.Tweener;

    public Input Input => Node.Scene.Input;

    /// <summary>The component's own switch; it runs only while enabled and its node is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Node is not null) Scene.Lifecycle.Refresh(this);
        }
    }

    /// <summary>True between OnEnable and OnDisable.</summary>
    public bool IsActiveAndEnabled { get; internal set; }

    /// <summary>True once its node has been destroyed; a destroyed component counts as none.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }
    internal bool FirstFrameDone { get; set; }
    internal bool AwaitingFirstFrame { get; set; }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public TimedTask StartTask(IEnumerator routine) => Scene.Tasks.Start(this, routine);

    /// <summary>Stops every task this component started.</summary>
    public void StopAllTasks() => Scene.Tasks.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once, <paramref name="seconds"/> of game time from now.</summary>
    public void Invoke(Action action, float seconds) => Scene.DelayedCalls.Add(this, action, seconds);

    /// <summary>Drops every delayed call this component scheduled.</summary>
    public void CancelInvokes() => Scene.DelayedCalls.CancelAll(this);

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void RunCreate() => OnCreate();
    internal void RunEnable() => OnEnable();
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunFrame() => OnFrame();
    internal void RunDisable() => OnDisable();
    internal void RunDestroy() => OnDestroy();

    /// <summary>A fresh copy for a node copied from a template; engine state is reset by the copier.</summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.Node = null!;
        copy.IsActiveAndEnabled = false;
        copy.IsDestroyed = false;
        copy.Created = false;
        copy.FirstFrameDone = false;
        copy.AwaitingFirstFrame = false;
        return copy;
    }
}
