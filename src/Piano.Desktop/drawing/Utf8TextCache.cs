using System.Text;

namespace Piano.Desktop.Drawing;

/// <summary>
/// Null-terminated UTF-8 copies of the texts on screen. Raylib wants C strings; converting every text
/// every frame would allocate, and on-screen texts rarely change.
/// </summary>
public sealed class Utf8TextCache
{
    private const int MostEntries = 1024;

    private readonly Dictionary<string, byte[]> _entries = new(StringComparer.Ordinal);

    public byte[] Get(string text)
    {
        if (_entries.TryGetValue(text, out var bytes)) return bytes;
        if (_entries.Count >= MostEntries) _entries.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _entries[text] = bytes;
        return bytes;
    }
}
