/*
 * Walks the scene's node tree once per Draw call and paints the UI components it finds through
 * UiPainter. Draw stores the screen height and time for the walk, DrawNode recurses and handles
 * scroll views, and DrawWidgets paints a single node. A parent is painted before its children, so
 * whatever comes later in the walk covers what came before. The walk keeps its state in fields, so
 * one drawer cannot run two walks at once.
 */
using System.Numerics;
using Piano.Platform;
using Raylib_cs;

namespace Piano.Desktop.Drawing;

/// <summary>
/// Draws the UI after the 3D scene, in tree order (later nodes on top): images, buttons, texts, input
/// fields, and scroll views clipped to their rectangle. Engine rectangles have their origin at the
/// lower left; the window's is at the top left.
/// </summary>
public sealed class UiDrawer : IDisposable
{
    private static readonly Piano.Platform.Color DefaultButtonFace = new(0.26f, 0.52f, 0.96f);

    private readonly UiPainter _painter;
    private readonly TextureCache _textures = new();
    private readonly Func<float, bool> _textFits;
    private readonly Func<string, float, float> _textWidth;
    /// <summary>
    /// Input to _textFits, which is created once in the constructor: DrawWidgets must set the text
    /// and its area before it calls ResolveFontSize.
    /// </summary>
    private string _measuredText = "";
    private Rectangle _measuredArea;
    private int _screenHeight;
    private double _realTime;
    /// <summary>
    /// Viewport of the innermost scroll view being walked, null outside any; DrawNode skips the
    /// widgets of nodes that do not overlap it.
    /// </summary>
    private Rectangle? _clip;

    public UiDrawer(FontLibrary fonts)
    {
        _painter = new UiPainter(fonts);
        _textFits = size =>
        {
            var measured = _painter.Fonts.Measure(_measuredText, size);
            return measured.X <= _measuredArea.Width && measured.Y <= _measuredArea.Height;
        };
        _textWidth = (text, size) => _painter.Fonts.Measure(text, size).X;
    }

    public void Draw(Scene scene)
    {
        _screenHeight = scene.Screen.Height;
        _realTime = scene.Clock.RealTime;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) DrawNode(roots[i]);
    }

    /// <summary>A UI rectangle in window pixels (origin top left).</summary>
    public static Rectangle WindowArea(UiRect rect, int screenHeight)
    {
        var min = rect.Min;
        var size = rect.ScaledSize;
        // Flips the vertical axis: with a 1080 high screen, a rectangle whose lower edge is at 50
        // and whose height is 80 gets its top at 1080 - 50 - 80 = 950.
        return new Rectangle(min.X, screenHeight - min.Y - size.Y, size.X, size.Y);
    }

    /// <summary>
    /// Releases the textures only; the font library passed to the constructor is left to its owner.
    /// </summary>
    public void Dispose() => _textures.Dispose();

    private void DrawNode(SceneNode node)
    {
        if (!node.ActiveInHierarchy) return;
        var rect = node.GetComponent<UiRect>();
        var scroll = rect is null ? null : node.GetComponent<UiScrollView>();
        // Inside a scroll view only what shows through the viewport is drawn: a long list costs what a short one does.
        if (rect is not null && WindowArea(rect, _screenHeight) is var area && (_clip is not { } clip || Raylib.CheckCollisionRecs(area, clip)))
            DrawWidgets(node, area);

        // Children are visited even when their parent was skipped, because each is tested against
        // the viewport by its own rectangle.
        var children = node.Children;
        // A disabled scroll view falls through to the plain loop below, so its children are drawn
        // without clipping.
        if (scroll is { IsActiveAndEnabled: true })
        {
            var viewport = WindowArea(rect!, _screenHeight);
            UiPainter.BeginScrollView(viewport);
            var outer = _clip;
            _clip = viewport;
            for (var i = 0; i < children.Count; i++) DrawNode(children[i]);
            _clip = outer;
            var content = scroll.Content?.GetComponent<UiRect>();
            // How far the content's top lies above the viewport's: tops at 100 and 40 give 60
            // pixels scrolled.
            var scrolled = content is null ? 0 : viewport.Y - WindowArea(content, _screenHeight).Y;
            UiPainter.EndScrollView(viewport, content?.ScaledSize.Y ?? 0, scrolled);
            return;
        }

        for (var i = 0; i < children.Count; i++) DrawNode(children[i]);
    }

    private void DrawWidgets(SceneNode node, Rectangle area)
    {
        var image = Enabled(node.GetComponent<UiImage>());
        var button = Enabled(node.GetComponent<UiButton>());
        if (button is not null)
        {
            // On a button the image supplies the face colour and its sprite becomes the icon. The
            // icon is tinted white with the face's alpha, so it keeps its own colours but fades
            // with the button.
            var face = image?.Color ?? DefaultButtonFace;
            _painter.Button(area, ColorConversion.ToRaylib(face), button.Interactable, button.IsPressed);
            if (image?.Sprite is { } icon)
                _painter.Image(area, ColorConversion.ToRaylib(Piano.Platform.Color.White.WithAlpha(face.A)), _textures.Get(icon));
        }
        else if (image is not null)
        {
            _painter.Image(area, ColorConversion.ToRaylib(image.Color), image.Sprite is null ? null : _textures.Get(image.Sprite));
        }

        if (Enabled(node.GetComponent<UiInputField>()) is { } field)
            _painter.InputField(area, field.Text, field.Placeholder, field.IsFocused, field.Interactable, field.Caret, _realTime);

        if (Enabled(node.GetComponent<UiText>()) is { } text && text.Text.Length > 0)
        {
            _measuredText = text.Text;
            _measuredArea = area;
            var size = text.ResolveFontSize(_textFits);
            // Fractions of the free space to the left of and above the text; vertically it is
            // centred in every case.
            var alignment = text.Alignment switch
            {
                TextAlignment.Left => new Vector2(0f, 0.5f),
                TextAlignment.Right => new Vector2(1f, 0.5f),
                _ => new Vector2(0.5f, 0.5f),
            };
            _painter.Text(area, text.Fitted(size, area.Width, _textWidth), size, ColorConversion.ToRaylib(text.Color), alignment);
        }
    }

    /// <summary>
    /// Turns a disabled component into null, so callers treat it like a missing one.
    /// </summary>
    private static T? Enabled<T>(T? component) where T : Component => component is { IsActiveAndEnabled: true } ? component : null;
}
