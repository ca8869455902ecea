/*
 * Drives pointer and keyboard input through a HeadlessHost and checks which node is hit, which
 * handlers run in which order, and how long key states last. ThreeKeys builds the common scene,
 * whose probes write into one shared journal, so the order across keys can be compared as well.
 * The event tests turn nodes into screen points with At, send pointer calls, step the host and
 * then read the journal. The picking tests leave the events out and ask Input.Pick directly, after
 * changing the camera's projection or the shape of a box.
 */
using System.Numerics;
using Piano.Platform;

namespace Piano.Tests.Platform;

public class InputTests
{
    /// <summary>
    /// Writes down the pointer events its node receives. Enter and exit carry the pointer's id,
    /// which tells two fingers on one key apart.
    /// </summary>
    private sealed class KeyProbe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
    {
        /// <summary>
        /// Replaced through the AddComponent callback by a list shared between probes; a probe left
        /// with its own list would not show up in the test's journal.
        /// </summary>
        public List<string> Journal = new();
        public void OnPointerEnter(PointerEvent pointer) => Journal.Add($"enter {Name} #{pointer.PointerId}");
        public void OnPointerExit(PointerEvent pointer) => Journal.Add($"exit {Name} #{pointer.PointerId}");
        public void OnPointerDown(PointerEvent pointer) => Journal.Add($"down {Name}");
    }

    // Three 1×1×1 boxes at x = −2, 0, 2 in front of a camera at z = 10 looking down −Z, on a 1280×720 screen.
    private static (HeadlessHost host, List<string> journal, SceneNode[] keys, Camera camera) ThreeKeys()
    {
        var host = new HeadlessHost(1280, 720);
        var scene = host.Scene;
        var camera = scene.CreateNode("Camera").AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 4f; });
        camera.Node.LocalPosition = new Vector3(0, 0, 10);
        var journal = new List<string>();
        var keys = new SceneNode[3];
        for (var i = 0; i < 3; i++)
        {
            keys[i] = scene.CreateNode("Key" + i);
            keys[i].LocalPosition = new Vector3(-2 + 2 * i, 0, 0);
            keys[i].AddComponent<BoxHitArea>();
            keys[i].AddComponent<KeyProbe>(p => p.Journal = journal);
        }
        // Starts the scene, so the camera, hit areas and probes are live before a test sends its
        // first pointer event.
        host.Step();
        return (host, journal, keys, camera);
    }

    /// <summary>
    /// Throws when the node has no screen point, so a broken layout fails here and not as a
    /// puzzling miss later.
    /// </summary>
    private static Vector2 At(SceneNode node) => ScreenPoint.Of(node)!.Value;

    [Fact]
    public void HeldPointerSlidingAcrossThreeBoxesEntersAndExitsEachInTurn()
    {
        var (host, journal, keys, _) = ThreeKeys();
        host.PointerDown(At(keys[0]));
        host.Step();
        host.PointerMove((At(keys[0]) + At(keys[1])) / 2); // the gap between keys
        // This move and the one into the gap fall in the same frame, yet the exit from Key0 and
        // the entry into Key1 must both be reported, in that order.
        host.PointerMove(At(keys[1]));
        host.Step();
        host.PointerMove(At(keys[2]));
        host.Step();
        host.PointerUp(At(keys[2]));
        host.Step();

        // There is one "down", for the key where the press began; keys reached by sliding get an
        // enter without it.
        Assert.Equal(new[]
        {
            "enter Key0 #0", "down Key0", "exit Key0 #0", "enter Key1 #0", "exit Key1 #0", "enter Key2 #0", "exit Key2 #0",
        }, journal);
    }

    [Fact]
    public void SecondPointerEnteringAHeldBoxEntersAgainAndEachLiftExits()
    {
        var (host, journal, keys, _) = ThreeKeys();
        host.PointerDown(At(keys[1]), pointerId: 0);
        host.Step();
        host.PointerDown(At(keys[0]), pointerId: 1);
        // Pointer 0 still holds Key1 at this moment. The second pointer must produce its own enter
        // there, and lifting pointer 0 later must produce an exit for that id alone.
        host.PointerMove(At(keys[1]), pointerId: 1);
        host.Step();
        host.PointerUp(At(keys[1]), pointerId: 0);
        host.Step();

        Assert.Equal(new[]
        {
            "enter Key1 #0", "down Key1", "enter Key0 #1", "down Key0", "exit Key0 #1", "enter Key1 #1", "exit Key1 #0",
        }, journal);
        Assert.True(host.Scene.Input.IsPointerHeld(1));
    }

    [Fact]
    public void HoverWithoutPressDoesNothing()
    {
        var (host, journal, keys, _) = ThreeKeys();
        // No pointer is down, so the moves reach no handler, but the last one still sets the
        // pointer position.
        foreach (var key in keys) host.PointerMove(At(key));
        host.Step();
        Assert.Empty(journal);
        Assert.Equal(At(keys[2]), host.Scene.Input.PointerPosition);
    }

    [Fact]
    public void DisabledHitAreaReceivesNothing()
    {
        var (host, journal, keys, _) = ThreeKeys();
        // The hit area alone is switched off; the node and its probe stay active, so silence from
        // Key1 means that it was not hit.
        keys[1].GetComponent<BoxHitArea>()!.Enabled = false;
        host.PointerDown(At(keys[0]));
        // Moving onto the disabled box counts as leaving Key0, which gives the exit; the lift that
        // follows has nothing left to report.
        host.PointerMove(At(keys[1]));
        host.PointerUp(At(keys[1]));
        host.Step();
        Assert.Equal(new[] { "enter Key0 #0", "down Key0", "exit Key0 #0" }, journal);
    }

    [Fact]
    public void UiOnTopBlocksTheBoxBelowAndItsHandlerIsFoundUpTheTree()
    {
        var (host, journal, keys, _) = ThreeKeys();
        var point = At(keys[1]);
        var panel = host.Scene.CreateNode("Panel");
        // The panel is placed in screen coordinates, right over the middle key.
        panel.Position = new Vector3(point, 0);
        panel.AddComponent<UiRect>(r => r.Size = new Vector2(50, 50));
        panel.AddComponent<KeyProbe>(p => p.Journal = journal);
        // The label has no probe, so a press on it has to be passed up to the one on its parent.
        var label = panel.CreateChild("Label");
        label.AddComponent<UiRect>(r => r.Size = new Vector2(20, 20));

        host.PointerDown(point);
        host.PointerUp(point);
        host.Step();
        // Both rectangles have to get out of the way, the panel by refusing hits and the label by
        // being inactive, before the press can reach Key1.
        panel.GetComponent<UiRect>()!.HitTarget = false;
        label.SetActive(false);
        host.PointerDown(point);
        host.Step();

        Assert.Equal(new[] { "enter Panel #0", "down Panel", "exit Panel #0", "enter Key1 #0", "down Key1" }, journal);
    }

    public static TheoryData<string> Projections => new() { "orthographic", "perspective", "blend" };

    [Theory]
    [MemberData(nameof(Projections))]
    public void PickingFollowsTheCamerasCurrentMatrix(string projection)
    {
        var (host, _, keys, camera) = ThreeKeys();
        var aspect = 1280f / 720f;
        // Written out in full because the bare name Projections means the theory data property
        // inside this class.
        var ortho = Piano.Platform.Projections.Orthographic(-4 * aspect, 4 * aspect, -4, 4, 0.3f, 100);
        var perspective = Piano.Platform.Projections.Perspective(60, aspect, 0.3f, 100);
        camera.Projection = projection switch
        {
            "orthographic" => ortho,
            "perspective" => perspective,
            _ => Matrix4x4.Lerp(ortho, perspective, 0.5f),
        };
        // The front face is nearer than the centre, so the miss is tested well outside the half width.
        // Where key 2's centre (x = 2, 10 units ahead) lands, worked out by hand for the two pure matrices.
        var expectedX = projection switch
        {
            "orthographic" => (2f / (4 * aspect) + 1) / 2 * 1280,
            "perspective" => (2f / (10 * MathF.Tan(MathF.PI / 6) * aspect) + 1) / 2 * 1280,
            _ => camera.WorldToScreen(new Vector3(2, 0, 0)).X,
        };
        var input = host.Scene.Input;

        // For key 2 the hand-worked x is 820 in the orthographic case and about 765 in the
        // perspective one; 360 is half the screen height, where the keys lie. The blend takes its
        // x from the camera itself, so that case checks that picking and projection agree.
        Assert.Same(keys[2], input.Pick(new Vector2(expectedX, 360)));
        Assert.Equal(expectedX, At(keys[2]).X, 2);
        // Distance on screen from the key's centre to its right edge at x = 2.5. In the
        // orthographic case it is 45 pixels, so the hit is tried at 40.5 and the miss at 58.5.
        var halfKeyInPixels = MathF.Abs(camera.WorldToScreen(new Vector3(2.5f, 0, 0)).X - expectedX);
        Assert.Same(keys[2], input.Pick(new Vector2(expectedX + halfKeyInPixels * 0.9f, 360)));
        Assert.Null(input.Pick(new Vector2(expectedX + halfKeyInPixels * 1.3f, 360)));
        Assert.Same(keys[1], input.Pick(new Vector2(640, 360)));
    }

    [Fact]
    public void OrientedBoxIsPickedInItsOwnFrame()
    {
        var (host, _, keys, _) = ThreeKeys();
        keys[1].GetComponent<BoxHitArea>()!.Size = new Vector3(3, 0.2f, 0.2f);
        keys[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); // now tall and thin
        var camera = Camera.Main(host.Scene)!;
        // After the turn the box reaches 1.5 up and 0.1 sideways, so 1.3 above hits and 0.5 beside
        // misses. If picking ignored the rotation, both answers would be reversed.
        var above = camera.WorldToScreen(new Vector3(0, 1.3f, 0));
        var beside = camera.WorldToScreen(new Vector3(0.5f, 0, 0));
        Assert.Same(keys[1], host.Scene.Input.Pick(new Vector2(above.X, above.Y)));
        Assert.Null(host.Scene.Input.Pick(new Vector2(beside.X, beside.Y)));
    }

    [Fact]
    public void KeysReportDownAndUpOnlyInTheFrameTheyHappen()
    {
        var host = new HeadlessHost();
        var input = host.Scene.Input;
        host.KeyDown(Key.Z);
        host.Step();
        Assert.True(input.GetKeyDown(Key.Z));
        Assert.True(input.GetKey(Key.Z));
        // A frame without new input clears the "down" report, although the key is still held.
        host.Step();
        Assert.False(input.GetKeyDown(Key.Z));
        host.KeyUp(Key.Z);
        // Pressed and released within one frame: both reports must appear together, or a quick tap
        // would be lost.
        host.KeyDown(Key.Two);
        host.KeyUp(Key.Two);
        host.Step();
        Assert.True(input.GetKeyUp(Key.Z));
        Assert.False(input.GetKey(Key.Z));
        Assert.True(input.GetKeyDown(Key.Two) && input.GetKeyUp(Key.Two));
    }
}
