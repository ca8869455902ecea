using System.Collections;
using System.Numerics;
using Piano.Platform;
using Piano.Songs;

namespace Piano.Keyboard;

/// <summary>
/// One piano key: a pointer entering it or its shortcut going down presses it, leaving or the shortcut
/// coming up releases it. Each frame the key eases its tilt and colour toward the current targets.
/// </summary>
public sealed class KeyClick : Component, IPointerEnterHandler, IPointerExitHandler
{
    public Key keyCode;
    public int keyId;
    public int keyClickId;
    public float colorSpeed = 0.5f;
    public float angle = 15f;
    public float angleSpeed = 10f;
    private Quaternion _releasedRotation;
    private Quaternion _triggedRotation;
    private Quaternion _currentRotation;
    public CallbackList<int> onTrigger = new();
    public CallbackList<int> onRelease = new();
    public MeshRenderer? keyRenderer;
    public Color _startColor;
    public Color _currentColor;
    public Color triggedColor = new(0f, 0f, 0f, 1f);
    public NoteControls? noteControls;
    /// <summary>The recorder's recording, which this key's presses go into while it records.</summary>
    public Recording? recording;
    /// <summary>While set, the colour the key rests in instead of its own, to point the player to it (practice's wait).</summary>
    public Color? hintColor;

    protected override void OnFirstFrame()
    {
        _releasedRotation = Node.Rotation;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(-Node.Right), angle * MathF.PI / 180f);
        _triggedRotation = _releasedRotation * tilt;
        _currentRotation = _releasedRotation;
    }

    protected override void OnFrame()
    {
        var input = Scene.Input;
        if (input.GetKeyDown(keyCode)) Trigger();
        if (input.GetKeyUp(keyCode)) Release();

        var dt = Clock.DeltaTime;
        Node.Rotation = Quaternion.Lerp(Node.Rotation, _currentRotation, Math.Clamp(dt * angleSpeed, 0f, 1f));

        if (GuideIsOn)
        {
            // The guide owns the colouring while it is on.
            noteControls?.TopTrigger();
            return;
        }
        if (keyRenderer is null) return;
        var f = Math.Clamp(dt * colorSpeed, 0f, 1f);
        var c = keyRenderer.Material.Color;
        var target = hintColor is { } hint && _currentColor == _startColor ? hint : _currentColor;
        keyRenderer.Material.Color = new Color(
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
        onTrigger.Fire(keyId);
    }

    public void Release()
    {
        GuideAndShowReleased();
        onRelease.Fire(keyId);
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
        if (GuideIsOn) noteControls!.ListCountController(keyClickId);
        ShowPressed();
    }

    private void GuideAndShowReleased()
    {
        if (GuideIsOn) noteControls!.TopRelease();
        ShowReleased();
    }

    /// <summary>Adds this press to the performance being recorded (nothing while no recording runs or once it is full).</summary>
    public void RecordController() => recording?.Press(this, Clock.RealTime);

    private bool GuideIsOn => noteControls is { isTOPControl: true };

    /// <summary>Presses the key now and releases it after <paramref name="time"/> seconds of real time.</summary>
    public void LenghtKey(float time) => StartTask(PressAndHold(time));

    private IEnumerator PressAndHold(float time)
    {
        ShowPressed();
        onTrigger.Fire(keyId);
        yield return Wait.RealSeconds(time);
        onRelease.Fire(keyId);
        ShowReleased();
    }

    /// <summary>Tilts and colours the key as pressed, and nothing more: practice shows the song's own notes so.</summary>
    public void ShowPressed()
    {
        _currentRotation = _triggedRotation;
        _currentColor = triggedColor;
    }

    public void ShowReleased()
    {
        _currentRotation = _releasedRotation;
        _currentColor = _startColor;
    }
}
