using System.Collections;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Sound;
using Piano.Views;

namespace Piano.Songs;

/// <summary>
/// The performance recorder. The record buttons start and stop a <see cref="Recording"/> (keys add their
/// own presses to it, and every note the live synthesizer sounds meanwhile is kept for saving); the play
/// buttons start and stop a replay that waits out the delay before each recorded press and presses the
/// key for as long as that delay.
/// </summary>
public sealed class Record : Component
{
    public VeltoSynth? synth;
    public Notice? notice;

    /// <summary>The running or last recording, handed to the keys that add their presses to it.</summary>
    public Recording Recording { get; } = new();

    public bool IsPlaying { get; private set; }

    /// <summary>Position in the recording's presses of the next one to replay.</summary>
    public int NextPress { get; private set; }

    /// <summary>The take in progress (notes still held end now) or the last finished one; null before the first recording.</summary>
    public PerformanceTake? LastTake => Recording.TakeAt(Clock.RealTime);

    private int _clickCountRecord;
    public KeyboardButton? recordButton;
    public KeyboardButton? playButton;
    public KeyboardButton? recordUPButton;
    public KeyboardButton? playUPButton;
    public SceneNode? recordClosedObjects;
    public SceneNode? recordOpenedObjects;
    public SceneNode? playButtonIcon;
    public SceneNode? pauseButtonIcon;
    public SceneNode? recordTopClosedObjects;
    public SceneNode? recordTopOpenedObjects;
    public SceneNode? playTopButtonIcon;
    public SceneNode? pauseTopButtonIcon;
    public BoxHitArea? playCollider;
    public BoxHitArea? playTopCollider;

    // The step of the running replay; stopping the replay stops it so a waiting step never presses a key.
    private TimedTask? _replayStep;

    protected override void OnCreate()
    {
        recordButton?.onTrigger.Subscribe(HandleOnButtonIncreaseClicked);
        recordUPButton?.onTrigger.Subscribe(HandleOnButtonIncreaseClicked);
        playButton?.onTrigger.Subscribe(HandleOnButtonDecreaseClicked);
        playUPButton?.onTrigger.Subscribe(HandleOnButtonDecreaseClicked);
        synth?.onNotePlayed.Subscribe(HandleNote);
        synth?.onAllNotesReleased.Subscribe(() => Recording.ReleaseHeld(Clock.RealTime));
    }

    private void HandleNote(int key, int velocity)
    {
        if (Recording.Hear(key, velocity, synth!.Program, Clock.RealTime)) notice?.Warn(Recording.FullMessage);
    }

    public void HandleOnButtonIncreaseClicked()
    {
        if (_clickCountRecord % 2 == 0) RStart();
        else RStop();
        _clickCountRecord++;
    }

    public void HandleOnButtonDecreaseClicked() => PlayButton();

    public void RStart()
    {
        recordClosedObjects?.SetActive(false);
        recordOpenedObjects?.SetActive(true);
        recordTopClosedObjects?.SetActive(false);
        recordTopOpenedObjects?.SetActive(true);
        Recording.Start(Clock.RealTime);
        PlayingStop();
    }

    public void RStop()
    {
        recordClosedObjects?.SetActive(true);
        recordOpenedObjects?.SetActive(false);
        recordTopClosedObjects?.SetActive(true);
        recordTopOpenedObjects?.SetActive(false);
        Recording.Stop(Clock.RealTime);
        if (Recording.Presses.Count == 0) return;
        if (playCollider is not null) playCollider.Enabled = true;
        if (playTopCollider is not null) playTopCollider.Enabled = true;
        playButtonIcon?.SetActive(true);
        playTopButtonIcon?.SetActive(true);
    }

    /// <summary>Start/stop toggle of the replay; a start always begins at the first press.</summary>
    public void PlayButton()
    {
        if (Recording.IsRecording || IsPlaying)
        {
            PlayingStop();
            return;
        }
        NextPress = 0;
        PlayingStart();
    }

    public void PlayingStart()
    {
        IsPlaying = true;
        Play();
        playButtonIcon?.SetActive(false);
        pauseButtonIcon?.SetActive(true);
        playTopButtonIcon?.SetActive(false);
        pauseTopButtonIcon?.SetActive(true);
    }

    /// <summary>Starts the next replay step, or ends the replay after the last press.</summary>
    public void Play()
    {
        if (NextPress < Recording.Presses.Count && IsPlaying) _replayStep = StartTask(RecordListPlay());
        else PlayButton();
    }

    public void PlayingStop()
    {
        _replayStep?.Stop();
        _replayStep = null;
        IsPlaying = false;
        NextPress = Recording.Presses.Count;
        playButtonIcon?.SetActive(true);
        pauseButtonIcon?.SetActive(false);
        playTopButtonIcon?.SetActive(true);
        pauseTopButtonIcon?.SetActive(false);
    }

    private IEnumerator RecordListPlay()
    {
        var presses = Recording.Presses;
        var press = presses[NextPress];
        var delay = (float)(press.At - (NextPress == 0 ? 0 : presses[NextPress - 1].At));
        yield return Wait.GameSeconds(delay);
        press.Key.LenghtKey(delay);
        NextPress++;
        Play();
    }
}
