using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using Piano.Desktop.Audio;
using Piano.Desktop.Cli;
using Piano.Desktop.Drawing;
using Piano.Desktop.Input;
using Piano.Desktop.Script;
using Piano.Platform;
using Raylib_cs;

namespace Piano.Desktop;

/// <summary>
/// The Raylib window running the engine's frame loop: feeds mouse, keyboard and script into the
/// input model, steps the scene, draws it (3D, then UI), and plays the mixer through the sound
/// device. Frames are paced at 60 Hz by the host itself: while it waits for the next frame it polls
/// input, and a key or button that goes down or up then steps the scene at once, so its note reaches
/// the synthesizer without waiting for the frame (the picture follows with the next frame). Script and
/// listing coordinates are window pixels from the top left. Disposing closes each resource exactly once.
/// </summary>
public sealed class DesktopHost : IScriptHost, IDisposable
{
    private readonly Scene _scene;
    /// <summary>The smallest window the layout is made for.</summary>
    public const int MinimumWidth = 800;
    public const int MinimumHeight = 600;

    private readonly DesktopOptions _options;
    private readonly TextWriter _log;
    private readonly TextWriter _errors;
    private readonly PointerFeed _pointer = new();
    private readonly KeyboardFeed _keyboard = new();
    private readonly DesktopAudio _audio;
    private readonly FontLibrary _fonts;
    private readonly SceneDrawer _sceneDrawer;
    private readonly UiDrawer _uiDrawer;
    private readonly Stopwatch _sinceFirstFrame = new();
    private readonly Stopwatch _frameClock = new();
    private readonly Stopwatch _stepClock = new();
    // Frames per second the host paces itself to.
    private const int FrameRate = 60;
    // How often input is polled between the frame's own work: a key waits at most this long to be seen.
    private static readonly long InputPollTicks = TimeSpan.TicksPerMillisecond / 4;
    // Ten seconds: loading, the first songs and panels, the code's first runs are left out.
    private readonly FrameAllocationMeter _allocation = new(10 * FrameRate);
    private readonly GpuFence? _fence;
    private string? _pendingShot;
    private volatile bool _quitRequested;
    private bool _disposed;

    public DesktopHost(Scene scene, DesktopOptions options, TextWriter log, TextWriter errors)
    {
        _scene = scene;
        _options = options;
        _log = log;
        _errors = errors;
        scene.Log.Echo = errors;

        // The C library's environment is changed only while no native thread may read it (the sound server's starts next).
        SoftwareRasteriserThreads.Limit();
        // Sound first: a sound server may take a moment before a new stream really flows.
        _audio = DesktopAudio.Open(errors, options.AudioPeriodFrames);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        (Renderer, Msaa) = GameWindow.Open(Math.Max(options.Width, MinimumWidth), Math.Max(options.Height, MinimumHeight), options.Fullscreen, options.Msaa);
        WindowLoss.Watch();
        MouseButtonEvents.Install();
        _fence = GpuFence.TryCreate();

        _fonts = new FontLibrary();
        _sceneDrawer = new SceneDrawer();
        _uiDrawer = new UiDrawer(_fonts);
        scene.Mixer.SampleRate = _audio.SampleRate;
        scene.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public int FramesDrawn { get; private set; }

    /// <summary>The OpenGL renderer's name, as the driver gives it.</summary>
    public string Renderer { get; }

    /// <summary>Whether the window was opened with multisample anti-aliasing.</summary>
    public bool Msaa { get; }

    /// <summary>The sound device's count of buffers and late buffers; null when the game runs silently.</summary>
    public AudioLatenessMeter? AudioMeter => _audio.Lateness;

    /// <summary>CPU time of the last frame's work (input, scene step, draw submission), without the wait for the display.</summary>
    public TimeSpan LastFrameWork { get; private set; }

    public void Run(IReadOnlyList<ScriptAction> script)
    {
        var player = new ScriptPlayer(script, this, _errors);
        // While the game plays, a full collection runs in the background only: one that held every thread,
        // the audio thread too, for tens of milliseconds would be heard.
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        _audio.Start(_scene.Mixer.Render, _options.RecordAudioPath);
        var period = Stopwatch.Frequency / FrameRate;
        var nextFrame = Stopwatch.GetTimestamp();
        while (true)
        {
            var last = _quitRequested || Raylib.WindowShouldClose() || WindowLoss.Lost || FramesDrawn + 1 == _options.Frames;
            if (FramesDrawn == 0) _sinceFirstFrame.Start();
            _allocation.FrameStarts(FramesDrawn);
            player.Advance(_sinceFirstFrame.Elapsed.TotalSeconds);
            RunFrame(last && _options.ScreenshotPath is not null ? _options.ScreenshotPath : null);
            if (!last)
            {
                // A frame that ran long is not made up for: the next one is due a period after now.
                nextFrame = Math.Max(nextFrame + period, Stopwatch.GetTimestamp());
                WaitForFrame(nextFrame);
                continue;
            }
            if (WindowLoss.Lost) _errors.WriteLine($"velto-piano: {WindowLoss.Reason}; ending.");
            // Listed as the run ends, so the listing shows the piano rather than the loading screen.
            if (_options.ListNodes) ListNodes();
            if (_options.AudioReport) ReportAudio();
            break;
        }
    }

    /// <summary>One frame: input, scene step, drawing; saves a screenshot of it when asked.</summary>
    public void RunFrame(string? screenshotPath = null)
    {
        _frameClock.Restart();
        // Raylib polled input at the end of the last frame and it was sampled then: only the script is new.
        _scene.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _pointer.Sample(_scene.Input, _scene.Screen.Height);
        _keyboard.SendScripted(_scene.Input);
        SampleDroppedFiles();
        StepScene();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(SceneDrawer.Background(_scene));
        _sceneDrawer.Draw(_scene);
        _uiDrawer.Draw(_scene);
        SaveShot(_pendingShot);
        _pendingShot = null;
        SaveShot(screenshotPath);
        LastFrameWork = _frameClock.Elapsed;
        WhileTheRendererWorks();
        Raylib.EndDrawing(); // also polls input
        FramesDrawn++;
        if (SampleInput()) StepScene();
    }

    /// <summary>
    /// Until <paramref name="due"/> (a <see cref="Stopwatch"/> timestamp): polls input every quarter of a
    /// millisecond and steps the scene as soon as a key or button went down or up.
    /// </summary>
    private void WaitForFrame(long due)
    {
        while (true)
        {
            var left = due - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            Thread.Sleep(TimeSpan.FromTicks(Math.Min(InputPollTicks, left * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
            PollInput();
        }
    }

    /// <summary>
    /// Polls input while the renderer makes the picture just submitted, so the swap that follows waits
    /// little; bounded, so a renderer that never reports finishing only costs the wait once a frame.
    /// </summary>
    private void WhileTheRendererWorks()
    {
        if (_fence is null) return;
        _fence.Submit();
        var due = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 20;
        while (!_fence.IsDone && Stopwatch.GetTimestamp() < due)
        {
            Thread.Sleep(TimeSpan.FromTicks(InputPollTicks));
            PollInput();
        }
    }

    /// <summary>Polls the window system and steps the scene at once when a key or button went down or up.</summary>
    private void PollInput()
    {
        Raylib.PollInputEvents();
        // Raylib forgets a close request at its next poll, and several polls come between two frames.
        if (Raylib.WindowShouldClose()) _quitRequested = true;
        if (SampleInput()) StepScene();
    }

    /// <summary>Hands what input did in the last poll to the scene (once per poll); true when a key or button went down or up.</summary>
    private bool SampleInput()
    {
        _scene.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var pressed = _pointer.Sample(_scene.Input, _scene.Screen.Height);
        return _keyboard.Sample(_scene.Input) | pressed;
    }

    /// <summary>Steps the scene by the real time since its last step (the first step lasts nothing).</summary>
    private void StepScene()
    {
        var delta = _stepClock.IsRunning ? (float)_stepClock.Elapsed.TotalSeconds : 0f;
        _stepClock.Restart();
        _scene.Loop.Step(delta);
        if (_scene.Input.GetKeyDown(Key.F11)) Raylib.ToggleBorderlessWindowed();
    }

    public bool TryLocateNode(string name, out Vector2 centre, out string problem)
    {
        centre = default;
        var node = _scene.Find(name);
        problem = node is null ? "no node has this name"
            : !node.ActiveInHierarchy ? "the node is inactive"
            : WindowCentre(node) is not null ? "" : "the node has no hit area";
        if (problem.Length > 0) return false;
        centre = WindowCentre(node!)!.Value;
        return true;
    }

    public void PointerDown(Vector2 position) => _pointer.ScriptDown(position);

    public void PointerMove(Vector2 position) => _pointer.ScriptMove(position);

    public void PointerUp() => _pointer.ScriptUp();

    public void KeyDown(KeyboardKey key) => _keyboard.ScriptKeyDown(key);

    public void KeyUp(KeyboardKey key) => _keyboard.ScriptKeyUp(key);

    public void TypeText(string text) => _keyboard.ScriptType(text);

    public void SaveScreenshot(string path) => _pendingShot = path;

    public void DropFile(string path) => _scene.Input.DropFile(Path.GetFullPath(path));

    public void ResizeWindow(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>Asks the game to end after the frame under way; safe from any thread (signals arrive on their own).</summary>
    public void Quit() => _quitRequested = true;

    public bool QuitRequested => _quitRequested;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Piano.Online.ChildProcesses.EndAll();
        _audio.Dispose();
        _uiDrawer.Dispose();
        _sceneDrawer.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// A line with the window's size, then every node with a hit area: name, 3D or UI, window centre in
    /// pixels, active or inactive, and whether a pointer there reaches it ("reachable") or something on
    /// top takes it ("covered"; "-" for an inactive node or a hit area switched off).
    /// </summary>
    public void ListNodes()
    {
        _log.WriteLine($"window\t{_scene.Screen.Width}x{_scene.Screen.Height}");
        var nodes = new List<SceneNode>();
        foreach (var root in _scene.Roots) Collect(root, nodes);
        foreach (var node in nodes)
        {
            var kind = node.GetComponent<UiRect>() is not null ? "UI" : "3D";
            var point = ScreenPoint.Of(node);
            var where = point is { } p ? string.Create(CultureInfo.InvariantCulture, $"{p.X:F0} {_scene.Screen.Height - p.Y:F0}") : "- -";
            var active = node.ActiveInHierarchy;
            var hitOff = node.GetComponent<BoxHitArea>() is { Enabled: false };
            var reach = !active || point is null || hitOff ? "-" : _scene.Input.Pick(point.Value) == node ? "reachable" : "covered";
            _log.WriteLine($"{node.Name}\t{kind}\t{where}\t{(active ? "active" : "inactive")}\t{reach}");
        }
    }

    private void ReportAudio()
    {
        if (AudioMeter is not { } meter)
        {
            _log.WriteLine("audio: no sound device, nothing was played");
            return;
        }
        var report = string.Create(CultureInfo.InvariantCulture,
            $"audio: {meter.Callbacks} buffers, {meter.SecondsDelivered:F1} s of sound, {meter.LateBuffers} underruns " +
            $"(buffers more than {meter.LateMilliseconds:0.#} ms late), worst lateness {meter.WorstLatenessMilliseconds:F1} ms; {_audio.Description}; " +
            // A collection holds the audio thread too: the first place to look when buffers came late.
            $"garbage collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (generation 0/1/2) after {GC.GetTotalAllocatedBytes() / (1024.0 * 1024):F0} MiB allocated, all threads held {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in all; {_allocation}");
        if (meter.LateBuffers > 0)
            report += "; late at " + string.Join(", ", meter.LateTimes.Select(t => t.ToString("F1", CultureInfo.InvariantCulture) + " s")) + " after the sound started";
        _log.WriteLine(report);
    }

    private void SampleDroppedFiles()
    {
        if (!Raylib.IsFileDropped()) return;
        var files = Raylib.LoadDroppedFiles();
        try
        {
            unsafe
            {
                for (var i = 0; i < files.Count; i++)
                    _scene.Input.DropFile(Utf8StringUtils.GetUTF8String((sbyte*)files.Paths[i]));
            }
        }
        finally
        {
            Raylib.UnloadDroppedFiles(files);
        }
    }

    private static void Collect(SceneNode node, List<SceneNode> into)
    {
        if (node.GetComponent<BoxHitArea>() is not null || node.GetComponent<UiRect>() is { HitTarget: true }) into.Add(node);
        foreach (var child in node.Children) Collect(child, into);
    }

    private Vector2? WindowCentre(SceneNode node) =>
        ScreenPoint.Of(node) is { } p ? new Vector2(p.X, _scene.Screen.Height - p.Y) : null;

    private void SaveShot(string? path)
    {
        if (path is null) return;
        if (!Screenshot.Save(path)) _errors.WriteLine(Log.Printable($"velto-piano: could not save the screenshot {path}"));
    }
}
