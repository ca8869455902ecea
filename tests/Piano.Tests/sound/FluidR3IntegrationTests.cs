using Piano.Sound;

namespace Piano.Tests.Sound;

/// <summary>A fact that runs only when a file is installed, skipped with the reason otherwise.</summary>
public sealed class FactWhenInstalledAttribute : FactAttribute
{
    public FactWhenInstalledAttribute(string path, string package)
    {
        if (!File.Exists(path)) Skip = $"{path} is not installed (Debian package {package}).";
    }
}

public class FluidR3IntegrationTests
{
    private const string FluidR3 = "/usr/share/sounds/sf2/FluidR3_GM.sf2";

    [FactWhenInstalled(FluidR3, "fluid-soundfont-gm")]
    public void BuiltInSongPlaysWithTheFullGeneralMidiBank()
    {
        var rig = new SoundRig(withSoundFont: false);
        using (var file = File.OpenRead(FluidR3)) rig.SoundFont.Load(file);
        var programs = new HashSet<int>();
        var player = rig.AddSequencer(listener: (_, command, data1, _) => { if (command == 0xC0) programs.Add(data1); });
        player.Play("songs/05_Greensleeves.mid");
        var sound = rig.Listen(3);
        Assert.True(AudioProbe.Rms(sound) > 0.002);
        Assert.Equal(new[] { 24, 73 }, programs.Order());
    }
}
