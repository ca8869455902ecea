/*
 * Assembles everything that handles the player's own files and returns the pieces as one object.
 * Build makes the notice first, because the recorder, saver, shelf, song browser, song loader and
 * drop handler are all given that same notice. The components sit together on one "OwnMusic" node
 * and are joined by events: a saved recording goes to the shelf, and a report from the SoundFont
 * switch goes to the notice. BuildSoundFontSwitch creates the progress panel, hidden, and the
 * component that receives its parts.
 */
using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Songs;
using Piano.Sound;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>
/// The player's own music: the message bar, recordings kept as files, the player's songs in the browser,
/// and files dropped on the window (songs, SoundFonts) with the progress bar of a SoundFont change.
/// </summary>
public sealed class OwnMusicView
{
    /// <summary>
    /// Width of the bar when full. Track, fill and switch all take it from here, so they agree on
    /// what complete means; the panel adds a margin, 420 + 60 = 480.
    /// </summary>
    private const float BarWidth = 420f;

    public required Notice Notice { get; init; }
    public required RecordingSaver Saver { get; init; }
    public required SongShelf Shelf { get; init; }
    public required SoundFontSwitch SoundFonts { get; init; }

    /// <summary>The sound front ends whose songs are shown and whose SoundFont may change.</summary>
    public sealed record Players(VeltoSynth LiveSynth, VeltoSynth BandSynth, VeltoSequencer SongPlayer, SongBrowser Browser);

    public static OwnMusicView Build(Scene scene, UiKit ui, PianoSceneSetup setup, Players players, Recorder recorder, PushButton[] saveButtons)
    {
        var notice = NoticeView.Build(scene, ui);
        if (setup.StartNotice is { } startNotice) notice.Show(startNotice);
        var folders = setup.Folders ?? MusicFolders.ForUser();
        var keeper = scene.CreateNode("OwnMusic");
        recorder.Notice = notice;
        var saver = keeper.AddComponent<RecordingSaver>(s =>
        {
            s.Recorder = recorder;
            // The buttons are told apart by position alone: index 0 is the save-up button and
            // index 1 the save button, so the array needs at least two entries in that order.
            s.SaveUpButton = saveButtons[0];
            s.SaveButton = saveButtons[1];
            s.Notice = notice;
            s.Folder = folders.Recordings;
        });
        var shelf = keeper.AddComponent<SongShelf>(s =>
        {
            s.Browser = players.Browser;
            s.SongLoader = players.Browser.SongLoader;
            s.Notice = notice;
            s.Folders = folders;
            s.ExtraSongs = (setup.ExtraSongs ?? []).ToList();
            // Files and titles are paired by position, so the two lists must run in the same
            // order. Zip stops at the shorter one, leaving extra files without a title, and a
            // repeated file name would make ToDictionary throw.
            s.BuiltInTitles = SongsPanel.SongFiles.Zip(SongsPanel.SongTitles).ToDictionary(p => p.First, p => p.Second);
        });
        saver.OnSaved.Subscribe(path => shelf.Add(path, out _));
        // Songs are named in the window by their titles, and what cannot be played is said there.
        players.Browser.TitleLookup = shelf.TitleOf;
        players.Browser.Notice = notice;
        if (players.Browser.SongLoader is { } loader) loader.Notice = notice;

        var soundFonts = BuildSoundFontSwitch(scene, ui, keeper, setup.SoundFont, players);
        soundFonts.OnReport.Subscribe((loaded, message) =>
        {
            if (loaded) notice.Show(message);
            else notice.Warn(message);
        });
        keeper.AddComponent<DroppedFiles>(d =>
        {
            d.Shelf = shelf;
            d.SoundFontSwitch = soundFonts;
            d.Notice = notice;
        });
        return new OwnMusicView { Notice = notice, Saver = saver, Shelf = shelf, SoundFonts = soundFonts };
    }

    private static SoundFontSwitch BuildSoundFontSwitch(Scene scene, UiKit ui, SceneNode keeper, VeltoSoundFont soundFont, Players players)
    {
        var panel = ui.Panel("SoundFontProgress", null, new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(BarWidth + 60f, 110f), Palette.PanelBack);
        var label = ui.Label("SoundFontProgressText", panel, "", new Vector2(0.5f, 1f), new Vector2(0f, -32f), new Vector2(BarWidth, 30f), 20f, Palette.Text);
        var track = ui.Panel("SoundFontProgressBar", panel, new Vector2(0.5f, 0f), new Vector2(0f, 32f), new Vector2(BarWidth, 18f), Palette.ItemBack);
        var fill = ui.Panel("SoundFontProgressFill", track, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(BarWidth, 18f), Palette.Accent, new Vector2(0f, 0.5f));
        panel.SetActive(false);
        return keeper.AddComponent<SoundFontSwitch>(s =>
        {
            s.SoundFont = soundFont;
            s.LiveSynth = players.LiveSynth;
            // The band's synth goes in the list of others while the live synth has its own field,
            // so all the players of the record reach the switch.
            s.OtherSynths = new List<VeltoSynth> { players.BandSynth };
            s.SongPlayer = players.SongPlayer;
            s.ProgressPanel = panel;
            s.ProgressFill = fill.GetComponent<UiRect>();
            s.ProgressLabel = label;
            s.BarWidth = BarWidth;
        });
    }
}
