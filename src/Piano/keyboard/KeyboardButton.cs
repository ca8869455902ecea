using Piano.Platform;

namespace Piano.Keyboard;

/// <summary>
/// A 3D push button on the piano body: a pointer going down fires <see cref="onTrigger"/>, dips and
/// darkens the button and clicks; a quarter second later it comes back by itself.
/// </summary>
public sealed class KeyboardButton : Component, IPointerDownHandler
{
    private const float TweenSeconds = 0.5f;
    private const float ReleaseDelay = 0.25f;
    private const float RestY = 1.0f;
    private const float PressedY = 0.9f;
    private const float RestZ = 2.92f;
    private const float PressedZ = 3.0f;

    public AudioSource? btnAudio;
    public MeshRenderer? objRenderer;
    private Color _startColor;
    private Color _currentColor;
    public CallbackList onTrigger = new();
    public bool isPower;
    public bool zPos;

    protected override void OnFirstFrame()
    {
        if (isPower && onTrigger.Count > 0) onTrigger.Fire();
        _startColor = objRenderer?.Material.Color ?? Color.White;
        _currentColor = _startColor;
    }

    public void OnPointerDown(PointerEvent pointer) => Trigger();

    public void Trigger()
    {
        onTrigger.Fire();
        MoveTo(zPos ? PressedZ : PressedY);
        if (objRenderer is not null) Scene.Tweener.ColorTo(objRenderer.Material, new Color(0f, 0f, 0f, 1f), TweenSeconds);
        btnAudio?.Play();
        Invoke(Release, ReleaseDelay);
    }

    public void Release()
    {
        _currentColor = _startColor;
        MoveTo(zPos ? RestZ : RestY);
        if (objRenderer is not null) Scene.Tweener.ColorTo(objRenderer.Material, _currentColor, TweenSeconds);
    }

    private void MoveTo(float target)
    {
        if (zPos) Scene.Tweener.MoveLocalZ(Node, target, TweenSeconds);
        else Scene.Tweener.MoveLocalY(Node, target, TweenSeconds);
    }
}
