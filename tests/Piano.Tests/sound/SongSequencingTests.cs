namespace Piano.Tests.Sound;

/// <summary>Songs sequenced by the synthesizer that renders them, heard through the mixer in the pieces a sound server asks for.</summary>
public class SongSequencingTests
{
    private const int Rate = SoundRig.Rate;
    private static readonly int[] ServerPieces = [64, 129, 254, 258, 383, 512, 388];

    /// <summary>The left channel of the song player's song, rendered in pieces of the given lengths in turn.</summary>
    private static float[] Render(MemoryStream song, double seconds, int[] pieces)
    {
        var rig = new SoundRig();
        rig.AddSequencer().Play(song);
        var left = new List<float>();
        for (var i = 0; left.Count < seconds * Rate; i++)
            left.AddRange(AudioProbe.Left(rig.Host.RenderAudio(pieces[i % pieces.Length])));
        return left.ToArray();
    }

    // Three short notes at 0, 0.5 and 1.25 s (a beat is 0.5 s), each heard apart.
    private static MemoryStream Notes() => SoundRig.Song((0, 0.25, 60), (1, 0.25, 67), (2.5, 0.25, 64));

    [Fact]
    public void ASongsNotesSoundAtTheirOnsetsAtAnEvenLevelWhateverTheBufferLengths()
    {
        var sound = Render(Notes(), 2.2, ServerPieces);

        var onsets = AudioProbe.Onsets(sound, Rate);
        Assert.Equal(3, onsets.Count);
        foreach (var (heard, written) in onsets.Zip(new[] { 0, 0.5, 1.25 }))
            Assert.InRange(heard, written, written + 0.002); // events are applied on 64-frame blocks: 1.3 ms
        var levels = onsets.Select(onset => AudioProbe.Rms(sound.AsSpan((int)(onset * Rate), Rate / 10))).ToArray();
        // A piano note at velocity 100 through the song player's source at 0.23.
        Assert.All(levels, level => Assert.InRange(level, 0.008, 0.04));
        Assert.True(levels.Max() < 1.25 * levels.Min(), $"uneven notes: {string.Join(", ", levels)}");
    }

    [Fact]
    public void ASongRenderedInServerPiecesIsTheSongRenderedInOneLength()
    {
        var pieces = Render(Notes(), 2, ServerPieces);
        var even = Render(Notes(), 2, [SoundRig.Buffer]);
        Assert.Equal(even[..(2 * Rate)], pieces[..(2 * Rate)]);
    }
}
