using Piano.Keyboard;
using Piano.Platform;
using Piano.Sound;

namespace Piano.Songs.Practice;

/// <summary>A song made ready to practise: its session, and the key its best score is kept under.</summary>
public sealed record PreparedPractice(PracticeSession Session, string BestKey);

/// <summary>
/// Practice in the scene: runs one <see cref="PracticeSession"/> on the game clock, sounds its notes on
/// the song player's synthesizer, moves the keys when listening, and hears every press of a key (pointer
/// or shortcut through the keys' own callbacks; anything else through <see cref="PlayerPressed"/>).
/// Choosing a song in the browser, music off and the power button end it.
/// </summary>
public sealed class PracticePlayer : Component, IPracticeOutput
{
    private const int ProgramChange = 0xC0;

    public List<PianoKey> Keys = new();
    public VeltoSequencer? SongPlayer;
    public OctaveVolumeControls? OctaveSelector;
    public SongBrowser? Browser;
    public PushButton? MusicOffButton;
    public PushButton? PowerButton;
    public PracticeMode Mode = PracticeMode.PlayAlong;
    public double Tempo = PracticeSession.FullTempo;
    /// <summary>Song seconds shown before the song starts (the lane's look-ahead, so the first bars fall in from its far end).</summary>
    public double LeadIn;

    /// <summary>Told when a session starts.</summary>
    public CallbackList OnStarted = new();

    /// <summary>Told of every judged press, and when a melody note went by unplayed.</summary>
    public CallbackList<Verdict> OnVerdict = new();

    /// <summary>Told when a session ends: the song came to its end (true) or practice was stopped (false).</summary>
    public CallbackList<bool> OnEnded = new();

    private readonly PianoKey?[] _byKey = new PianoKey?[KeyFolding.KeyCount];
    private PracticeSession? _session;
    private RawResource? _song;
    private string? _bestKey;
    private PracticeBest? _best;
    private int? _playersOctave;

    /// <summary>The running session, or the one that ended last (its score stays readable).</summary>
    public PracticeSession? Session => _session;

    public RawResource? Song => _song;

    public bool IsPractising => _session is { IsFinished: false };

    /// <summary>The best play-along score kept for the song of the last session, if any.</summary>
    public int? Best => _bestKey is null ? null : Bests.Of(_bestKey);

    /// <summary>Whether the session that ended last set a new best.</summary>
    public bool IsNewBest { get; private set; }

    private PracticeBest Bests => _best ??= new PracticeBest(Scene.Settings);

    protected override void OnCreate()
    {
        foreach (var key in Keys)
        {
            if (key.KeyId is >= 0 and < KeyFolding.KeyCount) _byKey[key.KeyId] = key;
            key.OnTrigger.Subscribe(PlayerPressed);
        }
        Browser?.OnTrigger.Subscribe(_ => Stop());
        MusicOffButton?.OnTrigger.Subscribe(Stop);
        PowerButton?.OnTrigger.Subscribe(Stop);
    }

    /// <summary>Starts practising <paramref name="song"/> in <see cref="Mode"/> at <see cref="Tempo"/>; fails for data that is not a MIDI file.</summary>
    public void Begin(RawResource song) => Begin(song, Preparation(song)());

    /// <summary>
    /// The work of reading <paramref name="song"/> into a session in <see cref="Mode"/> at <see cref="Tempo"/> as they
    /// are now, for any thread (a big song takes a while); it fails with an <see cref="InvalidDataException"/>
    /// for data that is not a MIDI file. <see cref="Begin(RawResource, PreparedPractice)"/> starts what it made.
    /// </summary>
    public Func<PreparedPractice> Preparation(RawResource song)
    {
        var (chosenMode, chosenTempo, lead) = (Mode, Tempo, LeadIn);
        return () =>
        {
            var bytes = song.Bytes;
            return new PreparedPractice(new PracticeSession(PracticeSong.Read(bytes), chosenMode, chosenTempo, this, lead), PracticeBest.KeyOf(bytes));
        };
    }

    /// <summary>Starts the session made ready for <paramref name="song"/> by its <see cref="Preparation"/>.</summary>
    public void Begin(RawResource song, PreparedPractice prepared)
    {
        var (session, practice) = (prepared.Session, prepared.Session.Song);
        Stop();
        // Without a SoundFont the song player was never built: practice then runs silently.
        if (SongPlayer?.Synthesizer is { } synth)
        {
            SongPlayer.Stop();
            foreach (var (channel, program) in practice.Source.Programs) synth.ProcessMidiMessage(channel, ProgramChange, program, 0);
        }
        if (OctaveSelector is not null)
        {
            _playersOctave = OctaveSelector.Octave;
            OctaveSelector.Octave = practice.Octave;
        }
        _song = song;
        _bestKey = prepared.BestKey;
        IsNewBest = false;
        _session = session;
        OnStarted.Fire();
    }

    /// <summary>Ends the running session at once, unscored. Harmless when none runs.</summary>
    public void Stop()
    {
        if (!IsPractising) return;
        _session!.Stop();
        End(completed: false);
    }

    /// <summary>The player pressed key <paramref name="keyId"/> (0 to 24), by whatever means.</summary>
    public void PlayerPressed(int keyId)
    {
        if (_session?.Press(keyId) is { } verdict) OnVerdict.Fire(verdict);
    }

    protected override void OnFrame()
    {
        if (!IsPractising) return;
        var missed = _session!.Score[Verdict.Missed];
        _session.Advance(Clock.DeltaTime);
        if (_session.Score[Verdict.Missed] > missed) OnVerdict.Fire(Verdict.Missed);
        if (!_session.IsFinished) return;
        IsNewBest = _session.Mode == PracticeMode.PlayAlong && Bests.Offer(_bestKey!, _session.Score.Points);
        End(completed: true);
    }

    // The keys go back to the octave the player had before practice moved them to fit the song.
    private void End(bool completed)
    {
        if (OctaveSelector is not null && _playersOctave is { } octave) OctaveSelector.Octave = octave;
        _playersOctave = null;
        OnEnded.Fire(completed);
    }

    public void NoteOn(int channel, int midiKey, int velocity) => SongPlayer?.Synthesizer?.NoteOn(channel, midiKey, velocity);

    public void NoteOff(int channel, int midiKey) => SongPlayer?.Synthesizer?.NoteOff(channel, midiKey);

    public void ShowKey(int key, bool down)
    {
        if (_byKey[key] is not { } shown) return;
        if (down) shown.ShowPressed();
        else shown.ShowReleased();
    }
}
