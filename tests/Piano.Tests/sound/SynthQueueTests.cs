/*
 * Renders a SoundFontSynth directly, without the mixer, to check when queued note-ons and releases
 * take effect. Levels queues a note and its release with hand-set time stamps, renders in 5 ms
 * blocks and returns one peak per block; each test reads those peaks through At. No test sleeps,
 * because the gap between the two stamps stands for the time the key was held.
 */
using System.Diagnostics;
using Piano.Sound;

namespace Piano.Tests.Sound;

/// <summary>Notes that wait in the synthesizer's queue while the sound device asks for nothing.</summary>
public class SynthQueueTests
{
    private const int Block = 240; // 5 ms at 48 kHz
    private const int Organ = 16;

    /// <summary>
    /// Level (peak of the left channel) of each 5 ms block of a note queued together with its release, and a
    /// release of all notes after them when asked.
    /// </summary>
    private static float[] Levels(double heldSeconds, double seconds, bool releaseAllAfter = false)
    {
        var rig = new SoundRig();
        var synth = new SoundFontSynth(rig.SoundFont.SoundFont, SoundRig.Rate);
        var queuedAt = Stopwatch.GetTimestamp();
        synth.ProcessMidiMessage(0, VeltoSynth.ProgramChange, Organ, 0);
        synth.Enqueue(SynthCommand.NoteOn(0, 60, 100) with { QueuedAt = queuedAt });
        // Stamped heldSeconds after the note-on, in Stopwatch ticks, though both are queued at
        // once; the synthesizer has to turn that gap into rendered time.
        synth.Enqueue(SynthCommand.NoteOff(0, 60) with { QueuedAt = queuedAt + (long)(heldSeconds * Stopwatch.Frequency) });
        if (releaseAllAfter) synth.NoteOffAll(immediate: true);
        var (left, right) = (new float[Block], new float[Block]);
        var levels = new float[(int)(seconds * SoundRig.Rate / Block)];
        for (var i = 0; i < levels.Length; i++)
        {
            synth.Render(left, right);
            levels[i] = left.Max(MathF.Abs);
        }
        return levels;
    }

    /// <summary>
    /// Truncates to the block that holds the moment: 0.05 s gives 0.05 * 48000 / 240 = block 10.
    /// The moment must lie before the end of the rendered time.
    /// </summary>
    private static float At(float[] levels, double seconds) => levels[(int)(seconds * SoundRig.Rate / Block)];

    [Theory]
    [InlineData(0.2)]
    [InlineData(0.6)]
    public void AReleaseQueuedWithItsNoteWaitsForTheLengthTheNoteWasHeld(double heldSeconds)
    {
        var levels = Levels(heldSeconds, heldSeconds + 1.5);
        var attack = At(levels, 0.05);
        Assert.True(attack > 0.02f, $"the note did not sound (peak {attack})");
        Assert.True(At(levels, heldSeconds - 0.03) > 0.5f * attack, "the note was released before the length it was held");
        Assert.True(At(levels, heldSeconds + 1.4) < 0.1f * attack, "the note was never released");
    }

    [Fact]
    public void AReleaseQueuedAtOnceAfterItsNoteTakesEffectInTheSameBuffer()
    {
        var levels = Levels(heldSeconds: 0, seconds: 1.5);
        Assert.True(At(levels, 1.4) < 0.1f * levels.Max(), "the release was held back");
    }

    [Fact]
    public void AReleaseOfAllNotesQueuedBehindAWaitingReleaseIsNotHeldBack()
    {
        // Only 0.3 s is rendered while the note's own release is due at 0.6 s, so silence at 0.2 s
        // has to come from the release of all notes.
        var levels = Levels(heldSeconds: 0.6, seconds: 0.3, releaseAllAfter: true);
        Assert.True(At(levels, 0.2) < 0.01f, "the notes were not cut");
    }
}
