using System.Text;
using System.Text.Json;
using Piano.Platform;

namespace Piano.Views;

/// <summary>
/// The piano's colours in the stored settings: one text per coloured part, a compact JSON object
/// {"r":…,"g":…,"b":…,"a":…} whose numbers read back as the very same floats.
/// </summary>
public static class StoredColors
{
    public const string PianoColor = "PianoColor";
    public const string KeyboardColor = "KeyboardColor";
    public const string OtherColor = "OtherColor";
    public const string KeyboardBlackColor = "KeyboardBlackColor";

    private static readonly string AbsentText = ToText(Color.Clear);

    /// <summary>
    /// The colour stored under <paramref name="key"/>; an absent key reads as (0, 0, 0, 0). A text that is
    /// not a colour object (a damaged setting) reads as <paramref name="whenDamaged"/>.
    /// </summary>
    public static Color GetColor(this SettingsStore settings, string key, Color whenDamaged = default) =>
        TryParse(settings.GetText(key, AbsentText), out var color) ? color : whenDamaged;

    /// <summary>The colour stored under <paramref name="key"/>, or <paramref name="fallback"/> when none is stored or it is damaged.</summary>
    public static Color Restore(this SettingsStore settings, string key, Color fallback) =>
        settings.HasKey(key) ? settings.GetColor(key, whenDamaged: fallback) : fallback;

    /// <summary>Stores <paramref name="color"/> under <paramref name="key"/>, replacing any earlier text.</summary>
    public static void SetColor(this SettingsStore settings, string key, Color color) =>
        settings.SetText(key, ToText(color));

    /// <summary>The compact JSON text of a colour. Channels must be finite numbers.</summary>
    public static string ToText(Color color)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("r", color.R);
            writer.WriteNumber("g", color.G);
            writer.WriteNumber("b", color.B);
            writer.WriteNumber("a", color.A);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads a colour object with four finite number members r, g, b and a; false for anything else.</summary>
    public static bool TryParse(string text, out Color color)
    {
        color = default;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!TryChannel(root, "r", out var r) || !TryChannel(root, "g", out var g) ||
                !TryChannel(root, "b", out var b) || !TryChannel(root, "a", out var a)) return false;
            color = new Color(r, g, b, a);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryChannel(JsonElement colorObject, string name, out float value)
    {
        value = 0f;
        return colorObject.TryGetProperty(name, out var member)
            && member.ValueKind == JsonValueKind.Number
            && member.TryGetSingle(out value)
            && float.IsFinite(value);
    }
}
