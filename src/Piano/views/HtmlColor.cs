using System.Globalization;
using Piano.Platform;

namespace Piano.Views;

/// <summary>Reads HTML colour codes in CSS hexadecimal notation: #RGB, #RGBA, #RRGGBB, #RRGGBBAA.</summary>
public static class HtmlColor
{
    /// <summary>
    /// Parses <paramref name="code"/>; channels are 8-bit values divided by 255, opaque without alpha digits.
    /// A code it rejects yields (0, 0, 0, 0).
    /// </summary>
    public static bool TryParse(string code, out Color color)
    {
        color = Color.Clear;
        if (code.Length < 2 || code[0] != '#') return false;
        var digits = code.AsSpan(1);
        foreach (var digit in digits)
            if (!char.IsAsciiHexDigit(digit)) return false;

        var perChannel = digits.Length switch { 3 or 4 => 1, 6 or 8 => 2, _ => 0 };
        if (perChannel == 0) return false;

        var channels = new float[] { 0f, 0f, 0f, 1f };
        for (var i = 0; i < digits.Length / perChannel; i++)
        {
            var text = digits.Slice(i * perChannel, perChannel);
            var value = int.Parse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            if (perChannel == 1) value *= 17;
            channels[i] = value / 255f;
        }
        color = new Color(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }
}
