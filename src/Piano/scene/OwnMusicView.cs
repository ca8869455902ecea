using Piano.Keyboard;
using Piano.Platform;
using Piano.Songs;
using Piano.Sound;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>The player's own music: the message bar, recordings kept as files, and the player's songs in the browser.</summary>
public sealed class OwnMusicView
{
    public required Notice Notice { get; init; }
    public required PerformanceCapture Capture { get; init; }
    public required RecordingSaver Saver { get; init; }
    public required SongShelf Shelf { get; init; }

    public static OwnMusicView Build(Scene scene, UiKit ui, VeltoSynth liveSynth, KeyboardButton[] saveButtons, KeyboardMidi browser,
        MusicFolders folders, IReadOnlyList<string> extraSongs)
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
        var shelf = keeper.AddComponent<SongShelf>(s =>
        {
            s.browser = browser;
            s.notice = notice;
            s.folders = folders;
            s.extraSongs = extraSongs.ToList();
            s.builtInTitles = SongsPanel.SongFiles.Zip(SongsPanel.SongTitles).ToDictionary(p => p.First, p => p.Second);
        });
        saver.onSaved.Subscribe(path => shelf.Add(path, out _));
        return new OwnMusicView { Notice = notice, Capture = capture, Saver = saver, Shelf = shelf };
    }
}
