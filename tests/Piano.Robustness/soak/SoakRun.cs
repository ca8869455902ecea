/*
 * Drives a headless game with weighted random actions until enough simulated time has passed, and
 * hands back the filled report. Run picks an action; the action sends input through the host and
 * steps frames with Frames. AfterFrame then runs after each stepped frame, and it alone moves the
 * clock, pulls audio and collects the log, so time stands still unless an action steps frames. The
 * actions share one seeded random generator, and _doing names the action under way for the error
 * lines. Dispose comes last, since it deletes the settings folder the game was given.
 */
using System.Numerics;
using Piano.Online;
using Piano.Platform;
using Piano.Scenes;

namespace Piano.Robustness.Soak;

/// <summary>
/// Simulated play on the headless host, as a restless player would: slides over the keys, shortcuts
/// and chords, octave, volume and label buttons, songs chosen and stopped, the instrument changed,
/// recordings made and replayed, camera views and takes, colours picked from the palette or typed, the
/// note guide, links and playlists played against a stand-in resolver, taps on whatever else is on
/// screen, and pauses; notices and adverts are closed as a player closes them. Audio is pulled as a
/// device would, every frame. Every error logged is kept; managed memory is sampled after full collections.
/// </summary>
public sealed class SoakRun : IDisposable
{
    private const float FrameSeconds = 1f / 60f;

    private readonly string _settings = Directory.CreateTempSubdirectory("velto-soak").FullName;
    private readonly Random _random;
    private readonly HeadlessGame _game;
    /// <summary>
    /// Two floats per audio frame, whereas _audioDue and BufferFrames count whole frames.
    /// </summary>
    private readonly float[] _buffer = new float[2 * HeadlessGame.BufferFrames];
    private readonly SoakReport _report = new();
    /// <summary>
    /// Weights are relative, not percentages. Act returns false when it found nothing to act on,
    /// which Run records under a separate name.
    /// </summary>
    private readonly (string Name, int Weight, Func<bool> Act)[] _actions;
    /// <summary>
    /// Audio frames owed but not yet pulled; the remainder smaller than one buffer carries over to
    /// the next game frame.
    /// </summary>
    private double _audioDue;
    private string _doing = "start-up";

    public SoakRun(int seed)
    {
        // One seed feeds both the choice of actions here and SharedRandom, which is seeded before
        // the game is built.
        _random = new Random(seed);
        SharedRandom.Seed(seed);
        Resolver = new StandInResolver();
        Decoders = new ToneDecoderFactory(seconds: 4);
        _game = new HeadlessGame(_settings, Resolver) { FrameSeconds = FrameSeconds, AfterFrame = AfterFrame };
        // Inactive players are included, so one that is first shown later in the run also gets the
        // tone decoders.
        foreach (var player in _game.Scene.FindComponents<StreamingVideoPlayer>(includeInactive: true)) player.Decoders = Decoders;
        // The weights add up to 108, so a slide is picked in 20 of 108 rounds and the power button
        // in 1 of 108.
        _actions = new (string, int, Func<bool>)[]
        {
            ("slide", 20, Slide), ("shortcut", 15, Shortcut), ("chord", 6, Chord), ("octave or volume", 8, OctaveOrVolume),
            ("labels", 3, Labels), ("song", 6, Song), ("music off", 2, () => Tap("MusicOffButton")), ("instrument", 5, Instrument),
            ("recording and replay", 4, Recording), ("camera", 5, Camera), ("colour", 4, Colour), ("note guide", 3, NoteGuide),
            ("online link", 3, OnlineLink), ("online playlist", 2, OnlinePlaylist),
            ("online controls", 3, OnlineControls), ("tap anything", 10, TapAnything), ("power off and on", 1, Power),
            ("pause", 8, Pause),
        };
    }

    public StandInResolver Resolver { get; }

    public ToneDecoderFactory Decoders { get; }

    /// <summary>Plays for <paramref name="simulatedSeconds"/>, sampling memory every <paramref name="memoryEverySeconds"/> after a first tenth to warm up.</summary>
    public SoakReport Run(double simulatedSeconds, double memoryEverySeconds)
    {
        // Errors logged in these frames are still labelled "start-up", because no action has been
        // picked yet.
        Frames(3);
        // With 600 s simulated and a sample every 30 s, the first sample is due at 60 s and the
        // next at 90 s. An interval longer than the first tenth wins instead.
        var nextSample = Math.Max(memoryEverySeconds, simulatedSeconds / 10);
        var total = _actions.Sum(a => a.Weight);
        // Checked only between actions, so the last one can run somewhat past the requested time.
        while (_report.SimulatedSeconds < simulatedSeconds)
        {
            var pick = _random.Next(total);
            // Subtracts weights in list order until the draw goes negative: a draw of 22 becomes 2
            // after slide (20), then -13 after shortcut (15), so shortcut is chosen. A match is
            // certain because the draw is below the total. The lambda changes pick, so the
            // sequence must be walked only once per draw.
            var action = _actions.First(a => (pick -= a.Weight) < 0);
            _doing = action.Name;
            // If something covers the screen, closing it uses up the round and the picked action
            // is dropped, not postponed.
            if (!CloseWhatCovers()) _report.Did(action.Act() ? action.Name : action.Name + " (nothing to do)");
            if (_report.SimulatedSeconds >= nextSample)
            {
                _report.Memory.Add((_report.SimulatedSeconds, MeasureMemory()));
                // Steps from the due time, not from the current time, so a long action does not
                // shift the later samples.
                nextSample += memoryEverySeconds;
            }
        }
        return _report;
    }

    /// <summary>
    /// Objects with finalizers survive the first collection; once their finalizers have run, the
    /// forced second one can reclaim them, so the figure leaves out garbage merely awaiting
    /// finalization.
    /// </summary>
    private static long MeasureMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    // After each frame: the audio a device would have pulled meanwhile, and what was logged, into the report.
    private void AfterFrame()
    {
        _report.Frames++;
        _report.SimulatedSeconds += FrameSeconds;
        // Pulls whole buffers only. If a frame owed 800 audio frames and a buffer held 512, the
        // first game frame would pull one buffer and keep 288, and the second would have 1088,
        // pull two and keep 64.
        for (_audioDue += FrameSeconds * HeadlessGame.Rate; _audioDue >= HeadlessGame.BufferFrames; _audioDue -= HeadlessGame.BufferFrames)
        {
            _game.Host.RenderAudio(_buffer);
            _report.AudioBuffers++;
            // Adds at most one error per buffer, however many samples in it are NaN or infinite.
            if (Array.Exists(_buffer, s => !float.IsFinite(s))) _report.Errors.Add($"{_report.SimulatedSeconds:F1} s ({_doing}): non-finite sound");
        }
        foreach (var entry in _game.TakeLog())
        {
            var line = $"{_report.SimulatedSeconds:F1} s ({_doing}): {entry.Message.Split('\n')[0]}";
            // Warnings are kept without time or action, so repeats stay identical and the report's
            // Distinct can fold them. Whatever is not an error lands there.
            if (entry.Level == LogLevel.Error) _report.Errors.Add(line);
            else _report.Warnings.Add(entry.Message.Split('\n')[0]);
        }
    }

    private void Frames(int count) => _game.Step(count);

    /// <summary>
    /// Gives null both for a missing node and for one hidden by itself or an ancestor, so callers
    /// need only one check.
    /// </summary>
    private SceneNode? Shown(string name) => _game.Find(name) is { ActiveInHierarchy: true } node ? node : null;

    private bool Tap(string name) => Shown(name) is { } node && Tap(node);

    // A finger rests a few frames on what it taps.
    private bool Tap(SceneNode node) => _game.TryTap(node, _random.Next(2, 6));

    private Vector2? KeyPoint(int keyId) => Shown($"Key{keyId}") is { } key ? ScreenPoint.Of(key) : null;

    private bool Slide()
    {
        // One slide in ten uses pointer 1 instead of 0.
        var pointer = _random.Next(10) == 0 ? 1 : 0;
        var keyId = _random.Next(KeyLayout.KeyCount);
        if (KeyPoint(keyId) is not { } start) return false;
        _game.Host.PointerDown(start, pointer);
        Frames(_random.Next(1, 5));
        var last = start;
        for (var step = _random.Next(1, 7); step > 0; step--)
        {
            // Moves up to three keys either way; clamping keeps it on the keyboard at both ends.
            keyId = Math.Clamp(keyId + _random.Next(-3, 4), 0, KeyLayout.KeyCount - 1);
            // Leaves the loop rather than the method, so the pointer is still lifted below, at the
            // last point it reached.
            if (KeyPoint(keyId) is not { } next) break;
            last = next + new Vector2(_random.Next(-4, 5), _random.Next(-4, 5));
            _game.Host.PointerMove(last, pointer);
            Frames(_random.Next(1, 8));
        }
        _game.Host.PointerUp(last, pointer);
        Frames(1);
        return true;
    }

    private bool Shortcut()
    {
        var key = KeyLayout.Shortcut(_random.Next(KeyLayout.KeyCount));
        _game.Host.KeyDown(key);
        Frames(_random.Next(1, 40));
        _game.Host.KeyUp(key);
        Frames(1);
        return true;
    }

    private bool Chord()
    {
        // Draws two to four keys and drops duplicates, so no key goes down twice before it comes
        // up; a chord may thus shrink to a single key.
        var keys = Enumerable.Range(0, _random.Next(2, 5)).Select(_ => KeyLayout.Shortcut(_random.Next(KeyLayout.KeyCount))).Distinct().ToList();
        foreach (var key in keys) _game.Host.KeyDown(key);
        Frames(_random.Next(10, 90));
        foreach (var key in keys) _game.Host.KeyUp(key);
        Frames(1);
        return true;
    }

    private static readonly string[] ControlButtons =
    {
        "OctaveUpButton", "OctaveDownButton", "VolumeUpButton", "VolumeDownButton",
        "OctaveUpButtonCam2", "OctaveDownButtonCam2", "VolumeUpButtonCam2", "VolumeDownButtonCam2",
    };

    private bool OctaveOrVolume() => Tap(ControlButtons[_random.Next(ControlButtons.Length)]);

    private bool Labels() => Tap(_random.Next(2) == 0 ? "NoteNamesButton" : "SolfegeButton");

    /// <summary>
    /// Does not say whether the panel opened. Callers learn that from their own taps, which return
    /// false when the target is not shown.
    /// </summary>
    private void OpenPanel(string menuButton, string panel)
    {
        if (Shown(panel) is not null) return;
        // While a colour is being edited the menu bar makes way for the picker: Done brings it back.
        if (Shown(menuButton) is null) Tap("ColorPickerDoneButton");
        Tap(menuButton);
    }

    private bool Song()
    {
        OpenPanel("SongsMenuButton", "SongsPanel");
        if (_random.Next(4) == 0) Tap(_random.Next(2) == 0 ? "SongsNextButton" : "SongsPreviousButton");
        // Read after the possible page turn, so the choice is made among the items shown now.
        var items = _game.Piano.Songs.ShownItems;
        if (items.Count == 0 || !Tap(items[_random.Next(items.Count)])) return false;
        Frames(_random.Next(30, 240));
        return true;
    }

    private bool Instrument()
    {
        OpenPanel("InstrumentsMenuButton", "InstrumentsPanel");
        if (_random.Next(3) == 0) Tap(_random.Next(2) == 0 ? "InstrumentsNextButton" : "InstrumentsPreviousButton");
        // The plural prefix belongs to the menu and paging buttons, such as InstrumentsNextButton;
        // excluding it leaves the buttons of single instruments.
        var buttons = Buttons().Where(b => b.Node.Name.StartsWith("Instrument", StringComparison.Ordinal) && b.Node.Name.EndsWith("Button", StringComparison.Ordinal)
                                           && !b.Node.Name.StartsWith("Instruments", StringComparison.Ordinal)).ToList();
        return buttons.Count > 0 && Tap(buttons[_random.Next(buttons.Count)].Node);
    }

    // The recorder's buttons are on the top of the body and, for the 3D view, on its front.
    private bool Recording()
    {
        var suffix = _random.Next(2) == 0 ? "" : "Cam2";
        if (!Tap("RecordButton" + suffix)) return false;
        // Two to seven slides are played between the two taps on the record button. The same
        // suffix is kept throughout, so both taps and the replay use one set of buttons.
        for (var n = _random.Next(2, 8); n > 0; n--) Slide();
        Tap("RecordButton" + suffix);
        if (Tap("PlayButton" + suffix)) Frames(_random.Next(60, 300));
        return true;
    }

    private static readonly string[] CameraButtons =
    {
        "CameraButton", "HomeTakeButton", "ViewOneBarViewButton", "ViewTwoBarViewButton", "ViewOneBarNextTakeButton",
        "ViewTwoBarNextTakeButton", "ViewOneBarScreenTakeButton", "ViewTwoBarScreenTakeButton", "ViewOneBarTakesButton",
        "ViewTwoBarTakesButton", "TakeHomeButton", "TakeWhiteKeysButton", "TakeScreenButton", "TakeSideButton", "TakeBodyButton",
        "CameraTakePreviousButton", "CameraTakeNextButton",
    };

    private bool Camera()
    {
        // Filters before drawing, so a button that is not shown never costs the action its turn.
        var shown = CameraButtons.Where(n => Shown(n) is not null).ToList();
        if (shown.Count == 0 || !Tap(shown[_random.Next(shown.Count)])) return false;
        Frames(_random.Next(30, 150));
        return true;
    }

    private static readonly string[] ColourParts = { "ColorBodyButton", "ColorWhiteKeysButton", "ColorBlackKeysButton", "ColorOthersButton" };

    // A part chosen in the colours menu, then a touch on the palette or a typed code, then Done.
    private bool Colour()
    {
        // The picker may still be open from an earlier round, since Done is tapped only one time
        // in three below; the menu is then skipped.
        if (Shown("ColorPickerWindow") is null)
        {
            OpenPanel("ColorsMenuButton", "ColorsPanel");
            if (!Tap(ColourParts[_random.Next(ColourParts.Length)])) return false;
            Frames(60);
        }
        var fields = new List<UiInputField>();
        Shown("ColorPickerWindow")?.GetComponentsInChildren(fields);
        // Two times in three it touches the palette, if shown; otherwise it types into the first
        // field, if there is one.
        if (_random.Next(3) > 0 && Shown("ColorPalette")?.GetComponent<UiRect>() is { } palette)
        {
            var point = palette.Min + new Vector2(_random.NextSingle() * palette.Width, _random.NextSingle() * palette.Height);
            _game.Host.PointerDown(point);
            Frames(2);
            _game.Host.PointerUp(point);
            Frames(2);
        }
        else if (fields.Count > 0 && Tap(fields[0].Node))
        {
            // One entry in six is not a colour. The rest are six hex digits padded with zeros, so
            // 255 is typed as #0000FF.
            _game.Host.TypeText(_random.Next(6) == 0 ? "not a colour" : $"#{_random.Next(0x1000000):X6}");
            _game.Host.KeyDown(Key.Enter);
            Frames(1);
            _game.Host.KeyUp(Key.Enter);
            Frames(2);
        }
        if (_random.Next(3) == 0) Tap("ColorPickerDoneButton");
        return true;
    }

    private static readonly string[] GuideButtons = { "NoteGuideShowButton", "NoteGuideHideButton", "NoteGuidePreviousButton", "NoteGuideNextButton" };

    private bool NoteGuide()
    {
        OpenPanel("GuideMenuButton", "NoteGuidePanel");
        var shown = GuideButtons.Where(n => Shown(n) is not null).ToList();
        if (shown.Count == 0 || !Tap(shown[_random.Next(shown.Count)])) return false;
        for (var n = _random.Next(0, 6); n > 0; n--) Shortcut();
        return true;
    }

    private bool OnlineLink() => SubmitLink(_random.Next(8) == 0 ? "not a link at all" : $"https://youtu.be/v{_random.Next(1000)}");

    /// <summary>
    /// The resolver takes the part after the last equals sign as the id, so list L7 yields entries
    /// ending in L71, L72 and L73.
    /// </summary>
    private bool OnlinePlaylist() => SubmitLink($"https://www.youtube.com/playlist?list=L{_random.Next(1000)}");

    private bool SubmitLink(string link)
    {
        OpenPanel("OnlineMenuButton", "OnlinePanel");
        // While a link plays the link entry is hidden: search brings it back.
        if (Shown("OnlineLinkField") is null) Tap("OnlineSearchButton");
        if (Shown("OnlineLinkField") is not { } field || !Tap(field)) return false;
        var input = field.GetComponent<UiInputField>()!;
        // Typed text goes to the host, not to a named field, so it is sent only once the tap has
        // given this field the focus.
        if (!input.IsFocused) return false;
        input.Text = "";
        _game.Host.TypeText(link);
        Frames(2);
        Tap("OnlineDownloadButton");
        Frames(_random.Next(10, 120));
        return true;
    }

    private static readonly string[] OnlineButtons = { "OnlinePauseButton", "OnlinePlayButton", "OnlineSearchButton", "OnlineCloseEntryButton" };

    private bool OnlineControls()
    {
        OpenPanel("OnlineMenuButton", "OnlinePanel");
        var entries = Shown("OnlinePlaylistContent")?.Children.Where(c => c.ActiveInHierarchy).ToList() ?? new List<SceneNode>();
        // With entries on show, half the taps go to one of them; without any, a control button is
        // chosen. Frames pass afterwards even when the tap misses.
        var tapped = entries.Count > 0 && _random.Next(2) == 0
            ? Tap(entries[_random.Next(entries.Count)])
            : Tap(OnlineButtons[_random.Next(OnlineButtons.Length)]);
        Frames(_random.Next(10, 120));
        return tapped;
    }

    /// <summary>
    /// Evaluated lazily against the live scene, so callers turn it into a list before they count,
    /// pick and tap.
    /// </summary>
    private IEnumerable<UiButton> Buttons() => _game.Scene.FindComponents<UiButton>().Where(b => b.Interactable && b.Node.ActiveInHierarchy);

    // Whatever the scene offers beyond the actions above (camera views, colour pickers, adverts, ...).
    private bool TapAnything()
    {
        // Piano keys are left to the playing actions, and the power button to Power, which taps it
        // twice.
        var targets = Buttons().Select(b => b.Node)
            .Concat(_game.Scene.FindComponents<BoxHitArea>().Where(h => h.Enabled).Select(h => h.Node))
            .Where(n => !n.Name.StartsWith("Key", StringComparison.Ordinal) && n.Name != "PowerButton")
            .ToList();
        return targets.Count > 0 && Tap(targets[_random.Next(targets.Count)]);
    }

    // The first run's help card and adverts cover the screen: the player closes them (waiting until an advert lets them).
    private bool CloseWhatCovers()
    {
        if (Shown("HelpCloseButton") is { } help)
        {
            _doing = "closing the help card";
            Tap(help);
            _report.Did(_doing);
            return true;
        }
        if (Shown("AdInterstitial") is null && Shown("AdRewarded") is null) return false;
        _doing = "closing an advert";
        // Falls back to the rewarded advert's skip button when the interstitial's close button is
        // not shown.
        var close = Shown("AdInterstitialCloseButton")?.GetComponent<UiButton>() ?? Shown("AdRewardedSkipButton")?.GetComponent<UiButton>();
        if (close is { Interactable: true }) Tap(close.Node);
        else Frames(30);
        _report.Did(_doing);
        return true;
    }

    /// <summary>
    /// Returns the result of the second tap, so a round whose second tap fails is counted as
    /// "nothing to do" although the first one landed.
    /// </summary>
    private bool Power()
    {
        if (!Tap("PowerButton")) return false;
        Frames(_random.Next(10, 60));
        return Tap("PowerButton");
    }

    private bool Pause()
    {
        Frames(_random.Next(6, 180));
        return true;
    }

    public void Dispose()
    {
        // Stops the players, inactive ones included, before the settings folder is removed.
        foreach (var player in _game.Scene.FindComponents<StreamingVideoPlayer>(includeInactive: true)) player.Stop();
        Directory.Delete(_settings, recursive: true);
    }
}
