/*
 * Drives each component through its hooks, using flags stored on the component to know what has
 * already run. Register either refreshes a component at once or queues it while creation is held;
 * Refresh then creates, enables or disables it as its node and switch require. Enabling queues it
 * for RunFirstFrames, and RunFrames passes over it until that has run. Destroy only marks
 * components, which stay in All until ForgetDestroyed removes them.
 */
namespace Piano.Platform;

/// <summary>
/// Decides when each component is created, enabled, disabled and destroyed, calls its hooks,
/// and keeps the list of components awaiting their first frame. Errors from hooks are logged.
/// </summary>
internal sealed class SceneLifecycle
{
    private readonly Scene _scene;
    private readonly List<Component> _awaitingCreation = new();
    private readonly List<Component> _awaitingFirstFrame = new();

    public SceneLifecycle(Scene scene) => _scene = scene;

    /// <summary>
    /// In registration order, which is also the order of frame hooks.
    /// </summary>
    public List<Component> All { get; } = new();

    /// <summary>
    /// Set by Destroy so that ForgetDestroyed can skip its scan when nothing has gone.
    /// </summary>
    private bool _anyDestroyed;

    public void Register(Component component)
    {
        All.Add(component);
        if (_scene.CreationHeld) _awaitingCreation.Add(component);
        else Refresh(component);
    }

    /// <summary>Creates every component registered while creation was held, in registration order.</summary>
    public void CreateAwaiting()
    {
        // A hook may instantiate a template, which queues more components and calls this method
        // again. The inner call works through the queue and clears it, so the live Count ends the
        // outer loop.
        for (var i = 0; i < _awaitingCreation.Count; i++) Refresh(_awaitingCreation[i]);
        _awaitingCreation.Clear();
    }

    /// <summary>Brings one component's state in line with its node's activity and its own switch.</summary>
    public void Refresh(Component component)
    {
        if (component.IsDestroyed) return;
        var node = component.Node;
        if (!component.Created)
        {
            // Not an error: the component stays uncreated until a later Refresh finds its node
            // active and creation released.
            if (!node.ActiveInHierarchy || _scene.CreationHeld) return;
            // Set before the hook, so a Refresh caused by OnCreate, such as a change of Enabled,
            // cannot create it twice.
            component.Created = true;
            Call(component, Hook.Create);
            if (component.IsDestroyed) return;
        }

        // Read after OnCreate, which may have changed the node's activity or the component's
        // switch. A disabled component on an active node is therefore created but not enabled.
        var active = node.ActiveInHierarchy;
        var shouldRun = active && component.Enabled;
        if (shouldRun && !component.IsActiveAndEnabled)
        {
            component.IsActiveAndEnabled = true;
            // Disabling and enabling again before the first frame does not queue it twice.
            if (!component.FirstFrameDone && !component.AwaitingFirstFrame)
            {
                component.AwaitingFirstFrame = true;
                _awaitingFirstFrame.Add(component);
            }
            Call(component, Hook.Enable);
        }
        else if (!shouldRun && component.IsActiveAndEnabled)
        {
            component.IsActiveAndEnabled = false;
            Call(component, Hook.Disable);
        }

        // Tasks live with their node's activity; a disabled component on an active node keeps them.
        if (!active) _scene.Tasks.StopAll(component);
    }

    public void RefreshSubtree(SceneNode node)
    {
        if (node.IsDestroyed) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++) Refresh(components[i]);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) RefreshSubtree(children[i]);
    }

    public void Destroy(SceneNode node)
    {
        // Marked before any hook runs, so a hook that destroys the same node again returns early
        // in Scene.DestroyNode.
        node.IsDestroyed = true;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed) continue;
            component.IsDestroyed = true;
            _anyDestroyed = true;
            _scene.Tasks.StopAll(component);
            _scene.DelayedCalls.CancelAll(component);
            // An enabled component gets Disable then Destroy, a created but disabled one only
            // Destroy, and one never created neither.
            if (component.IsActiveAndEnabled)
            {
                component.IsActiveAndEnabled = false;
                Call(component, Hook.Disable);
            }
            if (component.Created) Call(component, Hook.Destroy);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (!children[i].IsDestroyed) Destroy(children[i]);
    }

    public void RunFirstFrames()
    {
        for (var i = 0; i < _awaitingFirstFrame.Count; i++)
        {
            var component = _awaitingFirstFrame[i];
            // Cleared even when the component is skipped below, so one disabled before its turn
            // can queue again when next enabled.
            component.AwaitingFirstFrame = false;
            if (component.IsDestroyed || !component.IsActiveAndEnabled || component.FirstFrameDone) continue;
            component.FirstFrameDone = true;
            Call(component, Hook.FirstFrame);
        }
        _awaitingFirstFrame.Clear();
    }

    public void RunFrames()
    {
        for (var i = 0; i < All.Count; i++)
        {
            var component = All[i];
            // Components added during this pass are reached too, but wait because their first
            // frame has not run.
            if (component.IsActiveAndEnabled && component.FirstFrameDone && !component.IsDestroyed)
                Call(component, Hook.Frame);
        }
    }

    public void ForgetDestroyed()
    {
        if (!_anyDestroyed) return;
        _anyDestroyed = false;
        All.RemoveAll(static component => component.IsDestroyed);
    }

    /// <summary>
    /// Catching per hook lets the caller carry on. The flags stay set after an error, so a failed
    /// OnCreate is not retried and OnEnable can still follow.
    /// </summary>
    private void Call(Component component, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: component.RunCreate(); break;
                case Hook.Enable: component.RunEnable(); break;
                case Hook.FirstFrame: component.RunFirstFrame(); break;
                case Hook.Frame: component.RunFrame(); break;
                case Hook.Disable: component.RunDisable(); break;
                case Hook.Destroy: component.RunDestroy(); break;
            }
        }
        catch (Exception exception)
        {
            _scene.Log.Error(exception);
        }
    }

    private enum Hook
    {
        Create,
        Enable,
        FirstFrame,
        Frame,
        Disable,
        Destroy,
    }
}
