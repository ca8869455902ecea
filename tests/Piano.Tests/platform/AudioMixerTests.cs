/*
 * Renders short buffers through a HeadlessHost and checks the samples and the spectrum that the
 * scene's mixer produces. Sources get their signal from a Filter callback, which writes into an
 * interleaved buffer, or from a clip. RenderAudio takes a number of frames and returns two samples
 * for each. The host is stepped before rendering, because components are not created until the
 * scene has started. Two tests go beyond the signal: one renders on a second thread while sources
 * come and go, the other lets a filter throw.
 */
using Piano.Platform;

namespace Piano.Tests.Platform;

public class AudioMixerTests
{
    /// <summary>
    /// Fill writes the level to all channels alike, so a test can expect one value for the whole
    /// output. The volume is left to the mixer and is not applied here.
    /// </summary>
    private static AudioSource AddConstantSource(HeadlessHost host, string name, float level, float volume)
    {
        return host.Scene.CreateNode(name).AddComponent<AudioSource>(source =>
        {
            source.Volume = volume;
            source.Filter = (data, channels) => data.Fill(level);
        });
    }

    [Fact]
    public void SourcesAreScaledBySourceVolumeSummedAndScaledByMasterVolume()
    {
        var host = new HeadlessHost();
        AddConstantSource(host, "A", 0.5f, 0.5f);
        AddConstantSource(host, "B", 0.2f, 1f);
        host.Step();
        host.Scene.Mixer.MasterVolume = 0.5f;

        var output = host.RenderAudio(64);

        // With these numbers (0.5 × 0.5 + 0.2 × 1) × 0.5 = 0.225; five decimals leave room for
        // float rounding.
        Assert.All(output, sample => Assert.Equal((0.5f * 0.5f + 0.2f) * 0.5f, sample, 5));
    }

    [Fact]
    public void DisabledSourceLeavesTheMixAndNothingPlayingIsSilence()
    {
        var host = new HeadlessHost();
        var source = AddConstantSource(host, "A", 0.5f, 1f);
        host.Step();
        // No Step follows, so the source has to leave the mix as soon as it is disabled.
        source.Enabled = false;
        Assert.All(host.RenderAudio(128), sample => Assert.Equal(0f, sample));
        Assert.Equal(0, host.Scene.Mixer.SourceCount);
    }

    [Fact]
    public void ClipPlaysFromNextBufferAndEndsSilently()
    {
        var host = new HeadlessHost();
        var clip = new AudioClip("click", Enumerable.Repeat(0.25f, 100).ToArray(), 1, 48000);
        var source = host.Scene.CreateNode("Click").AddComponent<AudioSource>(s => s.Clip = clip);
        host.Step();
        source.Play();
        Assert.True(source.IsPlaying);

        var output = host.RenderAudio(128);

        // The clip is mono and the output has two channels: 100 clip frames fill 200 samples, and
        // the remaining 56 of the 256 must be zero.
        Assert.All(output.Take(200), sample => Assert.Equal(0.25f, sample));
        Assert.All(output.Skip(200), sample => Assert.Equal(0f, sample));
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(1000f)]
    [InlineData(4500f)]
    public void SpectrumPeaksAtTheBinOfAGeneratedSine(float frequency)
    {
        var host = new HeadlessHost();
        // Kept outside the callback so that the sine runs on without a jump from the first buffer
        // into the second.
        var phase = 0.0;
        host.Scene.CreateNode("Sine").AddComponent<AudioSource>(s => s.Filter = (data, channels) =>
        {
            for (var i = 0; i < data.Length; i += channels)
            {
                var value = (float)(0.5 * Math.Sin(phase));
                phase += 2 * Math.PI * frequency / 48000;
                data[i] = value;
                data[i + 1] = 0f; // only channel 0 counts
            }
        });
        host.Step();
        // Two buffers of unequal length, 900 frames in all, so the spectrum has to be right across
        // a buffer boundary.
        host.RenderAudio(388);
        host.RenderAudio(512);

        var spectrum = host.Scene.Mixer.GetSpectrum(256);

        var peak = Array.IndexOf(spectrum, spectrum.Max());
        // A bin is 48000 / 512 = 93.75 Hz wide: 4500 Hz falls exactly on bin 48, while 1000 Hz
        // lies at 10.67 and rounds to 11. A tone between two bins spreads over both and reads
        // below its amplitude of 0.5, hence the tolerance in bin and height.
        var expectedBin = (int)Math.Round(frequency / (48000f / 512));
        Assert.InRange(peak, expectedBin - 1, expectedBin + 1);
        Assert.InRange(spectrum[peak], 0.3f, 0.55f);
    }

    [Fact]
    public void BufferSizes388And512RenderTheSameSignal()
    {
        // The signal depends on the running frame number alone, so a frame lost, repeated or
        // reordered at a buffer boundary would make the two renderings differ.
        static float[] RenderInChunks(params int[] chunkFrames)
        {
            var host = new HeadlessHost();
            long frame = 0;
            host.Scene.CreateNode("Ramp").AddComponent<AudioSource>(s => s.Filter = (data, channels) =>
            {
                for (var i = 0; i < data.Length; i += channels, frame++)
                {
                    data[i] = (float)Math.Sin(frame * 0.01);
                    data[i + 1] = (float)Math.Cos(frame * 0.01);
                }
            });
            host.Step();
            return chunkFrames.SelectMany(host.RenderAudio).ToArray();
        }

        // Both lists add up to 1800 frames, which makes the results comparable sample by sample.
        var alternating = RenderInChunks(512, 388, 512, 388);
        var even = RenderInChunks(450, 450, 450, 450);
        Assert.Equal(1800 * 2, alternating.Length);
        Assert.Equal(even, alternating);
    }

    [Fact]
    public void AddingAndRemovingSourcesWhileAnotherThreadRendersIsSafe()
    {
        var host = new HeadlessHost();
        // Starts the scene first, so that sources added in the loop join the mix at once, while
        // the other thread is rendering.
        host.Step();
        var mixer = host.Scene.Mixer;
        using var stop = new CancellationTokenSource();
        Exception? failure = null;
        var renderer = new Thread(() =>
        {
            var buffer = new float[1024];
            // An exception that escaped a thread would end the test process, so it is kept for the
            // assertion, which reads it after Join.
            try { while (!stop.IsCancellationRequested) mixer.Render(buffer); }
            catch (Exception exception) { failure = exception; }
        });
        renderer.Start();
        for (var i = 0; i < 300; i++)
        {
            var source = AddConstantSource(host, "S" + i, 0.1f, 1f);
            // Of the 300 sources those with an even number are destroyed, which leaves 150.
            if (i % 2 == 0) source.Node.Destroy();
        }
        stop.Cancel();
        renderer.Join();
        Assert.Null(failure);
        Assert.Equal(150, mixer.SourceCount);
    }

    [Fact]
    public void FilterErrorsOnTheAudioThreadAreLoggedOnTheNextFrame()
    {
        var host = new HeadlessHost();
        host.Scene.CreateNode("Broken").AddComponent<AudioSource>(s => s.Filter = (_, _) => throw new InvalidOperationException("driver failed"));
        host.Step();
        // The exception must not leave RenderAudio; the failing source contributes silence
        // instead.
        Assert.All(host.RenderAudio(64), sample => Assert.Equal(0f, sample));
        host.Step();
        Assert.Contains(host.Scene.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("driver failed"));
    }
}
