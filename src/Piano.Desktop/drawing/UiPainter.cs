/*
 * Turns widget values into immediate Raylib 2D calls, keeping nothing between frames but the font
 * library. Later calls cover earlier ones, so faces and backgrounds are drawn before edges, text
 * and the caret. UiDrawer supplies areas in window pixels and must pair BeginScrollView with
 * EndScrollView around a scroll view's children. InputField opens and closes its own scissor
 * region.
 */
using System.Numerics;
using Raylib_cs;

namespace Piano.Desktop.Drawing;

/// <summary>Draws the UI widgets in screen pixels with Raylib's 2D calls; alpha blends over the 3D scene.</summary>
public sealed class UiPainter(FontLibrary fonts)
{
    private const float CornerRoundness = 0.22f;
    private const int CornerSegments = 6;
    private const float FieldPadding = 8f;

    private static readonly Color FieldBackground = new(250, 250, 252, 255);
    private static readonly Color FieldBorder = new(140, 146, 160, 255);
    private static readonly Color FocusBorder = new(66, 133, 244, 255);
    private static readonly Color FieldText = new(30, 32, 38, 255);
    private static readonly Color PlaceholderText = new(150, 152, 160, 255);

    public FontLibrary Fonts => fonts;

    public void Image(Rectangle area, Color tint, Texture2D? texture)
    {
        if (texture is { } t)
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), area, Vector2.Zero, 0f, tint);
        else
            Raylib.DrawRectangleRec(area, tint);
    }

    /// <summary>Text placed inside <paramref name="area"/>; alignment 0 = start, 0.5 = centre, 1 = end on each axis.</summary>
    public void Text(Rectangle area, string text, float size, Color color, Vector2 alignment)
    {
        if (text.Length == 0 || color.A == 0) return;
        var measured = fonts.Measure(text, size);
        // The free space is split by the alignment: text 80 wide in an area 200 wide starts 60 in
        // at 0.5 and 120 in at 1. Text larger than the area gives a negative offset and sticks
        // out.
        var topLeft = new Vector2(
            area.X + (area.Width - measured.X) * alignment.X,
            area.Y + (area.Height - measured.Y) * alignment.Y);
        // Whole pixels keep the glyphs from being blurred across neighbouring pixels.
        fonts.Draw(text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, color);
    }

    /// <summary>A button face: dimmed when not interactable, darker while pressed.</summary>
    public void Button(Rectangle area, Color face, bool interactable, bool pressed)
    {
        // Not being interactable wins over being pressed.
        var shown = !interactable ? Fade(Desaturate(face), 0.45f) : pressed ? Scale(face, 0.78f) : face;
        Raylib.DrawRectangleRounded(area, CornerRoundness, CornerSegments, shown);
        // Derived from the plain face colour, so the edge stays the same while the button is
        // pressed.
        var edge = interactable ? Scale(face, 0.6f) : Fade(Scale(face, 0.6f), 0.45f);
        Raylib.DrawRectangleRoundedLinesEx(area, CornerRoundness, CornerSegments, 1.5f, edge);
    }

    /// <summary>A one-line text field; the caret blinks while focused and the text scrolls to keep it visible.</summary>
    public void InputField(Rectangle area, string text, string placeholder, bool focused, bool interactable, int caret, double realTime)
    {
        Raylib.DrawRectangleRounded(area, CornerRoundness, CornerSegments, interactable ? FieldBackground : Fade(FieldBackground, 0.6f));
        Raylib.DrawRectangleRoundedLinesEx(area, CornerRoundness, CornerSegments, focused ? 2.5f : 1.5f, focused ? FocusBorder : FieldBorder);

        // Half the field's height, capped: a height of 40 gives 20, and from 72 upwards it stays
        // at 36.
        var size = MathF.Min(MathF.Round(area.Height * 0.5f), 36f);
        var inner = new Rectangle(area.X + FieldPadding, area.Y, area.Width - 2 * FieldPadding, area.Height);
        // A caret outside the text would make the slice below throw.
        caret = Math.Clamp(caret, 0, text.Length);
        // At the end of the text the string itself is measured, which avoids allocating a
        // substring.
        var caretX = fonts.Measure(caret == text.Length ? text : text[..caret], size).X;
        // Scrolls just far enough to fit the 2 pixel caret: with caretX 250 and an inner width of
        // 200 the shift is 52, so the caret covers 198 to 200. While the caret fits, the shift is
        // 0.
        var shift = MathF.Max(0, caretX - inner.Width + 2);

        Raylib.BeginScissorMode((int)inner.X, (int)inner.Y, (int)MathF.Ceiling(inner.Width), (int)inner.Height);
        var textArea = new Rectangle(inner.X - shift, inner.Y, inner.Width + shift, inner.Height);
        // The placeholder disappears on focus, even before anything is typed.
        if (text.Length == 0 && !focused)
            Text(textArea, placeholder, size, PlaceholderText, new Vector2(0, 0.5f));
        else
            Text(textArea, text, size, FieldText, new Vector2(0, 0.5f));
        // Shown for the first 0.6 of each second: visible at 3.4, hidden at 3.7.
        if (focused && realTime % 1.0 < 0.6)
        {
            var x = inner.X - shift + caretX + 1;
            Raylib.DrawLineEx(new Vector2(x, area.Y + area.Height * 0.22f), new Vector2(x, area.Y + area.Height * 0.78f), 2f, FieldText);
        }

        Raylib.EndScissorMode();
    }

    /// <summary>Clips the content of a scroll view; draw its children, then call <see cref="EndScrollView"/>.</summary>
    public static void BeginScrollView(Rectangle viewport) =>
        Raylib.BeginScissorMode((int)viewport.X, (int)viewport.Y, (int)MathF.Ceiling(viewport.Width), (int)MathF.Ceiling(viewport.Height));

    /// <summary>Ends the clip and draws a thin bar showing which part of the content is in view.</summary>
    public static void EndScrollView(Rectangle viewport, float contentHeight, float scrolled)
    {
        // The clip ends first, so the bar is drawn outside the scissor region.
        Raylib.EndScissorMode();
        // Content that fits needs no bar; returning here also keeps the divisor below above zero.
        if (contentHeight <= viewport.Height) return;
        // A viewport of 200 over content of 800 gives a bar of 50 and a travel of 150; scrolled by
        // 300 of 600, the bar sits 75 down. The minimum of 24 keeps it visible for very long
        // content.
        var barHeight = MathF.Max(24, viewport.Height * viewport.Height / contentHeight);
        var travel = viewport.Height - barHeight;
        // Clamped so that content dragged past either end leaves the bar inside the viewport.
        var y = viewport.Y + travel * Math.Clamp(scrolled / (contentHeight - viewport.Height), 0, 1);
        Raylib.DrawRectangleRounded(new Rectangle(viewport.X + viewport.Width - 5, y, 4, barHeight), 1f, 4, new Color(255, 255, 255, 140));
    }

    /// <summary>
    /// Factors must lie between 0 and 1 for the channels to stay within a byte; alpha is kept.
    /// </summary>
    private static Color Scale(Color c, float factor) => new((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);

    private static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha));

    private static Color Desaturate(Color c)
    {
        // The weights add up to 100, so the result stays within 0 to 255: (66, 133, 244) gives
        // 125.
        var grey = (byte)((c.R * 30 + c.G * 59 + c.B * 11) / 100);
        return new Color(grey, grey, grey, c.A);
    }
}
