/*
 * Plays a built-in song through a full General MIDI bank loaded from the system and checks that it
 * is audible and asks for the expected instruments.
 */
using Piano.Sound;

namespace Piano.Tests.Sound;

public class FluidR3IntegrationTests
{
    private const string FluidR3 = "/usr/share/sounds/sf2/FluidR3_GM.sf2";

    [Fact]
    public void BuiltInSongPlaysWithTheFullGeneralMidiBank()
    {
        var rig = new SoundRig(withSoundFont: false);
        using (var file = File.OpenRead(Installed.File(FluidR3))) rig.SoundFont.Load(file);
        var programs = new HashSet<int>();
        // 0xC0 is MIDI's program change; the set keeps a program number once, however often it is
        // sent.
        var player = rig.AddSequencer(listener: (_, command, data1, _) => { if (command == 0xC0) programs.Add(data1); });
        player.Play("songs/05_Greensleeves.mid");
        var sound = rig.Listen(3);
        Assert.True(AudioProbe.Rms(sound) > 0.002);
        Assert.Equal(new[] { 24, 73 }, programs.Order());
    }
}
