using System.Globalization;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Views;

namespace Piano.Songs;

/// <summary>
/// Keeps a performance: the save buttons write the recorder's last recording as a Standard MIDI File
/// with a dated name into the recordings folder, and the window says where it went.
/// </summary>
public sealed class RecordingSaver : Component
{
    public const string NothingRecorded = "Nothing recorded yet: press REC, play, then press REC again.";

    public Record? recorder;
    public KeyboardButton? saveButton;
    public KeyboardButton? saveUPButton;
    public Notice? notice;
    public string folder = "";

    /// <summary>The path of every file saved, once it is complete on disk.</summary>
    public CallbackList<string> onSaved = new();

    /// <summary>The time that dates a saved file's name.</summary>
    public Func<DateTime> now = () => DateTime.Now;

    protected override void OnCreate()
    {
        saveButton?.onTrigger.Subscribe(HandleOnSaveClicked);
        saveUPButton?.onTrigger.Subscribe(HandleOnSaveClicked);
    }

    public void HandleOnSaveClicked() => SaveDated();

    /// <summary>Saves the last recording under a new dated name in <see cref="folder"/>; the path, or null when there is nothing to save or it failed.</summary>
    public string? SaveDated()
    {
        var time = now();
        var stem = "recording-" + time.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".mid");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.mid");
        var title = "Recording " + time.ToString("d MMM yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        var (saved, message) = SaveTo(path, title);
        if (saved) notice?.Show(message);
        else notice?.Warn(message);
        return saved ? path : null;
    }

    /// <summary>Writes the last recording to <paramref name="path"/> (replacing it); whether it was saved, and what to tell the player.</summary>
    public (bool Saved, string Message) SaveTo(string path, string? title = null)
    {
        if (recorder?.LastTake is not { IsEmpty: false } take) return (false, NothingRecorded);
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            RegularFileWriter.Write(full, take.ToMidiFile(title ?? Path.GetFileNameWithoutExtension(full)));
            onSaved.Fire(full);
            return (true, $"Recording saved: {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (false, $"The recording could not be saved to {path}: {e.Message}");
        }
    }
}
