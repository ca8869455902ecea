namespace Piano.Platform;

/// <summary>A button: a click (press and release over it, no drag) fires <see cref="OnClick"/> while interactable.</summary>
public sealed class UiButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public CallbackList OnClick { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Held down by a pointer right now (for drawing).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Fires the click as a pointer would (when interactable).</summary>
    public void Click()
    {
        if (Interactable) OnClick.Fire();
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent pointer) => IsPressed = Interactable;

    void IPointerUpHandler.OnPointerUp(PointerEvent pointer) => IsPressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEvent pointer) => Click();
}
