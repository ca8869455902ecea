namespace Piano.Sound.Fonts;

/// <summary>
/// The one shared load of the "GeneralUserGS" SoundFont. The host starts it as early as it can and
/// shows its progress; every holder that names "GeneralUserGS" then takes the same parsed SoundFont.
/// </summary>
public static class GeneralUserSoundFont
{
    private static readonly object Gate = new();
    private static SoundFontLoad? _load;

    /// <summary>
    /// The load, started by the first call (at <paramref name="commandLinePath"/> first, if given); later
    /// calls return the same one.
    /// </summary>
    public static SoundFontLoad Begin(Action<string> warn, string? commandLinePath = null)
    {
        lock (Gate) return _load ??= SoundFontLoad.Start(commandLinePath, warn);
    }
}
