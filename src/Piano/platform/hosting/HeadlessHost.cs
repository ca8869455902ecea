using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// Runs a scene without a window: frames stepped with a chosen length, audio pulled from the mixer
/// on demand. Tests and offline tools build their scene on <see cref="Scene"/>, then step.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameSeconds = 1f / 60f;

    /// <param name="settingsFolder">Where settings are stored; when null a fresh temporary folder (made on the first write), never the user's.</param>
    public HeadlessHost(int width = 1280, int height = 720, int sampleRate = 48000, string? settingsFolder = null)
    {
        Scene = new Scene();
        Scene.Settings = new SettingsStore(settingsFolder ?? FreshTemporaryFolder(), Scene.Log);
        Scene.Screen.SetSize(width, height);
        Scene.Mixer.SampleRate = sampleRate;
    }

    public Scene Scene { get; }

    public Clock Clock => Scene.Clock;

    /// <summary>Runs one frame lasting <paramref name="seconds"/> of real time.</summary>
    public void Step(float seconds = DefaultFrameSeconds) => Scene.Loop.Step(seconds);

    public void StepFrames(int count, float seconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < count; i++) Step(seconds);
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float frameSeconds = DefaultFrameSeconds)
    {
        var frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-4);
        StepFrames(frames, frameSeconds);
    }

    // Input is queued and applied at the start of the next Step. Points are screen pixels, origin lower left, y up.
    public void PointerDown(float x, float y, int pointerId = 0) => Scene.Input.PointerDown(pointerId, new Vector2(x, y));
    public void PointerMove(float x, float y, int pointerId = 0) => Scene.Input.PointerMove(pointerId, new Vector2(x, y));
    public void PointerUp(float x, float y, int pointerId = 0) => Scene.Input.PointerUp(pointerId, new Vector2(x, y));
    public void PointerDown(Vector2 point, int pointerId = 0) => Scene.Input.PointerDown(pointerId, point);
    public void PointerMove(Vector2 point, int pointerId = 0) => Scene.Input.PointerMove(pointerId, point);
    public void PointerUp(Vector2 point, int pointerId = 0) => Scene.Input.PointerUp(pointerId, point);
    public void KeyDown(Key key) => Scene.Input.KeyDown(key);
    public void KeyUp(Key key) => Scene.Input.KeyUp(key);
    public void TypeText(string text) => Scene.Input.TypeText(text);
    public void Paste(string text) => Scene.Input.Paste(text);
    public void DropFile(string path) => Scene.Input.DropFile(path);

    /// <summary>Presses and releases at a node's screen point, one frame each.</summary>
    public void Click(SceneNode node)
    {
        var point = ScreenPoint.Of(node) ?? throw new InvalidOperationException($"\"{node.Name}\" has no hit area on screen.");
        PointerDown(point);
        Step();
        PointerUp(point);
        Step();
    }

    /// <summary>Renders <paramref name="frames"/> stereo frames of what the listener hears.</summary>
    public float[] RenderAudio(int frames)
    {
        var output = new float[frames * 2];
        Scene.Mixer.Render(output);
        return output;
    }

    private static string FreshTemporaryFolder() =>
        Path.Combine(Path.GetTempPath(), "velto-piano-settings-" + Guid.NewGuid().ToString("N"));

    public void RenderAudio(Span<float> interleavedStereo) => Scene.Mixer.Render(interleavedStereo);
}
