namespace Piano.Platform;

/// <summary>
/// An object of the scene: a name, an active flag, a place in the hierarchy, a transform and components.
/// Create nodes through <see cref="Scene.CreateNode"/> or <see cref="CreateChild"/>.
/// </summary>
public sealed partial class SceneNode
{
    private readonly List<SceneNode> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneNode(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public SceneNode? Parent { get; private set; }

    public IReadOnlyList<SceneNode> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept when the scene loads new content.</summary>
    public bool KeptAlive { get; private set; }

    /// <summary>The node's own flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeSelf && (Parent is null || Parent.ActiveInHierarchy) && !IsDestroyed;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var before = ActiveInHierarchy;
        _activeSelf = active;
        if (before != ActiveInHierarchy) Scene.Lifecycle.RefreshSubtree(this);
    }

    public SceneNode CreateChild(string name) => Scene.CreateNode(name, this);

    /// <summary>Moves the node under <paramref name="parent"/> (null: a root), keeping its world pose unless told otherwise.</summary>
    public void SetParent(SceneNode? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        if (parent is not null && (parent.Scene != Scene || parent.IsSelfOrDescendantOf(this)))
            throw new InvalidOperationException($"\"{Name}\" cannot be placed under \"{parent.Name}\".");
        var before = ActiveInHierarchy;
        var worldPosition = Position;
        var worldRotation = Rotation;
        Detach();
        Attach(parent);
        if (keepWorldPose)
        {
            Position = worldPosition;
            Rotation = worldRotation;
        }
        if (before != ActiveInHierarchy) Scene.Lifecycle.RefreshSubtree(this);
    }

    /// <summary>Keeps this node (made a root if needed) when the scene loads new content.</summary>
    public void KeepAlive()
    {
        if (Parent is not null) SetParent(null);
        KeptAlive = true;
    }

    /// <summary>Destroys the node, its children and their components at once.</summary>
    public void Destroy() => Scene.DestroyNode(this);

    public bool IsSelfOrDescendantOf(SceneNode ancestor)
    {
        for (var node = this; node is not null; node = node.Parent)
            if (node == ancestor) return true;
        return false;
    }

    /// <summary>The first descendant (depth first, self excluded) with this name, or null.</summary>
    public SceneNode? FindDescendant(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var found = child.FindDescendant(name);
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;

    internal void Attach(SceneNode? parent)
    {
        Parent = parent;
        if (parent is null) Scene.AddRoot(this);
        else parent._children.Add(this);
    }

    internal void Detach()
    {
        if (Parent is null) Scene.RemoveRoot(this);
        else Parent._children.Remove(this);
        Parent = null;
    }

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;

    internal void AttachComponent(Component component)
    {
        component.Node = this;
        _components.Add(component);
    }
}
