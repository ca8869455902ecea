/*
 * Pins down when component hooks run and what becomes of nodes when a scene is stepped, copied or
 * replaced. Probe writes the name of each hook to a list supplied by the test, which is then
 * compared with the expected order. Creation waits until the scene has had its first Step and the
 * node is active; once both hold, adding a component creates and enables it within the
 * AddComponent call. The remaining tests cover errors in hooks, Instantiate with its references,
 * Load, and the ways to find nodes and components.
 */
using Piano.Platform;

namespace Piano.Tests.Platform;

public class LifecycleTests
{
    /// <summary>
    /// Records its hooks in order. Journal, Tag and OnCreateAction are set in the AddComponent
    /// callback, which runs before OnCreate, so even the first entry reaches the test's list.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Journal { get; set; } = new();
        public string Tag { get; set; } = "";
        public Action? OnCreateAction { get; set; }

        /// <summary>
        /// The entry is written before the action runs, so "create" is recorded even when the
        /// action destroys the node.
        /// </summary>
        protected override void OnCreate() { Journal.Add(Tag + "create"); OnCreateAction?.Invoke(); }
        protected override void OnEnable() => Journal.Add(Tag + "enable");
        protected override void OnFirstFrame() => Journal.Add(Tag + "first");
        protected override void OnFrame() => Journal.Add(Tag + "frame");
        protected override void OnDisable() => Journal.Add(Tag + "disable");
        protected override void OnDestroy() => Journal.Add(Tag + "destroy");
    }

    private sealed class Thrower : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("broken handler");
    }

    [Fact]
    public void HooksRunInOrderFromCreationToDestroy()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var node = host.Scene.CreateNode("A");
        node.AddComponent<Probe>(p => p.Journal = journal);
        Assert.Empty(journal); // nothing runs before the scene starts

        // The first step gives create, enable, first and frame; the second adds just another
        // frame.
        host.StepFrames(2);
        node.Destroy();
        host.Step();

        Assert.Equal(new[] { "create", "enable", "first", "frame", "frame", "disable", "destroy" }, journal);
        Assert.True(node.IsDestroyed);
        Assert.Empty(host.Scene.Roots);
    }

    [Fact]
    public void ComponentAddedWhileRunningIsCreatedAtOnceAndGetsFirstFrameBeforeFrame()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Step();
        var probe = host.Scene.CreateNode("Late").AddComponent<Probe>(p => p.Journal = journal);

        // Checked before the next Step: on a running scene these two hooks run inside
        // AddComponent, while "first" waits for the frame.
        Assert.Equal(new[] { "create", "enable" }, journal);
        host.Step();
        Assert.Equal(new[] { "create", "enable", "first", "frame" }, journal);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void InactiveNodeDefersCreationUntilActivatedAndDisablingPausesFrames()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var node = host.Scene.CreateNode("Hidden");
        // Deactivated before the probe is added, so that its creation is held back even though the
        // scene starts.
        node.SetActive(false);
        var probe = node.AddComponent<Probe>(p => p.Journal = journal);
        host.Step();
        Assert.Empty(journal);

        node.SetActive(true);
        host.Step();
        // One step passes while the probe is disabled and leaves no "frame". Enabling it again
        // brings "enable" and "frame", but "create" and "first" are not repeated.
        probe.Enabled = false;
        host.Step();
        probe.Enabled = true;
        host.Step();

        Assert.Equal(new[] { "create", "enable", "first", "frame", "disable", "enable", "frame" }, journal);
    }

    [Fact]
    public void ErrorInOneHandlerIsLoggedAndTheLoopGoesOn()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Scene.CreateNode("Bad").AddComponent<Thrower>();
        host.Scene.CreateNode("Good").AddComponent<Probe>(p => p.Journal = journal);

        host.StepFrames(2);

        // Two frames and two errors: the good component runs in both frames, and the failing one
        // is called again after its first exception.
        Assert.Equal(2, journal.Count(entry => entry == "frame"));
        var errors = host.Scene.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("broken handler", errors[0].Message);
    }

    [Fact]
    public void NodeDestroyedInsideItsOwnCreationIsGoneAtOnce()
    {
        var host = new HeadlessHost();
        host.Step();
        var journal = new List<string>();
        var node = host.Scene.CreateNode("Second");
        // The node is destroyed from within AddComponent, before the probe was enabled, so the
        // journal goes from "create" straight to "destroy" with no enable or disable between.
        node.AddComponent<Probe>(p => { p.Journal = journal; p.OnCreateAction = () => p.Node.Destroy(); });

        Assert.True(node.IsDestroyed);
        Assert.Null(host.Scene.Find("Second"));
        host.Step();
        Assert.Equal(new[] { "create", "destroy" }, journal);
    }

    [Fact]
    public void InstantiateCopiesDeeplyAndPointsInnerReferencesAtTheCopies()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var container = scene.CreateNode("Container");
        var template = scene.CreateNode("Item");
        var label = template.CreateChild("Label");
        label.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var outside = scene.CreateNode("Outside").AddComponent<Probe>();
        // Sets up the three cases to tell apart: a reference into the copied tree, one to a node
        // outside it, and one into the tree held in an array.
        var linker = template.AddComponent<Linker>(l => { l.Inner = label; l.Outer = outside; l.Many = new[] { label }; });
        linker.Clicked.Subscribe(() => { });
        // Switched off before the first step, so the template's own linker is never created; the
        // copy has to be activated separately.
        template.SetActive(false);
        host.Step();

        var copy = scene.Instantiate(template, container);
        copy.SetActive(true);

        var copiedLinker = copy.GetComponent<Linker>()!;
        var copiedLabel = copy.FindDescendant("Label")!;
        Assert.Same(container, copy.Parent);
        Assert.NotSame(label, copiedLabel);
        Assert.Same(copiedLabel, copiedLinker.Inner);
        Assert.Same(copiedLabel, copiedLinker.Many[0]);
        // Arrays are reference types, so this shows that the copy got an array of its own and that
        // redirecting its element left the template's untouched.
        Assert.Same(label, linker.Many[0]);
        // What lies outside the template is not copied, so both linkers point at the same object.
        Assert.Same(outside, copiedLinker.Outer);
        // The copy has a separate callback list that starts with the template's one subscriber;
        // later changes to either do not have to affect the other.
        Assert.NotSame(linker.Clicked, copiedLinker.Clicked);
        Assert.Equal(1, copiedLinker.Clicked.Count);
        Assert.Equal(label.LocalPosition, copiedLabel.LocalPosition);
        Assert.True(copiedLinker.WasCreated);
        Assert.False(linker.WasCreated); // the template stayed inactive
    }

    /// <summary>
    /// Holds the kinds of field that copying must treat differently. WasCreated is set from
    /// OnCreate alone and so shows which of the two linkers came to life.
    /// </summary>
    private sealed class Linker : Component
    {
        public SceneNode? Inner;
        public Component? Outer;
        public SceneNode[] Many = Array.Empty<SceneNode>();
        public CallbackList Clicked = new();
        public bool WasCreated;

        protected override void OnCreate() => WasCreated = true;
    }

    [Fact]
    public void LoadKeepsOnlyNodesKeptAliveAndCreatesNewContentTogether()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var kept = scene.CreateNode("Kept");
        kept.KeepAlive();
        var dropped = scene.CreateNode("Dropped");
        host.Step();

        var journal = new List<string>();
        scene.Load(s =>
        {
            var a = s.CreateNode("A").AddComponent<Probe>(p => { p.Journal = journal; p.Tag = "a."; });
            // Although the scene is already running, "built" comes before "a.create": inside Load
            // the hooks wait until the whole content has been built.
            journal.Add("built");
        });

        // No Step follows Load, so the old nodes must be gone by the time it returns.
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(new[] { "built", "a.create", "a.enable" }, journal);
        Assert.Equal(new[] { "Kept", "A" }, scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void FindsComponentsOnNodeInChildrenAndAnywhere()
    {
        var scene = new HeadlessHost().Scene;
        var root = scene.CreateNode("Root");
        var child = root.CreateChild("Child");
        var grandChild = child.CreateChild("GrandChild");
        var deep = grandChild.AddComponent<Probe>();

        // GetComponent looks at the node alone, whereas the search in children reaches the probe
        // two levels down.
        Assert.Null(root.GetComponent<Probe>());
        Assert.Same(deep, root.GetComponentInChildren<Probe>());
        Assert.Same(deep, scene.FindComponent<Probe>());
        // The probe sits one level below the node switched off, so it becomes inactive through its
        // parent. Component searches then skip it unless told otherwise, while Find still returns
        // its node by name.
        child.SetActive(false);
        Assert.Null(scene.FindComponent<Probe>());
        Assert.Same(deep, scene.FindComponent<Probe>(includeInactive: true));
        Assert.False(grandChild.ActiveInHierarchy);
        Assert.Same(grandChild, scene.Find("GrandChild"));
    }
}
