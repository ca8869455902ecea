using MeltySynth;
using Piano.Platform;
using Piano.Sound.Fonts;

namespace Piano.Sound;

/// <summary>
/// A SoundFont shared by the synthesizer front ends: it names a resource, parses it once and hands the
/// parsed SoundFont to each front end that builds a synthesizer. "GeneralUserGS" is found by
/// <see cref="SoundFontLocator"/> and parsed in the background by <see cref="GeneralUserSoundFont"/>.
/// </summary>
public sealed class VeltoSoundFont
{
    public const string NotLoadedMessage = "SoundFont is null! Use Load() to load SoundFont file into VeltoSoundFont";

    public string SoundFontFile = SoundFontLocator.GeneralUserName;

    private SoundFont? _soundFont;
    private readonly Resources _resources;
    private readonly Log _log;

    public VeltoSoundFont(Resources resources, Log log)
    {
        _resources = resources;
        _log = log;
    }

    public bool IsLoaded => _soundFont is not null;

    public SoundFont SoundFont => _soundFont ?? throw new InvalidOperationException(NotLoadedMessage);

    /// <summary>The asset being enabled: loads its named SoundFont.</summary>
    public void Enable() => Load(SoundFontFile);

    public void Load() => Load(SoundFontFile);

    /// <summary>Loads the named resource; for "GeneralUserGS" waits for the shared background load if it is still running.</summary>
    public void Load(string resourceName)
    {
        if (resourceName == SoundFontLocator.GeneralUserName)
        {
            _soundFont = GeneralUserSoundFont.Begin(_log.Warning).Task.GetAwaiter().GetResult();
            return;
        }
        using var stream = new MemoryStream(_resources.Load(resourceName));
        Load(stream);
    }

    /// <summary>Parses a SoundFont 2 file; only a complete parse of a bank that can sound replaces the SoundFont in use.</summary>
    public void Load(Stream stream)
    {
        var font = new SoundFont(stream);
        _soundFont = SoundFontContent.Problem(font) is { } problem ? throw new InvalidDataException($"The SoundFont is {problem}.") : font;
    }

    /// <summary>Takes a SoundFont parsed elsewhere; synthesizers built from now on play it.</summary>
    public void Use(SoundFont soundFont) => _soundFont = soundFont;
}
