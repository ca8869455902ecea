using System.Collections;
using Piano.Keyboard;
using Piano.Platform;

namespace Piano.Songs;

/// <summary>
/// The performance recorder. The record buttons start and stop a recording (keys append their own
/// presses while <see cref="isRecord"/> is set); the play buttons start and stop a replay that waits
/// out each recorded delay and presses the recorded key for as long as that delay.
/// </summary>
public sealed class Record : Component
{
    /// <summary>Real-time clock reading of the last recorded press, or of the start of recording.</summary>
    public static float startTime;
    public static bool isRecord;
    public static bool isPlay;

    /// <summary>The recorded performance: a delay in seconds (float), then the pressed key's node, pair after pair.</summary>
    public static List<object> recordList = new();

    /// <summary>Whether the recorded performance holds as many presses as a take keeps notes: later presses are not added.</summary>
    public static bool IsFull => recordList.Count >= 2 * PerformanceCapture.MaxNotes;

    /// <summary>Position in <see cref="recordList"/> of the delay of the next pair to replay.</summary>
    public static int listCount;

    public SceneNode? recordObject;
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
        isRecord = true;
        recordList.Clear();
        startTime = Clock.RealTime;
        PlayingStop();
    }

    public void RStop()
    {
        recordClosedObjects?.SetActive(true);
        recordOpenedObjects?.SetActive(false);
        recordTopClosedObjects?.SetActive(true);
        recordTopOpenedObjects?.SetActive(false);
        isRecord = false;
        if (recordList.Count == 0) return;
        if (playCollider is not null) playCollider.Enabled = true;
        if (playTopCollider is not null) playTopCollider.Enabled = true;
        playButtonIcon?.SetActive(true);
        playTopButtonIcon?.SetActive(true);
    }

    /// <summary>Start/stop toggle of the replay; a start always begins at the first pair.</summary>
    public void PlayButton()
    {
        if (isRecord || isPlay)
        {
            PlayingStop();
            return;
        }
        listCount = 0;
        PlayingStart();
    }

    public void PlayingStart()
    {
        isPlay = true;
        Play();
        playButtonIcon?.SetActive(false);
        pauseButtonIcon?.SetActive(true);
        playTopButtonIcon?.SetActive(false);
        pauseTopButtonIcon?.SetActive(true);
    }

    /// <summary>Starts the next replay step, or ends the replay after the last pair.</summary>
    public void Play()
    {
        if (listCount < recordList.Count && isPlay) _replayStep = StartTask(RecordListPlay());
        else PlayButton();
    }

    public void PlayingStop()
    {
        _replayStep?.Stop();
        _replayStep = null;
        isPlay = false;
        listCount = recordList.Count - 1;
        playButtonIcon?.SetActive(true);
        pauseButtonIcon?.SetActive(false);
        playTopButtonIcon?.SetActive(true);
        pauseTopButtonIcon?.SetActive(false);
    }

    private IEnumerator RecordListPlay()
    {
        var position = listCount;
        var delay = (float)recordList[position];
        yield return Wait.GameSeconds(delay);
        recordObject = (SceneNode)recordList[position + 1];
        recordObject.GetComponent<KeyClick>()?.LenghtKey(delay);
        listCount += 2;
        Play();
    }
}
