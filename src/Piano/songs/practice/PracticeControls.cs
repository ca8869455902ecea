/*
 * Turns clicks into settings and commands for the practice player, and the player's events into
 * what the window shows. Mode and tempo clicks change the player directly, while a practice click
 * goes through the song loader, which begins the session in a later frame. The start event swaps
 * the songs panel for the status bar, and the end event hides the bar and may fill the score card.
 * Between them, the frame update polls the session for the awaited key, since no event subscribed
 * to here reports it. Widgets left null are skipped.
 */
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

    /// <summary>
    /// Indexed by the number of a PracticeMode, so the order must match that enum; the length also
    /// decides where the mode button wraps round.
    /// </summary>
    private static readonly string[] ModeNames = { "Listen", "Play along", "Wait" };
    /// <summary>
    /// Indexed by the number of a Verdict, so the order must match that enum.
    /// </summary>
    private static readonly string[] VerdictNames = { "On time!", "Early", "Late", "Missed", "Wrong key" };

    public PracticePlayer? Player;
    public SongBrowser? Browser;
    public SongLoader? SongLoader;
    public DisplayPanel? SongsPanel;
    public Notice? Notice;
    public UiButton? PracticeButton;
    public UiButton? ModeButton;
    public UiButton? SlowerButton;
    public UiButton? FasterButton;
    public UiButton? StopButton;
    public UiButton? CloseButton;
    public UiText? ModeText;
    public UiText? TempoText;
    public SceneNode? StatusBar;
    public UiText? StatusText;
    public UiText? VerdictText;
    public SceneNode? ScoreCard;
    public UiText? ScoreTitle;
    public UiText? ScorePoints;
    public UiText? ScoreCounts;
    public UiText? ScoreBest;
    /// <summary>The colour the awaited key rests in while wait mode holds for it.</summary>
    public Color AwaitedKeyColor = Color.White;
    /// <summary>The name shown for a key index, such as "E".</summary>
    public Func<int, string> KeyName = key => key.ToString();

    /// <summary>
    /// The key index hinted last, or -1 for none; comparing against it limits hint and prompt
    /// updates to frames where the awaited key changes.
    /// </summary>
    private int _awaited = -1;

    protected override void OnCreate()
    {
        PracticeButton?.OnClick.Subscribe(HandleOnPractice);
        ModeButton?.OnClick.Subscribe(HandleOnMode);
        SlowerButton?.OnClick.Subscribe(() => SetTempo(-TempoStep));
        FasterButton?.OnClick.Subscribe(() => SetTempo(TempoStep));
        StopButton?.OnClick.Subscribe(() => Player?.Stop());
        CloseButton?.OnClick.Subscribe(() => ScoreCard?.SetActive(false));
        // ShowChoices reads the player unchecked, so setup stops here without one; the button
        // handlers above check for themselves.
        if (Player is null) return;
        Player.OnStarted.Subscribe(HandleOnStarted);
        Player.OnEnded.Subscribe(HandleOnEnded);
        Player.OnVerdict.Subscribe(v => Say(VerdictNames[(int)v]));
        ShowChoices();
        StatusBar?.SetActive(false);
        ScoreCard?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (PracticeButton is not null) PracticeButton.Interactable = Browser?.Current is not null;
        // The session is read only while practising. Once practice stops this falls to -1, which
        // clears the last hint in the next frame.
        var awaited = Player?.IsPractising == true && Player.Session!.Awaited is { } note ? note.Key : -1;
        if (awaited == _awaited) return;
        Hint(_awaited, null);
        _awaited = awaited;
        Hint(awaited, AwaitedKeyColor);
        if (awaited >= 0) Say("Play " + KeyName(awaited));
    }

    private void Hint(int keyId, Color? colour)
    {
        foreach (var key in Player?.Keys ?? [])
            if (key.KeyId == keyId) key.HintColor = colour;
    }

    // The song is read in the background; the practice starts in the frame it is ready.
    private void HandleOnPractice()
    {
        if (Browser?.Current is not { } song || Player is null || SongLoader is null) return;
        // Preparation is called at the click, but the function it returns runs in the background.
        // Only an InvalidDataException reaches the refusal branch; the loader rethrows any other
        // fault in a frame.
        SongLoader.Load(Browser.TitleOf(song), song, Player.Preparation(song), prepared => Player.Begin(song, prepared), refusal =>
        {
            var line = $"Cannot practise {Path.GetFileName(song.Name)}: {refusal.Message}";
            if (Notice is null) Scene.Log.Warning(line);
            else Notice.Warn(line);
        });
    }

    private void HandleOnMode()
    {
        if (Player is null) return;
        // Steps to the next mode and wraps: with three names, mode 2 gives (2 + 1) % 3 = 0.
        Player.Mode = (PracticeMode)(((int)Player.Mode + 1) % ModeNames.Length);
        ShowChoices();
    }

    private void SetTempo(double step)
    {
        if (Player is null) return;
        // Rounding to one decimal stops binary error from building up: 0.7 + 0.1 comes to
        // 0.7999999999999999 and is stored as 0.8. ShowChoices compares the tempo with its limits,
        // so drift could leave a button enabled at the end of the range.
        Player.Tempo = Math.Round(Math.Clamp(Player.Tempo + step, PracticeSession.SlowestTempo, PracticeSession.FullTempo), 1);
        ShowChoices();
    }

    /// <summary>
    /// Needs a non-null player, which its callers check first.
    /// </summary>
    private void ShowChoices()
    {
        if (ModeText is not null) ModeText.Text = ModeNames[(int)Player!.Mode];
        if (TempoText is not null) TempoText.Text = Percent(Player!.Tempo);
        if (SlowerButton is not null) SlowerButton.Interactable = Player!.Tempo > PracticeSession.SlowestTempo;
        if (FasterButton is not null) FasterButton.Interactable = Player!.Tempo < PracticeSession.FullTempo;
    }

    private void HandleOnStarted()
    {
        var session = Player!.Session!;
        SongsPanel?.Hide();
        ScoreCard?.SetActive(false);
        StatusBar?.SetActive(true);
        // Mode and tempo come from the running session, because the player's own properties hold
        // what the buttons choose.
        if (StatusText is not null) StatusText.Text = $"{SongName()} · {ModeNames[(int)session.Mode]} · {Percent(session.Tempo)}";
        Say(session.Mode == PracticeMode.Listen ? "Listen and watch" : "Get ready");
        // Makes the first awaited key count as a change even when it equals the last one hinted;
        // otherwise its prompt would not replace "Get ready".
        _awaited = -1;
    }

    private void HandleOnEnded(bool completed)
    {
        StatusBar?.SetActive(false);
        // A practice that ended early gets no card. The session must still be in place when the
        // event fires, as the score is read from it.
        if (!completed || ScoreCard is null) return;
        var session = Player!.Session!;
        var score = session.Score;
        var best = Player.Best;
        Set(ScoreTitle, session.Mode == PracticeMode.Listen ? SongName() : $"{SongName()}: done");
        switch (session.Mode)
        {
            case PracticeMode.PlayAlong:
                Set(ScorePoints, $"Score {score.Points}");
                Set(ScoreCounts, $"On time {score[Verdict.OnTime]}   Early {score[Verdict.Early]}   Late {score[Verdict.Late]}   " +
                                 $"Missed {score[Verdict.Missed]}   Wrong {score[Verdict.Wrong]}");
                // A first score of nothing is the best so far, but no news.
                Set(ScoreBest, Player.IsNewBest && score.Points > 0 ? "New best!" : $"Best {best}");
                break;
            case PracticeMode.Wait:
                Set(ScorePoints, $"Score {score.Points}");
                // In this mode the on-time count serves as the number of right keys.
                Set(ScoreCounts, $"Right {score[Verdict.OnTime]} of {score.Notes}   Wrong keys {score[Verdict.Wrong]}");
                Set(ScoreBest, BestLine(best));
                break;
            default:
                // The card's big line says the song is over, where a scored mode shows the score.
                Set(ScorePoints, "Song over");
                Set(ScoreCounts, "Play along or wait to be scored");
                Set(ScoreBest, BestLine(best));
                break;
        }
        ScoreCard.SetActive(true);
    }

    private static string BestLine(int? best) => best is null ? "Play along to set a best" : $"Best playing along {best}";

    /// <summary>
    /// Gives the song's current place in the browser, counted from one, so index 0 reads "Music -
    /// 1". A song that is not listed gives -1 from IndexOf and falls back to "Song".
    /// </summary>
    private string SongName() =>
        Browser is not null && Player?.Song is { } song && Browser.MidiFiles.IndexOf(song) is var index and >= 0
            ? string.Format("Music - {0}", index + 1)
            : "Song";

    /// <summary>
    /// Verdicts, key prompts and start messages share this one label, so the latest replaces
    /// whatever stood there.
    /// </summary>
    private void Say(string text)
    {
        if (VerdictText is not null) VerdictText.Text = text;
    }

    private static void Set(UiText? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private static string Percent(double tempo) => $"{Math.Round(tempo * 100)} %";
}
