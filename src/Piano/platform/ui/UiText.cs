namespace Piano.Platform;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A text label in its node's <see cref="UiRect"/>. With <see cref="AutoSize"/> the host draws it at the
/// largest size from <see cref="MinFontSize"/> to <see cref="MaxFontSize"/> that fits the rectangle.
/// </summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.Black;
    public float FontSize { get; set; } = 24f;
    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 8f;

    /// <summary>The largest size automatic sizing may use.</summary>
    public float MaxFontSize { get; set; } = 40f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>With <see cref="AutoSize"/>, the labels this one keeps one size with (none by default).</summary>
    public UiTextGroup? Group { get; set; }

    /// <summary>
    /// The size to draw at: <see cref="FontSize"/>, or with <see cref="AutoSize"/> the largest whole size in range
    /// for which <paramref name="fits"/> (given a size) says the text fits, and no larger than its
    /// <see cref="Group"/> draws.
    /// </summary>
    public float ResolveFontSize(Func<float, bool> fits)
    {
        if (!AutoSize) return FontSize;
        var fitted = MinFontSize;
        for (var size = MathF.Floor(MaxFontSize); size > MinFontSize; size--)
        {
            if (!fits(size)) continue;
            fitted = size;
            break;
        }
        return Group?.Share(this, fitted) ?? fitted;
    }
}
