/*
 * Checks the stereo mix by rendering buffers from a HeadlessHost scene and comparing samples. The
 * helpers put AudioSource components on new nodes, with renderers made from lambdas, so a test
 * knows the exact signal that goes in. Each test calls host.Step once before its first render and
 * reads interleaved samples, two per frame. Two tests render on a second thread while their own
 * thread swaps renderers or adds and removes sources; they join that thread before they judge what
 * it recorded.
 */
using Piano.Platform;
using Piano.Robustness;

namespace Piano.Tests.Platform;

public class AudioMixerTests
{
    /// <summary>A renderer made of a test's own code.</summary>
    private sealed class Rendering(Action<Span<float>, Span<float>> render) : IStereoRenderer
    {
        public void Render(Span<float> left, Span<float> right) => render(left, right);
    }

    private static IStereoRenderer Constant(float left, float right) => new Rendering((l, r) =>
    {
        l.Fill(left);
        r.Fill(right);
    });

    /// <summary>Left and right apart and different in every frame: the frame count from the first render on, and its negative less a half.</summary>
    private static IStereoRenderer Ramp()
    {
        // The counter lives in the closure and runs on from one Render call to the next: after a
        // buffer of 3 frames the left channel goes on at 0.003. Two hosts must therefore not share
        // one ramp.
        long frame = 0;
        return new Rendering((left, right) =>
        {
            for (var i = 0; i < left.Length; i++, frame++)
            {
                left[i] = frame / 1000f;
                right[i] = -frame / 1000f - 0.5f;
            }
        });
    }

    private static AudioSource AddSource(HeadlessHost host, string name, IStereoRenderer? renderer, float volume = 1f) =>
        host.Scene.CreateNode(name).AddComponent<AudioSource>(source =>
        {
            source.Volume = volume;
            source.Renderer = renderer;
        });

    private static AudioSource AddConstantSource(HeadlessHost host, string name, float level, float volume) =>
        AddSource(host, name, Constant(level, level), volume);

    [Fact]
    public void SourcesAreScaledBySourceVolumeSummedAndScaledByMasterVolume()
    {
        var host = new HeadlessHost();
        AddConstantSource(host, "A", 0.5f, 0.5f);
        AddConstantSource(host, "B", 0.2f, 1f);
        host.Step();
        host.Scene.Mixer.MasterVolume = 0.5f;

        var output = host.RenderAudio(64);

        // A gives 0.5 × 0.5 = 0.25 and B gives 0.2; the master volume halves their sum of 0.45 to
        // 0.225.
        Assert.All(output, sample => Assert.Equal((0.5f * 0.5f + 0.2f) * 0.5f, sample, 5));
    }

    [Fact]
    public void DisabledSourceLeavesTheMixAndNothingPlayingIsSilence()
    {
        var host = new HeadlessHost();
        var source = AddConstantSource(host, "A", 0.5f, 1f);
        host.Step();
        // No Step follows, so disabling has to act on the very next buffer.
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
        // Play sets this at once, before any buffer is rendered; the render that reaches the
        // clip's end clears it, again without a Step.
        Assert.True(source.IsPlaying);

        var output = host.RenderAudio(128);

        // The 100 mono frames go to both channels and fill 200 samples; the other 28 frames, 56
        // samples, are silent.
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
        // Kept across renders, so the second buffer carries the wave on without a jump that would
        // spread energy over other bins.
        var phase = 0.0;
        AddSource(host, "Sine", new Rendering((left, right) =>
        {
            for (var i = 0; i < left.Length; i++)
            {
                left[i] = (float)(0.5 * Math.Sin(phase));
                phase += 2 * Math.PI * frequency / 48000;
            }
            right.Clear(); // only channel 0 counts
        }));
        host.Step();
        host.RenderAudio(388);
        host.RenderAudio(512);

        var spectrum = host.Scene.Mixer.GetSpectrum(256);

        var peak = Array.IndexOf(spectrum, spectrum.Max());
        // 256 bins over 512 samples are 93.75 Hz apart: 4500 Hz falls right on bin 48, while 1000
        // Hz lies at 10.67, between two bins. Hence the tolerance of one bin, and a lower bound
        // for the peak well under the sine's amplitude of 0.5.
        var expectedBin = (int)Math.Round(frequency / (48000f / 512));
        Assert.InRange(peak, expectedBin - 1, expectedBin + 1);
        Assert.InRange(spectrum[peak], 0.3f, 0.55f);
    }

    /// <summary>
    /// Each array lists buffer lengths in frames. Odd lengths and a single frame put the seams at
    /// uneven places.
    /// </summary>
    public static TheoryData<int[]> Pieces => new()
    {
        new[] { 512, 388, 512, 388 },
        new[] { 64, 129, 383, 512, 64, 129, 383, 512 },
        new[] { 254, 258, 1, 511, 64 },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void BuffersOfAnyLengthsRenderTheSameSignalAsOneBuffer(int[] pieceFrames)
    {
        // A sine, a left-right ramp and a looping stereo clip, so a seam or a stale scratch shows in either channel.
        static float[] Render(params int[] pieces)
        {
            // Each call builds its own host, renderers and clip, so both runs start from the same
            // state.
            var host = new HeadlessHost();
            AddSource(host, "Sine", new SineTone(997f, 48000, 0.3f));
            AddSource(host, "Ramp", Ramp(), volume: 0.5f);
            // 301 interleaved frames, the left channel rising from 0 to 300/301 and the right its
            // negative: samples 4 and 5 are 2/301 and -2/301. The clip repeats several times
            // within each case, at places that differ from the buffer seams.
            var clip = new AudioClip("steps", Enumerable.Range(0, 2 * 301).Select(i => (i % 2 == 0 ? 1 : -1) * (i / 2) / 301f).ToArray(), 2, 48000);
            var looping = host.Scene.CreateNode("Loop").AddComponent<AudioSource>(s =>
            {
                s.Clip = clip;
                s.Loop = true;
            });
            host.Step();
            looping.Play();
            return pieces.SelectMany(host.RenderAudio).ToArray();
        }

        var inPieces = Render(pieceFrames);
        var whole = Render(pieceFrames.Sum());
        Assert.Equal(2 * pieceFrames.Sum(), inPieces.Length);
        // Compared without a tolerance, so no sample may depend on where a buffer ends.
        Assert.Equal(whole, inPieces);
    }

    [Fact]
    public void PlanarRenderAndStereoClipAreInterleavedLeftThenRight()
    {
        var host = new HeadlessHost();
        AddSource(host, "Ramp", Ramp());
        // Two frames of a stereo clip: left 0.25 then 0.5, right -0.125 then 0.
        var clip = new AudioClip("stereo", [0.25f, -0.125f, 0.5f, 0f], 2, 48000);
        var click = host.Scene.CreateNode("Click").AddComponent<AudioSource>(s => s.Clip = clip);
        host.Step();
        click.Play();

        var first = host.RenderAudio(3);
        var second = host.RenderAudio(2);

        static bool Close(float a, float b) => Math.Abs(a - b) < 1e-6f;
        // The ramp and the clip add up: the first frame is 0 + 0.25 and -0.5 - 0.125, the second
        // 0.001 + 0.5 and -0.501 + 0. The clip is over by the third frame, which holds the ramp
        // alone.
        Assert.Equal(new[] { 0.25f, -0.625f, 0.501f, -0.501f, 0.002f, -0.502f }, first, Close);
        Assert.Equal(new[] { 0.003f, -0.503f, 0.004f, -0.504f }, second, Close);
    }

    [Fact]
    public void ASourceWithoutRendererAddsNothingAfterOneThatRendered()
    {
        var host = new HeadlessHost();
        AddSource(host, "Loud", Constant(0.5f, -0.25f));
        // Added after the loud source, so that samples left over from it and mixed again would
        // show as 1 and -0.5.
        var empty = AddSource(host, "Empty", null);
        host.Step();
        var output = host.RenderAudio(256);
        Assert.Equal(Enumerable.Repeat(new[] { 0.5f, -0.25f }, 256).SelectMany(f => f), output);
        Assert.Null(empty.Renderer);
    }

    [Fact]
    public void ASwappedRendererPlaysFromTheNextBufferAndEveryBufferComesWhollyFromOne()
    {
        var host = new HeadlessHost();
        var (low, high) = (Constant(0.25f, 0.25f), Constant(0.5f, 0.5f));
        var source = AddSource(host, "Swapped", low);
        host.Step();
        Assert.All(host.RenderAudio(64), sample => Assert.Equal(0.25f, sample));
        // The swap is heard in the next buffer with no Step between, and a null renderer gives
        // silence.
        source.Renderer = high;
        Assert.All(host.RenderAudio(64), sample => Assert.Equal(0.5f, sample));
        source.Renderer = null;
        Assert.All(host.RenderAudio(64), sample => Assert.Equal(0f, sample));

        // Swapped over and over while another thread renders: each buffer is all one level.
        using var stop = new CancellationTokenSource();
        // Counts buffers that hold more than one level. The rendering thread alone writes it, and
        // the test reads it after Join.
        var mixed = 0;
        var renders = 0;
        var renderer = new Thread(() =>
        {
            var buffer = new float[2 * 383];
            while (!stop.IsCancellationRequested)
            {
                host.RenderAudio(buffer);
                if (buffer.Any(sample => sample != buffer[0])) mixed++;
                renders++;
            }
        });
        renderer.Start();
        // Runs until there have been both 200,000 swaps and 200 renders, so a thread that starts
        // late still gets its share. The volatile read makes the loop see the other thread's
        // progress.
        for (var i = 0; i < 200_000 || Volatile.Read(ref renders) < 200; i++) source.Renderer = i % 2 == 0 ? low : high;
        stop.Cancel();
        renderer.Join();
        Assert.Equal(0, mixed);
    }

    [Fact]
    public void AddingAndRemovingSourcesWhileAnotherThreadRendersIsSafe()
    {
        var host = new HeadlessHost();
        host.Step();
        var mixer = host.Scene.Mixer;
        using var stop = new CancellationTokenSource();
        Exception? failure = null;
        var renderer = new Thread(() =>
        {
            var buffer = new float[1024];
            // An exception that left this thread would end the whole test process, so it is kept
            // and checked after Join.
            try { while (!stop.IsCancellationRequested) mixer.Render(buffer); }
            catch (Exception exception) { failure = exception; }
        });
        renderer.Start();
        for (var i = 0; i < 300; i++)
        {
            var source = AddConstantSource(host, "S" + i, 0.1f, 1f);
            // Every second source goes, so 150 of the 300 remain, and the count must be right
            // without another Step.
            if (i % 2 == 0) source.Node.Destroy();
        }
        stop.Cancel();
        renderer.Join();
        Assert.Null(failure);
        Assert.Equal(150, mixer.SourceCount);
    }

    [Fact]
    public void RendererErrorsOnTheAudioThreadAreLoggedOnTheNextFrame()
    {
        var host = new HeadlessHost();
        AddSource(host, "Broken", new Rendering((left, _) =>
        {
            left.Fill(0.5f); // half a render, then the failure: none of it is heard
            throw new InvalidOperationException("driver failed");
        }));
        AddConstantSource(host, "Fine", 0.25f, 1f);
        host.Step();
        // The render itself must not throw, and the broken source must not silence the other: 0.25
        // comes from Fine alone, where a half-finished render let through would make it 0.75.
        Assert.All(host.RenderAudio(64), sample => Assert.Equal(0.25f, sample));
        host.Step();
        Assert.Contains(host.Scene.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("driver failed"));
    }
}
