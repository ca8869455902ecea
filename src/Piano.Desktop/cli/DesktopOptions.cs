namespace Piano.Desktop.Cli;

/// <summary>What the command line asked for; defaults are a normal windowed run.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? SoundFontPath { get; init; }

    /// <summary>MIDI files added to the song browser for this run, in the order given.</summary>
    public IReadOnlyList<string> Songs { get; init; } = [];
    public Uri? ResolverUrl { get; init; }
    public string? SettingsDirectory { get; init; }

    /// <summary>Run this many frames, then exit; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }
    public string? RecordAudioPath { get; init; }
    public string? ScriptPath { get; init; }

    /// <summary>When the run ends, the recorder's last recording is saved to this MIDI file.</summary>
    public string? SaveRecordingPath { get; init; }

    /// <summary>A raw MIDI byte stream to play from (a device or a named pipe), beside the devices found by themselves.</summary>
    public string? MidiInPath { get; init; }
    public bool ListNodes { get; init; }

    /// <summary>When the run ends, print how many sound buffers came too late (underruns).</summary>
    public bool AudioReport { get; init; }
    public bool ShowHelp { get; init; }

    /// <summary>Frames the sound server is asked for at a time (it holds four such periods).</summary>
    public int AudioPeriodFrames { get; init; } = 64;

    /// <summary>Multisample anti-aliasing: by the renderer (null), or forced on or off.</summary>
    public bool? Msaa { get; init; }
}
