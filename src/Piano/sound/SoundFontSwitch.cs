using System.Numerics;
using Piano.Platform;
using Piano.Sound.Fonts;

namespace Piano.Sound;

/// <summary>
/// Changes the game's sounds while it runs: a SoundFont file is parsed in the background with a progress
/// bar, then every synthesizer is rebuilt on it and the choice is stored for the next start. A file that
/// cannot be used is refused and the sounds stay as they were.
/// </summary>
public sealed class SoundFontSwitch : Component
{
    /// <summary>The stored setting that names the chosen SoundFont file.</summary>
    public const string SettingKey = "SoundFontFile";

    public VeltoSoundFont? SoundFont;
    public VeltoSynth? LiveSynth;
    /// <summary>Other live synthesizers (the band's); rebuilt only once they were built.</summary>
    public List<VeltoSynth> OtherSynths = new();
    public VeltoSequencer? SongPlayer;
    public SceneNode? ProgressPanel;
    public UiRect? ProgressFill;
    public UiText? ProgressLabel;
    public float BarWidth;

    /// <summary>What the player is told: true with a message of success, false with a refusal.</summary>
    public CallbackList<bool, string> OnReport = new();

    private SoundFontLoad? _load;
    private string _path = "";

    /// <summary>The parse in progress, or null.</summary>
    internal Task? PendingLoad => _load?.Task;

    /// <summary>The file to look for first at start-up: the one given on the command line, which is then stored, else the stored one.</summary>
    public static string? ChooseAtStart(SettingsStore settings, string? commandLinePath)
    {
        if (!string.IsNullOrWhiteSpace(commandLinePath))
        {
            settings.SetText(SettingKey, Path.GetFullPath(commandLinePath));
            return commandLinePath;
        }
        return settings.GetPath(SettingKey);
    }

    /// <summary>Starts loading the SoundFont file at <paramref name="path"/>; one load at a time.</summary>
    public void Load(string path)
    {
        if (_load is not null)
        {
            OnReport.Fire(false, $"Still loading {Path.GetFileName(_path)}; drop {Path.GetFileName(path)} again when it is done.");
            return;
        }
        if (SoundFontFileCheck.Problem(Path.GetFullPath(path)) is { } problem)
        {
            OnReport.Fire(false, Refusal(path, problem));
            return;
        }
        _path = Path.GetFullPath(path);
        _load = SoundFontLoad.Start(new[] { _path }, Scene.Log.Warning);
        ProgressPanel?.SetActive(true);
        ShowProgress(0f);
    }

    protected override void OnFrame()
    {
        if (_load is null) return;
        ShowProgress(_load.Progress);
        if (!_load.IsCompleted) return;

        var load = _load;
        _load = null;
        ProgressPanel?.SetActive(false);
        // A file that cannot be used leaves the load on the generated bank: the sounds in use stay.
        if (load.Source != _path)
        {
            OnReport.Fire(false, Refusal(_path, "it could not be read"));
            return;
        }
        Apply(load.Task.Result);
        Scene.Settings.SetText(SettingKey, _path);
        OnReport.Fire(true, $"Sounds loaded from {Path.GetFileName(_path)}; they will be used from now on.");
    }

    private static string Refusal(string path, string problem) =>
        $"Cannot load {Path.GetFileName(path)}: {problem}. The sounds stay as they were.";

    private void Apply(MeltySynth.SoundFont parsed)
    {
        SoundFont?.Use(parsed);
        if (LiveSynth?.Synthesizer is not null)
        {
            var program = LiveSynth.Program;
            LiveSynth.Load();
            LiveSynth.SetInstrument(program);
        }
        foreach (var synth in OtherSynths)
            if (synth.Synthesizer is not null) synth.Load();
        SongPlayer?.Rebuild();
    }

    private void ShowProgress(float share)
    {
        if (ProgressFill is not null) ProgressFill.Size = new Vector2(BarWidth * Math.Clamp(share, 0f, 1f), ProgressFill.Size.Y);
        if (ProgressLabel is not null) ProgressLabel.Text = $"Loading {Path.GetFileName(_path)}… {share * 100f:0}%";
    }
}
