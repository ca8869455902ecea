using Piano.Platform;
using Raylib_cs;

namespace Piano.Desktop.Input;

/// <summary>Raylib keys to the engine's keys; the engine names its keys as Raylib does, so they map by name.</summary>
public static class KeyMap
{
    private static readonly Dictionary<KeyboardKey, Key> ByRaylibKey = Enum.GetValues<Key>()
        .Where(key => key != Key.None && Enum.TryParse<KeyboardKey>(key.ToString(), out _))
        .ToDictionary(key => Enum.Parse<KeyboardKey>(key.ToString()));

    /// <summary>The engine key, or <see cref="Key.None"/> for keys the game does not know.</summary>
    public static Key ToEngine(KeyboardKey key) => ByRaylibKey.GetValueOrDefault(key, Key.None);

    public static IReadOnlyCollection<Key> Mapped => ByRaylibKey.Values;
}
