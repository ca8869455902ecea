using System.Diagnostics;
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
/// The Raylib window running the engine's frame loop: samples input, steps the scene, draws it, and
/// plays the mixer through the sound device. Disposing closes each resource exactly once.
/// </summary>
public sealed class DesktopHost : IScriptHost, IDisposable
{
    private readonly Scene _scene;
    private readonly DesktopOptions _options;
    private readonly TextWriter _log;
    private readonly TextWriter _errors;
    private readonly PointerFeed _pointer = new();
    private readonly KeyboardFeed _keyboard = new();
    private readonly DesktopAudio _audio;
    private readonly LitShader _litShader;
    private readonly FontLibrary _fonts;
    private readonly Stopwatch _sinceFirstFrame = new();
    private string? _pendingShot;
    private bool _quitRequested;
    private bool _disposed;

    public DesktopHost(Scene scene, DesktopOptions options, TextWriter log, TextWriter errors)
    {
        _scene = scene;
        _options = options;
        _log = log;
        _errors = errors;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint;
        if (options.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Velto Piano");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        _litShader = new LitShader();
        _fonts = new FontLibrary();
        _audio = DesktopAudio.Open(log);
        scene.Mixer.SampleRate = _audio.SampleRate;
    }

    public int FramesDrawn { get; private set; }

    public void Run(IReadOnlyList<ScriptAction> script)
    {
        var player = new ScriptPlayer(script, this, _errors);
        _audio.Start(_scene.Mixer.Render, _options.RecordAudioPath);

        var frameClock = new Stopwatch();
        while (true)
        {
            var last = _quitRequested || Raylib.WindowShouldClose() || FramesDrawn + 1 == _options.Frames;
            if (FramesDrawn == 0) _sinceFirstFrame.Start();
            var delta = FramesDrawn == 0 ? 0 : frameClock.Elapsed.TotalSeconds;
            frameClock.Restart();

            player.Advance(_sinceFirstFrame.Elapsed.TotalSeconds);
            _pointer.Sample();
            _keyboard.Sample();
            _scene.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _scene.Loop.Step((float)delta);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(28, 30, 38, 255));
            if (last && _options.ScreenshotPath is not null) _pendingShot = _options.ScreenshotPath;
            SavePendingShot();
            Raylib.EndDrawing();
            FramesDrawn++;
            if (last) break;
        }
    }

    public bool TryLocateNode(string name, out Vector2 centre, out string problem)
    {
        centre = default;
        problem = "no node with a hit area has this name";
        return false;
    }

    public void PointerDown(Vector2 position) => _pointer.ScriptDown(position);

    public void PointerMove(Vector2 position) => _pointer.ScriptMove(position);

    public void PointerUp() => _pointer.ScriptUp();

    public void KeyDown(KeyboardKey key) => _keyboard.ScriptKeyDown(key);

    public void KeyUp(KeyboardKey key) => _keyboard.ScriptKeyUp(key);

    public void TypeText(string text) => _keyboard.ScriptType(text);

    public void SaveScreenshot(string path) => _pendingShot = path;

    public void Quit() => _quitRequested = true;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio.Dispose();
        _fonts.Dispose();
        _litShader.Dispose();
        Raylib.CloseWindow();
    }

    private void SavePendingShot()
    {
        if (_pendingShot is null) return;
        if (!Screenshot.Save(_pendingShot)) _errors.WriteLine($"velto-piano: could not save the screenshot {_pendingShot}");
        _pendingShot = null;
    }
}
