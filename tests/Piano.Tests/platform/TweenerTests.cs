/*
 * Checks that tweens move, turn, colour and fade their targets in game time and finish cleanly.
 * Button supplies a host and a node resting at Y = 1, with the clock already at 0.05. The tests
 * start tweens on the scene's Tweener, which advances as the host steps, and then read the
 * target's values and the completions.
 */
using System.Numerics;
using Piano.Platform;

namespace Piano.Tests.Platform;

public class TweenerTests
{
    private static (HeadlessHost host, SceneNode button) Button()
    {
        var host = new HeadlessHost();
        var button = host.Scene.CreateNode("PowerButton");
        button.LocalPosition = new Vector3(0, 1f, 0);
        host.Step(0.05f);
        return (host, button);
    }

    [Fact]
    public void ReleaseStartedDuringPressShowsOverItEndsAtRestAndBothCompletionsFire()
    {
        var (host, button) = Button();
        var tweener = host.Scene.Tweener;
        var completions = new List<string>();
        tweener.MoveLocalY(button, 0.9f, 0.5f).OnComplete(() => completions.Add($"press@{host.Clock.Time:0.00}"));
        host.StepFrames(5, 0.05f); // 0.25 s
        // Half the press has passed, and OutQuad gives 1 - 0.5² = 0.75, so Y is about 0.925.
        var pressedSoFar = button.LocalPosition.Y;
        // The press is not stopped: both tweens write Y until it ends. The press runs from 0.05 to
        // 0.55 and the release from 0.30 to 0.80, the times expected below.
        tweener.MoveLocalY(button, 1.0f, 0.5f).OnComplete(() => completions.Add($"release@{host.Clock.Time:0.00}"));
        host.StepFrames(1, 0.05f);
        Assert.True(button.LocalPosition.Y > pressedSoFar, "the later tween writes last, so the release shows");

        host.StepFrames(10, 0.05f); // to 0.8 s

        Assert.Equal(1.0f, button.LocalPosition.Y, 6);
        Assert.Equal(new[] { "press@0.55", "release@0.80" }, completions);
        Assert.Equal(0, tweener.RunningCount);
    }

    [Fact]
    public void DefaultEasingIsOutQuadInGameTime()
    {
        var (host, button) = Button();
        host.Scene.Tweener.MoveTo(button, new Vector3(0, 3f, 0), 1f);
        host.Clock.TimeScale = 0.5f;
        host.StepFrames(10, 0.1f); // half a game second
        Assert.Equal(1f + 2f * 0.75f, button.Position.Y, 4);
        // The earlier move still runs and holds X at 0; this tween started later and so writes
        // after it. Five frames at half speed make 0.25 game seconds, hence X = 0.25.
        var linear = host.Scene.Tweener.MoveLocalX(button, 1f, 1f).SetEasing(Easing.Linear);
        host.StepFrames(5, 0.1f);
        Assert.Equal(0.25f, button.LocalPosition.X, 4);
        Assert.False(linear.IsComplete);
    }

    [Fact]
    public void RotationTakesTheShortestWayAndArrivesExactly()
    {
        var (host, node) = Button();
        node.EulerAngles = new Vector3(0, 350, 0);
        host.Scene.Tweener.RotateTo(node, new Vector3(0, 10, 0), 1f).SetEasing(Easing.Linear);
        host.StepFrames(5, 0.1f);
        Assert.InRange(node.EulerAngles.Y, 359f, 361f); // half-way through 20°, not through 340°
        // Eleven frames in all go one past the end, so rounding in the summed time cannot leave
        // the tween unfinished.
        host.StepFrames(6, 0.1f);
        Assert.Equal(10f, node.EulerAngles.Y, 2);
    }

    [Fact]
    public void ColourAndAlphaTweensAndZeroDurationSetAtOnce()
    {
        var (host, node) = Button();
        var material = new Material("Body", Color.White);
        var image = node.AddComponent<UiImage>();
        host.Scene.Tweener.ColorTo(material, Color.Black, 0.5f);
        host.Scene.Tweener.FadeTo(image, 0f, 0f);
        host.Step(0.05f);
        Assert.Equal(0f, image.Alpha);
        host.StepFrames(10, 0.05f);
        // Exact equality holds only if the last write is the target itself and not a blend close
        // to it.
        Assert.Equal(Color.Black, material.Color);
    }

    [Fact]
    public void TweenOnADestroyedNodeEndsSilentlyAndCompletionErrorsAreLogged()
    {
        var (host, node) = Button();
        var other = host.Scene.CreateNode("Other");
        var fired = false;
        host.Scene.Tweener.MoveLocalZ(node, 3f, 0.2f).OnComplete(() => fired = true);
        host.Scene.Tweener.MoveLocalZ(other, 3f, 0.1f).OnComplete(() => throw new InvalidOperationException("bad callback"));
        host.Step(0.05f);
        node.Destroy();
        // These frames pass the end of both tweens. The destroyed node's completion must stay
        // silent, and the other's exception must go to the log without escaping from the step.
        host.StepFrames(5, 0.05f);
        Assert.False(fired);
        Assert.Equal(3f, other.LocalPosition.Z);
        Assert.Contains(host.Scene.Log.Entries, e => e.Message.Contains("bad callback"));
    }
}
