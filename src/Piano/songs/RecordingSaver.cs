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

    public Recorder? Recorder;
    public PushButton? SaveButton;
    public PushButton? SaveUpButton;
    public Notice? Notice;
    public string Folder = "";

    /// <summary>The path of every file saved, once it is complete on disk.</summary>
    public CallbackList<string> OnSaved = new();

    /// <summary>The time that dates a saved file's name.</summary>
    public Func<DateTime> Now = () => DateTime.Now;

    protected override void OnCreate()
    {
        SaveButton?.OnTrigger.Subscribe(HandleOnSaveClicked);
        SaveUpButton?.OnTrigger.Subscribe(HandleOnSaveClicked);
    }

    public void HandleOnSaveClicked() => SaveDated();

    /// <summary>Saves the last recording under a new dated name in <see cref="Folder"/>; the path, or null when there is nothing to save or it failed.</summary>
    public string? SaveDated()
    {
        var time = Now();
        var stem = "recording-" + time.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(Folder, stem + ".mid");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(Folder, $"{stem}-{n}.mid");
        var title = "Recording " + time.ToString("d MMM yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        var (saved, message) = SaveTo(path, title);
        if (saved) Notice?.Show(message);
        else Notice?.Warn(message);
        return saved ? path : null;
    }

    /// <summary>Writes the last recording to <paramref name="path"/> (replacing it); whether it was saved, and what to tell the player.</summary>
    public (bool Saved, string Message) SaveTo(string path, string? title = null)
    {
        if (Recorder?.LastTake is not { IsEmpty: false } take) return (false, NothingRecorded);
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            RegularFileWriter.Write(full, take.ToMidiFile(title ?? Path.GetFileNameWithoutExtension(full)));
            OnSaved.Fire(full);
            return (true, $"Recording saved: {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (false, $"The recording could not be saved to {path}: {e.Message}");
        }
    }
}
