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
        var scratch = new StereoScratch();
        var block = new float[2 * BlockFrames];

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
        Render(keys, scratch, block);
        for (var c = 0; c < SoundFontSynth.ChannelCount; c++) keys.NoteOff(c, 60 + c % 12);
        keys.ProcessMidiMessage(0, VeltoSynth.ControlChange, MidiMessage.SustainController, 0);
        keys.NoteOffAll(immediate: false);
        Render(keys, scratch, block);

        var player = new MidiFilePlayer(new SoundFontSynth(soundFont, sampleRate));
        var song = new MidiFileWriter(240);
        song.AddTrack("warm-up", 0, 0).Note(0, 0.5, 60, 90).Note(0.5, 0.5, 64, 90);
        player.Play(MidiFilePlayer.Parse(new MemoryStream(song.ToBytes())), loop: false);
        Render(player, scratch, block);
        player.Stop();
        Render(player, scratch, block);
    }

    private static void Render(IStereoRenderer renderer, StereoScratch scratch, float[] block)
    {
        for (var i = 0; i < Blocks; i++) scratch.RenderInterleaved(renderer, block);
    }
}
