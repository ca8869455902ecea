using System.Diagnostics;
using System.Globalization;
using System.Numerics;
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
/// device. Script and listing coordinates are window pixels from the top left. Disposing closes each
/// resource exactly once.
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

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(options.Width, MinimumWidth), Math.Max(options.Height, MinimumHeight), "Velto Piano");
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        // Fullscreen is a borderless window over the whole monitor: no change of video mode, and F11 brings the window back.
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        WindowLoss.Watch();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        _fonts = new FontLibrary();
        _sceneDrawer = new SceneDrawer();
        _uiDrawer = new UiDrawer(_fonts);
        _audio = DesktopAudio.Open(errors);
        scene.Mixer.SampleRate = _audio.SampleRate;
        scene.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public int FramesDrawn { get; private set; }

    /// <summary>The sound device's count of buffers and late buffers; null when the game runs silently.</summary>
    public AudioLatenessMeter? AudioMeter => _audio.Lateness;

    /// <summary>CPU time of the last frame's work (input, scene step, draw submission), without the wait for the display.</summary>
    public TimeSpan LastFrameWork { get; private set; }

    public void Run(IReadOnlyList<ScriptAction> script)
    {
        var player = new ScriptPlayer(script, this, _errors);
        _audio.Start(_scene.Mixer.Render, _options.RecordAudioPath);
        while (true)
        {
            var last = _quitRequested || Raylib.WindowShouldClose() || WindowLoss.Lost || FramesDrawn + 1 == _options.Frames;
            if (FramesDrawn == 0) _sinceFirstFrame.Start();
            player.Advance(_sinceFirstFrame.Elapsed.TotalSeconds);
            RunFrame(last && _options.ScreenshotPath is not null ? _options.ScreenshotPath : null);
            if (!last) continue;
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
        var delta = FramesDrawn == 0 ? 0f : (float)_frameClock.Elapsed.TotalSeconds;
        _frameClock.Restart();

        _scene.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _pointer.Sample(_scene.Input, _scene.Screen.Height);
        _keyboard.Sample(_scene.Input);
        SampleDroppedFiles();
        _scene.Loop.Step(delta);
        if (_scene.Input.GetKeyDown(Key.F11)) Raylib.ToggleBorderlessWindowed();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(SceneDrawer.Background(_scene));
        _sceneDrawer.Draw(_scene);
        _uiDrawer.Draw(_scene);
        SaveShot(_pendingShot);
        _pendingShot = null;
        SaveShot(screenshotPath);
        LastFrameWork = _frameClock.Elapsed;
        Raylib.EndDrawing();
        FramesDrawn++;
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
            $"(buffers more than {AudioLatenessMeter.LateMilliseconds:0} ms late), worst lateness {meter.WorstLatenessMilliseconds:F1} ms");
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
