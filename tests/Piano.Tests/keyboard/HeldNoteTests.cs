/*
 * Checks by ear that releasing a key ends the note it started, even if the octave, instrument or
 * power changed in between. Each test gets a rig from OrganRig, presses, makes the change,
 * releases, and measures the rendered sound. The organ matters: a note that faded by itself would
 * hide a lost release.
 */
using Piano.Keyboard;
using Piano.Platform;
using Piano.Sound;
using Piano.Tests.Scenes;
using Piano.Tests.Songs;
using Piano.Tests.Sound;

namespace Piano.Tests.Keyboard;

/// <summary>A release ends the very note its press started, whatever changed while the key was held.</summary>
public sealed class HeldNoteTests : IDisposable
{
    private readonly string _settings = Directory.CreateTempSubdirectory("velto-held-").FullName;

    public void Dispose() => Directory.Delete(_settings, recursive: true);

    /// <summary>The piano on the Organ, whose notes sound on for as long as they are held.</summary>
    private PianoSceneRig OrganRig()
    {
        // Stored before the rig is built on the same folder, so that the piano starts with the
        // Organ; the assertion below confirms it.
        new SettingsStore(_settings).SetInt(InstrumentPicker.ClickInstrumentIdKey, (int)MidiInstrumentCode.Organ);
        var rig = new PianoSceneRig(_settings);
        rig.Host.RunFor(0.2f);
        Assert.Equal(MidiInstrumentCode.Organ, rig.Piano.Instruments.InstrumentId);
        return rig;
    }

    public static TheoryData<string> Changes => new() { "octave up", "octave down", "instrument", "power off and on" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AKeyHeldThroughAChangeFallsSilentWhenReleased(string change)
    {
        var rig = OrganRig();
        rig.Host.KeyDown(Key.V);
        rig.Host.Step();
        // The level before the change is the yardstick for the silence measured after the release.
        var held = AudioProbe.Rms(rig.Listen(0.3));

        switch (change)
        {
            case "octave up": rig.Tap("OctaveUpButton"); break;
            case "octave down": rig.Tap("OctaveDownButton"); break;
            case "instrument": rig.Piano.Instruments.InstrumentChanedController((int)MidiInstrumentCode.Violin); break;
            default:
                rig.Tap("PowerButton");
                rig.Tap("PowerButton");
                break;
        }
        rig.Host.KeyUp(Key.V);
        rig.Host.Step();
        // Lets the release fade out, so that its tail is not taken for a note still held.
        rig.Listen(1.5);
        var after = AudioProbe.Rms(rig.Listen(0.3));

        Assert.True(held > 0.01, $"the held key is not heard ({held})");
        Assert.True(after < held / 100, $"after '{change}' the released key goes on sounding ({after} vs {held})");
    }

    [Fact]
    public void TwoPointersOnOneKeyAcrossAnOctaveChangeEndTheirOwnNotesInTurn()
    {
        var rig = OrganRig();
        var key5 = rig.PointOf("Key5");
        rig.Host.PointerDown(key5, pointerId: 1);
        rig.Host.Step();
        rig.Tap("OctaveUpButton");
        rig.Host.PointerDown(key5, pointerId: 2);
        rig.Host.Step();

        rig.Host.PointerUp(key5, pointerId: 1);
        rig.Host.Step();
        rig.Listen(1.5);
        var remaining = rig.Listen(0.5);
        // Key5 plays note 41 at first and 53 after the octave change, 12 semitones up. The
        // partials of 53 start at twice the frequency of 41, so the level at 41's own frequency
        // shows whether the first note still sounds.
        double Level(int midiKey) => AudioProbe.Magnitude(remaining, PianoSceneRig.Rate, AudioProbe.KeyFrequency(midiKey));
        // The ratio also fails if the first release ended the wrong note, as 53 must still be the
        // far louder one.
        Assert.True(Level(41) < Level(53) / 30, $"the first press's note 41 goes on ({Level(41)} vs {Level(53)})");

        rig.Host.PointerUp(key5, pointerId: 2);
        rig.Host.Step();
        rig.Listen(1.5);
        Assert.True(AudioProbe.Rms(rig.Listen(0.3)) < 0.0005, "the second press's note goes on after its release");
    }
}
