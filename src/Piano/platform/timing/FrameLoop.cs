namespace Piano.Platform;

/// <summary>
/// One frame of the scene, driven by a host: clocks → UI layout (when the screen changed size) → input → first frames → per-frame calls →
/// due delayed calls and tasks → tweens. Drawing follows, by the host. Allocation-free in steady state.
/// </summary>
public sealed class FrameLoop
{
    private readonly Scene _scene;

    internal FrameLoop(Scene scene) => _scene = scene;

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public void Step(float realSeconds)
    {
        _scene.Start();
        _scene.Clock.Advance(realSeconds);
        _scene.Mixer.ReportErrors(_scene.Log);
        _scene.Layout.Refresh();
        _scene.Input.ApplyQueued();
        _scene.Lifecycle.RunFirstFrames();
        _scene.Lifecycle.RunFrames();
        _scene.DelayedCalls.RunDue();
        _scene.Tasks.RunDue();
        _scene.Tweener.Update();
        _scene.Lifecycle.ForgetDestroyed();
    }
}
