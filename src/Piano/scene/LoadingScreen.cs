using System.Numerics;
using Piano.Online;
using Piano.Platform;
using Piano.Sound;
using Piano.Sound.Fonts;

namespace Piano.Scenes;

/// <summary>
/// The first thing on screen: a progress bar while the SoundFont is found and parsed in the
/// background, then the piano scene, built once the sounds are ready.
/// </summary>
public sealed class LoadingScreen : Component
{
    private const float BarWidth = 420f;

    public UiRect? BarFill;
    public UiText? Status;
    public IResolverBackEnd? ResolverBackEnd;
    /// <summary>MIDI files the piano's song browser takes for this run.</summary>
    public List<string> ExtraSongs = new();
    /// <summary>The SoundFont given on the command line (or chosen at start), looked at before every other place.</summary>
    public string? SoundFontPath;
    private SoundFontLoad? _load;
    // Told on the load's worker thread; the last one is shown on the piano.
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _warnings = new();
    private bool _switching;

    /// <summary>Builds the loading screen; it replaces itself with the piano when the sounds are ready.</summary>
    public static LoadingScreen Build(Scene scene, IResolverBackEnd resolverBackEnd, IReadOnlyList<string>? extraSongs = null, string? soundFontPath = null)
    {
        var ui = new UiKit(scene);
        var root = ui.Rect("Loading", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(scene.Screen.Width, scene.Screen.Height), hitTarget: true);
        root.GetComponent<UiRect>()!.StretchWith(Vector2.One);
        root.AddComponent<UiImage>().Color = Palette.Sky;
        ui.Label("LoadingTitle", root, "Velto Piano", new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(600f, 80f), 64f, Palette.Accent);
        var track = ui.Panel("LoadingBar", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(BarWidth, 18f), Palette.ItemBack);
        var fill = ui.Panel("LoadingBarFill", track, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(BarWidth, 18f), Palette.Accent, new Vector2(0f, 0.5f));
        fill.GetComponent<UiRect>()!.Size = new Vector2(0f, 18f);
        var status = ui.Label("LoadingStatus", root, "Loading sounds…", new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(600f, 30f), 20f, Palette.TextDim);
        return root.AddComponent<LoadingScreen>(l =>
        {
            l.BarFill = fill.GetComponent<UiRect>();
            l.Status = status;
            l.ResolverBackEnd = resolverBackEnd;
            l.ExtraSongs = extraSongs?.ToList() ?? new List<string>();
            l.SoundFontPath = soundFontPath;
        });
    }

    protected override void OnCreate() => _load = GeneralUserSoundFont.Begin(message =>
    {
        Scene.Log.Warning(message);
        _warnings.Enqueue(message);
    }, SoundFontPath);

    protected override void OnFrame()
    {
        if (_load is null || _switching) return;
        var progress = Math.Clamp(_load.Progress, 0f, 1f);
        if (BarFill is not null) BarFill.Size = new Vector2(BarWidth * progress, BarFill.Size.Y);
        if (Status is not null) Status.Text = $"Loading sounds… {progress * 100f:0}%";
        if (!_load.IsCompleted) return;

        _switching = true;
        Invoke(ShowPiano, 0f);
    }

    private void ShowPiano()
    {
        var resolver = ResolverBackEnd!;
        var log = Scene.Log;
        var resources = Scene.Resources;
        var soundFont = new VeltoSoundFont(resources, log);
        soundFont.Enable();
        var fullSound = _load!.Source != SoundFontLoad.GeneratedSource;
        Scene.Load(scene => PianoScene.Build(scene, new PianoSceneSetup(soundFont, resolver, fullSound, ExtraSongs: ExtraSongs, StartNotice: _warnings.LastOrDefault())));
    }
}
