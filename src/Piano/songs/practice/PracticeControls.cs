using Piano.Platform;
using Piano.Views;

namespace Piano.Songs.Practice;

/// <summary>
/// Practice's controls: in the song browser a mode switch, the tempo (50 % to 100 % in tens) and the
/// Practice button for the chosen song; while practising a bar with what runs, the last verdict or the
/// awaited note, and Stop; at the song's end a card with the score and the best.
/// </summary>
public sealed class PracticeControls : Component
{
    private const double TempoStep = 0.1;

    private static readonly string[] ModeNames = { "Listen", "Play along", "Wait" };
    private static readonly string[] VerdictNames = { "On time!", "Early", "Late", "Missed", "Wrong key" };

    public PracticePlayer? player;
    public KeyboardMidi? browser;
    public SongLoader? loader;
    public DisplayPanel? songsPanel;
    public Notice? notice;
    public UiButton? practiceButton;
    public UiButton? modeButton;
    public UiButton? slowerButton;
    public UiButton? fasterButton;
    public UiButton? stopButton;
    public UiButton? closeButton;
    public UiText? modeText;
    public UiText? tempoText;
    public SceneNode? statusBar;
    public UiText? statusText;
    public UiText? verdictText;
    public SceneNode? scoreCard;
    public UiText? scoreTitle;
    public UiText? scorePoints;
    public UiText? scoreCounts;
    public UiText? scoreBest;
    /// <summary>The colour the awaited key rests in while wait mode holds for it.</summary>
    public Color awaitedKeyColor = Color.White;
    /// <summary>The name shown for a key index, such as "E".</summary>
    public Func<int, string> keyName = key => key.ToString();

    private int _awaited = -1;

    protected override void OnCreate()
    {
        practiceButton?.OnClick.Subscribe(HandleOnPractice);
        modeButton?.OnClick.Subscribe(HandleOnMode);
        slowerButton?.OnClick.Subscribe(() => SetTempo(-TempoStep));
        fasterButton?.OnClick.Subscribe(() => SetTempo(TempoStep));
        stopButton?.OnClick.Subscribe(() => player?.Stop());
        closeButton?.OnClick.Subscribe(() => scoreCard?.SetActive(false));
        if (player is null) return;
        player.onStarted.Subscribe(HandleOnStarted);
        player.onEnded.Subscribe(HandleOnEnded);
        player.onVerdict.Subscribe(v => Say(VerdictNames[(int)v]));
        ShowChoices();
        statusBar?.SetActive(false);
        scoreCard?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (practiceButton is not null) practiceButton.Interactable = browser?.Current is not null;
        var awaited = player?.IsPractising == true && player.Session!.Awaited is { } note ? note.Key : -1;
        if (awaited == _awaited) return;
        Hint(_awaited, null);
        _awaited = awaited;
        Hint(awaited, awaitedKeyColor);
        if (awaited >= 0) Say("Play " + keyName(awaited));
    }

    private void Hint(int keyId, Color? colour)
    {
        foreach (var key in player?.keys ?? [])
            if (key.keyId == keyId) key.hintColor = colour;
    }

    // The song is read in the background; the practice starts in the frame it is ready.
    private void HandleOnPractice()
    {
        if (browser?.Current is not { } song || player is null || loader is null) return;
        loader.Load(browser.TitleOf(song), song, player.Preparation(song), prepared => player.Begin(song, prepared), refusal =>
        {
            var line = $"Cannot practise {Path.GetFileName(song.Name)}: {refusal.Message}";
            if (notice is null) Scene.Log.Warning(line);
            else notice.Warn(line);
        });
    }

    private void HandleOnMode()
    {
        if (player is null) return;
        player.mode = (PracticeMode)(((int)player.mode + 1) % ModeNames.Length);
        ShowChoices();
    }

    private void SetTempo(double step)
    {
        if (player is null) return;
        player.tempo = Math.Round(Math.Clamp(player.tempo + step, PracticeSession.SlowestTempo, PracticeSession.FullTempo), 1);
        ShowChoices();
    }

    private void ShowChoices()
    {
        if (modeText is not null) modeText.Text = ModeNames[(int)player!.mode];
        if (tempoText is not null) tempoText.Text = Percent(player!.tempo);
        if (slowerButton is not null) slowerButton.Interactable = player!.tempo > PracticeSession.SlowestTempo;
        if (fasterButton is not null) fasterButton.Interactable = player!.tempo < PracticeSession.FullTempo;
    }

    private void HandleOnStarted()
    {
        var session = player!.Session!;
        songsPanel?.Hide();
        scoreCard?.SetActive(false);
        statusBar?.SetActive(true);
        if (statusText is not null) statusText.Text = $"{SongName()} · {ModeNames[(int)session.Mode]} · {Percent(session.Tempo)}";
        Say(session.Mode == PracticeMode.Listen ? "Listen and watch" : "Get ready");
        _awaited = -1;
    }

    private void HandleOnEnded(bool completed)
    {
        statusBar?.SetActive(false);
        if (!completed || scoreCard is null) return;
        var session = player!.Session!;
        var score = session.Score;
        var best = player.Best;
        Set(scoreTitle, session.Mode == PracticeMode.Listen ? SongName() : $"{SongName()}: done");
        switch (session.Mode)
        {
            case PracticeMode.PlayAlong:
                Set(scorePoints, $"Score {score.Points}");
                Set(scoreCounts, $"On time {score[Verdict.OnTime]}   Early {score[Verdict.Early]}   Late {score[Verdict.Late]}   " +
                                 $"Missed {score[Verdict.Missed]}   Wrong {score[Verdict.Wrong]}");
                // A first score of nothing is the best so far, but no news.
                Set(scoreBest, player.IsNewBest && score.Points > 0 ? "New best!" : $"Best {best}");
                break;
            case PracticeMode.Wait:
                Set(scorePoints, $"Score {score.Points}");
                Set(scoreCounts, $"Right {score[Verdict.OnTime]} of {score.Notes}   Wrong keys {score[Verdict.Wrong]}");
                Set(scoreBest, BestLine(best));
                break;
            default:
                // The card's big line says the song is over, where a scored mode shows the score.
                Set(scorePoints, "Song over");
                Set(scoreCounts, "Play along or wait to be scored");
                Set(scoreBest, BestLine(best));
                break;
        }
        scoreCard.SetActive(true);
    }

    private static string BestLine(int? best) => best is null ? "Play along to set a best" : $"Best playing along {best}";

    private string SongName() =>
        browser is not null && player?.Song is { } song && browser.midiFiles.IndexOf(song) is var index and >= 0
            ? string.Format("Music - {0}", index + 1)
            : "Song";

    private void Say(string text)
    {
        if (verdictText is not null) verdictText.Text = text;
    }

    private static void Set(UiText? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private static string Percent(double tempo) => $"{Math.Round(tempo * 100)} %";
}
