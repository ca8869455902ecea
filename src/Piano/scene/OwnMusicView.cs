using Piano.Keyboard;
using Piano.Platform;
using Piano.Songs;
using Piano.Sound;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>The player's own music: the message bar, and the keeping of recordings as files.</summary>
public sealed class OwnMusicView
{
    public required Notice Notice { get; init; }
    public required PerformanceCapture Capture { get; init; }
    public required RecordingSaver Saver { get; init; }

    public static OwnMusicView Build(Scene scene, UiKit ui, VeltoSynth liveSynth, KeyboardButton[] saveButtons, MusicFolders folders)
    {
        var notice = NoticeView.Build(scene, ui);
        var keeper = scene.CreateNode("RecordingKeeper");
        var capture = keeper.AddComponent<PerformanceCapture>(c => c.synth = liveSynth);
        var saver = keeper.AddComponent<RecordingSaver>(s =>
        {
            s.capture = capture;
            s.saveUPButton = saveButtons[0];
            s.saveButton = saveButtons[1];
            s.notice = notice;
            s.folder = folders.Recordings;
        });
        return new OwnMusicView { Notice = notice, Capture = capture, Saver = saver };
    }
}
