namespace Piano.Platform;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A text label in its node's <see cref="UiRect"/>. With <see cref="AutoSize"/> the host draws it at the
/// largest size from <see cref="MinFontSize"/> to <see cref="MaxFontSize"/> that fits the rectangle. A text
/// still too wide for it is cut short with an ellipsis, so it never runs out over what lies beside.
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

    private (string Text, float Size, float Width, string Shown)? _fitted;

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

    /// <summary>
    /// What is drawn at <paramref name="size"/> in a room <paramref name="width"/> wide, where <paramref name="measure"/>
    /// gives a text's width at a size: the whole text when it fits, else the longest start of it that fits with an ellipsis.
    /// </summary>
    public string Fitted(float size, float width, Func<string, float, float> measure)
    {
        if (_fitted is { } last && last.Text == Text && last.Size == size && last.Width == width) return last.Shown;
        var shown = Text;
        if (measure(Text, size) > width)
        {
            // The longest start that fits, found by halving: a long title costs a dozen measures, once.
            int low = 0, high = Text.Length - 1;
            while (low < high)
            {
                var middle = (low + high + 1) / 2;
                if (measure(CutTo(middle), size) <= width) low = middle;
                else high = middle - 1;
            }
            shown = CutTo(low);
        }
        _fitted = (Text, size, width, shown);
        return shown;
    }

    private string CutTo(int length)
    {
        // A character outside the basic plane is two chars: never split it.
        if (length > 0 && char.IsHighSurrogate(Text[length - 1])) length--;
        return string.Concat(Text.AsSpan(0, length).TrimEnd(), "…");
    }
}
