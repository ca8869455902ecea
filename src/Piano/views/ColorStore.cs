using System.Buffers;
using System.Text;
using System.Text.Json;
using Piano.Platform;

namespace Piano.Views;

/// <summary>
/// Colours kept in the stored settings as compact JSON text {"r":..,"g":..,"b":..,"a":..}, each number
/// written so it reads back as the same float. Stands in until the shared stored-colours helper lands.
/// </summary>
internal static class ColorStore
{
    private static readonly string ClearText = ToJson(Color.Clear);

    /// <summary>The colour under <paramref name="key"/>; an absent key or a damaged text reads as (0, 0, 0, 0).</summary>
    public static Color GetColor(SettingsStore settings, string key)
    {
        try
        {
            using var document = JsonDocument.Parse(settings.GetText(key, ClearText));
            var root = document.RootElement;
            return new Color(
                root.GetProperty("r").GetSingle(),
                root.GetProperty("g").GetSingle(),
                root.GetProperty("b").GetSingle(),
                root.GetProperty("a").GetSingle());
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return Color.Clear;
        }
    }

    public static void SetColor(SettingsStore settings, string key, Color color) => settings.SetText(key, ToJson(color));

    private static string ToJson(Color color)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("r", color.R);
            writer.WriteNumber("g", color.G);
            writer.WriteNumber("b", color.B);
            writer.WriteNumber("a", color.A);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
