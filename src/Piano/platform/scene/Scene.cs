namespace Piano.Platform;

/// <summary>
/// The loaded scene: its root nodes and the services its components reach (clock, log, screen,
/// resources, audio). Build it, then <see cref="Start"/> it (the host does so on the first frame):
/// components added before the start are created together, in the order they were added.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneNode> _roots = new();
    private int _creationHolds;
    private SettingsStore? _settings;

    public Scene()
    {
        Lifecycle = new SceneLifecycle(this);
        Tasks = new TaskScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Loop = new FrameLoop(this);
        Input = new Input(this);
        Tweener = new Tweener(this);
        Layout = new UiLayout(this);
    }

    public Clock Clock { get; } = new();
    public Log Log { get; } = new();
    public Screen Screen { get; } = new();
    public Resources Resources { get; set; } = Resources.BesideBinary();
    public AudioMixer Mixer { get; } = new();
    public FrameLoop Loop { get; }
    public Input Input { get; }

    /// <summary>Messages of MIDI instruments, handed on from their reader threads.</summary>
    public MidiIn Midi { get; } = new();

    public Tweener Tweener { get; }
    public UiLayout Layout { get; }

    /// <summary>Stored settings; by default the user's config folder (the headless host gives a temporary one).</summary>
    public SettingsStore Settings
    {
        get => _settings ??= new SettingsStore(SettingsStore.DefaultFolder(), Log);
        set => _settings = value;
    }

    public IReadOnlyList<SceneNode> Roots => _roots;

    public bool IsRunning { get; private set; }

    internal SceneLifecycle Lifecycle { get; }
    internal TaskScheduler Tasks { get; }
    internal DelayedCalls DelayedCalls { get; }
    internal bool CreationHeld => !IsRunning || _creationHolds > 0;

    public SceneNode CreateNode(string name, SceneNode? parent = null)
    {
        if (parent is not null && parent.Scene != this) throw new ArgumentException("The parent belongs to another scene.", nameof(parent));
        var node = new SceneNode(this, name);
        node.Attach(parent);
        return node;
    }

    /// <summary>Creates every component added so far and lets the frame loop run.</summary>
    public void Start()
    {
        if (IsRunning) return;
        IsRunning = true;
        Lifecycle.CreateAwaiting();
    }

    /// <summary>
    /// Loads new content: destroys every root not kept alive, then runs <paramref name="build"/>;
    /// the components it adds are created together once it returns.
    /// </summary>
    public void Load(Action<Scene> build)
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count && !_roots[i].KeptAlive) _roots[i].Destroy();
        HoldCreation();
        try { build(this); }
        finally { ReleaseCreation(); }
        Layout.Invalidate();
    }

    /// <summary>A deep copy of <paramref name="template"/> (nodes, poses, flags, components) under <paramref name="parent"/>.</summary>
    public SceneNode Instantiate(SceneNode template, SceneNode? parent = null)
    {
        HoldCreation();
        try { return NodeCopier.Copy(template, parent); }
        finally { ReleaseCreation(); }
    }

    /// <summary>The first node with this name, depth first from the roots; null if none.</summary>
    public SceneNode? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name) return root;
            var found = root.FindDescendant(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first component of type T on an active node, depth first from the roots.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var root in _roots) root.GetComponentsInChildren(found, includeInactive);
        return found;
    }

    internal void HoldCreation() => _creationHolds++;

    internal void ReleaseCreation()
    {
        _creationHolds--;
        if (!CreationHeld) Lifecycle.CreateAwaiting();
    }

    internal void DestroyNode(SceneNode node)
    {
        if (node.IsDestroyed) return;
        Lifecycle.Destroy(node);
        node.Detach();
    }

    internal void AddRoot(SceneNode node) => _roots.Add(node);

    internal void RemoveRoot(SceneNode node) => _roots.Remove(node);
}
