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
public sealed class Recorder : Component
{
    public VeltoSynth? Synth;
    public Notice? Notice;

    /// <summary>The running or last recording, handed to the keys that add their presses to it.</summary>
    public Recording Recording { get; } = new();

    public bool IsPlaying { get; private set; }

    /// <summary>Position in the recording's presses of the next one to replay.</summary>
    public int NextPress { get; private set; }

    /// <summary>The take in progress (notes still held end now) or the last finished one; null before the first recording.</summary>
    public PerformanceTake? LastTake => Recording.TakeAt(Clock.RealTime);

    private int _clickCountRecord;
    public PushButton? RecordButton;
    public PushButton? PlayButton;
    public PushButton? RecordUpButton;
    public PushButton? PlayUpButton;
    public SceneNode? RecordClosedObjects;
    public SceneNode? RecordOpenedObjects;
    public SceneNode? PlayButtonIcon;
    public SceneNode? PauseButtonIcon;
    public SceneNode? RecordTopClosedObjects;
    public SceneNode? RecordTopOpenedObjects;
    public SceneNode? PlayTopButtonIcon;
    public SceneNode? PauseTopButtonIcon;
    public BoxHitArea? PlayHitArea;
    public BoxHitArea? PlayTopHitArea;

    // The step of the running replay; stopping the replay stops it so a waiting step never presses a key.
    private TimedTask? _replayStep;

    protected override void OnCreate()
    {
        RecordButton?.OnTrigger.Subscribe(ToggleRecording);
        RecordUpButton?.OnTrigger.Subscribe(ToggleRecording);
        PlayButton?.OnTrigger.Subscribe(HandleOnButtonDecreaseClicked);
        PlayUpButton?.OnTrigger.Subscribe(HandleOnButtonDecreaseClicked);
        Synth?.OnNotePlayed.Subscribe(HandleNote);
        Synth?.OnAllNotesReleased.Subscribe(() => Recording.ReleaseHeld(Clock.RealTime));
    }

    private void HandleNote(int key, int velocity)
    {
        if (Recording.Hear(key, velocity, Synth!.Program, Clock.RealTime)) Notice?.Warn(Recording.FullMessage);
    }

    public void ToggleRecording()
    {
        if (_clickCountRecord % 2 == 0) StartRecording();
        else StopRecording();
        _clickCountRecord++;
    }

    public void HandleOnButtonDecreaseClicked() => TogglePlayback();

    public void StartRecording()
    {
        RecordClosedObjects?.SetActive(false);
        RecordOpenedObjects?.SetActive(true);
        RecordTopClosedObjects?.SetActive(false);
        RecordTopOpenedObjects?.SetActive(true);
        Recording.Start(Clock.RealTime);
        StopPlayback();
    }

    public void StopRecording()
    {
        RecordClosedObjects?.SetActive(true);
        RecordOpenedObjects?.SetActive(false);
        RecordTopClosedObjects?.SetActive(true);
        RecordTopOpenedObjects?.SetActive(false);
        Recording.Stop(Clock.RealTime);
        if (Recording.Presses.Count == 0) return;
        if (PlayHitArea is not null) PlayHitArea.Enabled = true;
        if (PlayTopHitArea is not null) PlayTopHitArea.Enabled = true;
        PlayButtonIcon?.SetActive(true);
        PlayTopButtonIcon?.SetActive(true);
    }

    /// <summary>Start/stop toggle of the replay; a start always begins at the first press.</summary>
    public void TogglePlayback()
    {
        if (Recording.IsRecording || IsPlaying)
        {
            StopPlayback();
            return;
        }
        NextPress = 0;
        StartPlayback();
    }

    public void StartPlayback()
    {
        IsPlaying = true;
        Play();
        PlayButtonIcon?.SetActive(false);
        PauseButtonIcon?.SetActive(true);
        PlayTopButtonIcon?.SetActive(false);
        PauseTopButtonIcon?.SetActive(true);
    }

    /// <summary>Starts the next replay step, or ends the replay after the last press.</summary>
    public void Play()
    {
        if (NextPress < Recording.Presses.Count && IsPlaying) _replayStep = StartTask(RecordListPlay());
        else TogglePlayback();
    }

    public void StopPlayback()
    {
        _replayStep?.Stop();
        _replayStep = null;
        IsPlaying = false;
        NextPress = Recording.Presses.Count;
        PlayButtonIcon?.SetActive(true);
        PauseButtonIcon?.SetActive(false);
        PlayTopButtonIcon?.SetActive(true);
        PauseTopButtonIcon?.SetActive(false);
    }

    private IEnumerator RecordListPlay()
    {
        var presses = Recording.Presses;
        var press = presses[NextPress];
        var delay = (float)(press.At - (NextPress == 0 ? 0 : presses[NextPress - 1].At));
        yield return Wait.GameSeconds(delay);
        press.Key.PressFor(delay);
        NextPress++;
        Play();
    }
}
