using MeltySynth;
using Piano.Platform;
using Piano.Sound.Midi;

namespace Piano.Sound;

/// <summary>
/// Plays every offered instrument, a drum, the sustain pedal and a short song on throwaway synthesizers,
/// off the audio thread. The code behind a first note is compiled where it first runs; on the audio
/// thread that would hold a buffer up for milliseconds and the player would hear a gap.
/// </summary>
public static class SynthWarmUp
{
    private const int BlockFrames = 128;
    private const int Blocks = 40;
    private const int DrumChannel = 9;

    public static void Run(SoundFont soundFont, int sampleRate)
    {
        var left = new float[BlockFrames];
        var right = new float[BlockFrames];

        var keys = new SoundFontSynth(soundFont, sampleRate);
        var channel = 0;
        foreach (var program in Enum.GetValues<MidiInstrumentCode>().Distinct())
        {
            if (channel == DrumChannel) channel++;
            keys.ProcessMidiMessage(channel % SoundFontSynth.ChannelCount, VeltoSynth.ProgramChange, (int)program, 0);
            keys.NoteOn(channel % SoundFontSynth.ChannelCount, 60 + channel % 12, 100);
            channel++;
        }
        keys.NoteOn(DrumChannel, 38, 100);
        keys.ProcessMidiMessage(0, VeltoSynth.ControlChange, MidiMessage.SustainController, 127);
        Render(keys, left, right);
        for (var c = 0; c < SoundFontSynth.ChannelCount; c++) keys.NoteOff(c, 60 + c % 12);
        keys.ProcessMidiMessage(0, VeltoSynth.ControlChange, MidiMessage.SustainController, 0);
        keys.NoteOffAll(immediate: false);
        Render(keys, left, right);

        var player = new SoundFontSynth(soundFont, sampleRate);
        var song = new MidiFileWriter(240);
        song.AddTrack("warm-up", 0, 0).Note(0, 0.5, 60, 90).Note(0.5, 0.5, 64, 90);
        player.PlaySong(SongFile.Parse(new MemoryStream(song.ToBytes())), loop: false);
        Render(player, left, right);
        player.StopSong();
        Render(player, left, right);
    }

    private static void Render(SoundFontSynth synth, float[] left, float[] right)
    {
        for (var i = 0; i < Blocks; i++) synth.Render(left, right);
    }
}
