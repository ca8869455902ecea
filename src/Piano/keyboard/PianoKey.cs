using System.Collections;
using System.Numerics;
using Piano.Platform;
using Piano.Songs;

namespace Piano.Keyboard;

/// <summary>
/// One piano key: a pointer entering it or its shortcut going down presses it, leaving or the shortcut
/// coming up releases it. Each frame the key eases its tilt and colour toward the current targets.
/// </summary>
public sealed class PianoKey : Component, IPointerEnterHandler, IPointerExitHandler
{
    public Key KeyCode;
    public int KeyId;
    public int WhiteKeyIndex;
    public float ColorSpeed = 0.5f;
    public float Angle = 15f;
    public float AngleSpeed = 10f;
    private Quaternion _releasedRotation;
    private Quaternion _pressedRotation;
    private Quaternion _currentRotation;
    public CallbackList<int> OnTrigger = new();
    public CallbackList<int> OnRelease = new();
    public MeshRenderer? KeyRenderer;
    public Color StartColor;
    public Color CurrentColor;
    public Color PressedColor = new(0f, 0f, 0f, 1f);
    public NoteGuide? NoteGuide;
    /// <summary>The recorder's recording, which this key's presses go into while it records.</summary>
    public Recording? Recording;
    /// <summary>While set, the colour the key rests in instead of its own, to point the player to it (practice's wait).</summary>
    public Color? HintColor;

    protected override void OnFirstFrame()
    {
        _releasedRotation = Node.Rotation;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(-Node.Right), Angle * MathF.PI / 180f);
        _pressedRotation = _releasedRotation * tilt;
        _currentRotation = _releasedRotation;
    }

    protected override void OnFrame()
    {
        var input = Scene.Input;
        if (input.GetKeyDown(KeyCode)) Trigger();
        if (input.GetKeyUp(KeyCode)) Release();

        var dt = Clock.DeltaTime;
        Node.Rotation = Quaternion.Lerp(Node.Rotation, _currentRotation, Math.Clamp(dt * AngleSpeed, 0f, 1f));

        if (GuideIsOn)
        {
            // The guide owns the colouring while it is on.
            NoteGuide?.TopTrigger();
            return;
        }
        if (KeyRenderer is null) return;
        var f = Math.Clamp(dt * ColorSpeed, 0f, 1f);
        var c = KeyRenderer.Material.Color;
        var target = HintColor is { } hint && CurrentColor == StartColor ? hint : CurrentColor;
        KeyRenderer.Material.Color = new Color(
            c.R + (target.R - c.R) * f,
            c.G + (target.G - c.G) * f,
            c.B + (target.B - c.B) * f,
            c.A + (target.A - c.A) * f);
    }

    public void OnPointerEnter(PointerEvent pointer)
    {
        Trigger();
        RecordController();
    }

    public void OnPointerExit(PointerEvent pointer) => Release();

    public void Trigger()
    {
        GuideAndShowPressed();
        OnTrigger.Fire(KeyId);
    }

    public void Release()
    {
        GuideAndShowReleased();
        OnRelease.Fire(KeyId);
    }

    /// <summary>
    /// A press already heard (a MIDI keyboard's note): it moves the note guide on, looks pressed and is
    /// recorded as a touch is, without sounding the key again.
    /// </summary>
    public void PressHeard()
    {
        GuideAndShowPressed();
        RecordController();
    }

    /// <summary>The end of a press already heard.</summary>
    public void ReleaseHeard() => GuideAndShowReleased();

    private void GuideAndShowPressed()
    {
        if (GuideIsOn) NoteGuide!.ListCountController(WhiteKeyIndex);
        ShowPressed();
    }

    private void GuideAndShowReleased()
    {
        if (GuideIsOn) NoteGuide!.TopRelease();
        ShowReleased();
    }

    /// <summary>Adds this press to the performance being recorded (nothing while no recording runs or once it is full).</summary>
    public void RecordController() => Recording?.Press(this, Clock.RealTime);

    private bool GuideIsOn => NoteGuide is { IsTopControl: true };

    /// <summary>Presses the key now and releases it after <paramref name="time"/> seconds of real time.</summary>
    public void PressFor(float time) => StartTask(PressAndHold(time));

    private IEnumerator PressAndHold(float time)
    {
        ShowPressed();
        OnTrigger.Fire(KeyId);
        yield return Wait.RealSeconds(time);
        OnRelease.Fire(KeyId);
        ShowReleased();
    }

    /// <summary>Tilts and colours the key as pressed, and nothing more: practice shows the song's own notes so.</summary>
    public void ShowPressed()
    {
        _currentRotation = _pressedRotation;
        CurrentColor = PressedColor;
    }

    public void ShowReleased()
    {
        _currentRotation = _releasedRotation;
        CurrentColor = StartColor;
    }
}
