/*
 * Runs a button press as one sequence: Trigger calls the subscribers, starts the move and the
 * darkening, plays the click and schedules Release, which tweens position and colour back.
 * Renderer and sound are optional, and without them the button still fires and moves.
 */
using Piano.Platform;

namespace Piano.Keyboard;

/// <summary>
/// A 3D push button on the piano body: a pointer going down fires <see cref="OnTrigger"/>, dips and
/// darkens the button and clicks; a quarter second later it comes back by itself.
/// </summary>
public sealed class PushButton : Component, IPointerDownHandler
{
    private const float TweenSeconds = 0.5f;
    private const float ReleaseDelay = 0.25f;
    /// <summary>
    /// Fixed local coordinates, not offsets: after a press the button settles here wherever it was
    /// placed.
    /// </summary>
    private const float RestY = 1.0f;
    private const float PressedY = 0.9f;
    private const float RestZ = 2.92f;
    private const float PressedZ = 3.0f;

    public AudioSource? ClickSound;
    public MeshRenderer? ButtonRenderer;
    private Color _startColor;
    private Color _currentColor;
    public CallbackList OnTrigger = new();
    public bool IsPower;
    public bool PressesAlongZ;

    protected override void OnFirstFrame()
    {
        // A power button calls its subscribers once at the start, without movement, click or
        // colour change.
        if (IsPower && OnTrigger.Count > 0) OnTrigger.Fire();
        _startColor = ButtonRenderer?.Material.Color ?? Color.White;
        _currentColor = _startColor;
    }

    public void OnPointerDown(PointerEvent pointer) => Trigger();

    public void Trigger()
    {
        OnTrigger.Fire();
        MoveTo(PressesAlongZ ? PressedZ : PressedY);
        if (ButtonRenderer is not null) Scene.Tweener.ColorTo(ButtonRenderer.Material, new Color(0f, 0f, 0f, 1f), TweenSeconds);
        ClickSound?.Play();
        // Release begins 0.25 s after the press, halfway through the 0.5 s press tween.
        Invoke(Release, ReleaseDelay);
    }

    public void Release()
    {
        _currentColor = _startColor;
        MoveTo(PressesAlongZ ? RestZ : RestY);
        if (ButtonRenderer is not null) Scene.Tweener.ColorTo(ButtonRenderer.Material, _currentColor, TweenSeconds);
    }

    private void MoveTo(float target)
    {
        if (PressesAlongZ) Scene.Tweener.MoveLocalZ(Node, target, TweenSeconds);
        else Scene.Tweener.MoveLocalY(Node, target, TweenSeconds);
    }
}
