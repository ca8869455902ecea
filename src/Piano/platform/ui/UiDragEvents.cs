namespace Piano.Platform;

/// <summary>Forwards drags on its node to callback lists, so a scene can bind a drag to any operation.</summary>
public sealed class UiDragEvents : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public CallbackList<PointerEvent> OnBeginDrag { get; private set; } = new();
    public CallbackList<PointerEvent> OnDrag { get; private set; } = new();
    public CallbackList<PointerEvent> OnEndDrag { get; private set; } = new();

    void IBeginDragHandler.OnBeginDrag(PointerEvent pointer) => OnBeginDrag.Fire(pointer);
    void IDragHandler.OnDrag(PointerEvent pointer) => OnDrag.Fire(pointer);
    void IEndDragHandler.OnEndDrag(PointerEvent pointer) => OnEndDrag.Fire(pointer);
}
