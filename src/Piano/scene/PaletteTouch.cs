using Piano.Platform;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>Touching or sliding over the palette picks the colour under the pointer.</summary>
public sealed class PaletteTouch : Component, IPointerDownHandler, IDragHandler
{
    public ColorPicker? Picker;

    public void OnPointerDown(PointerEvent pointer) => Picker?.ChangerColor();

    public void OnDrag(PointerEvent pointer) => Picker?.ChangerColor();
}
