/*
 * Plays through PulseAudioOutput on a private PulseAudio server with a null sink, so timing and
 * sound come from a real server without a sound card. Tone is the mix in most tests: it renders a
 * sine and counts requests and frames, which the test reads from its own thread. Capture runs
 * parec on the sink's monitor and returns what was really played. Steps that depend on the
 * server's pace are awaited with Eventually, and the server has to be running before an output is
 * opened on its address.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Piano.Desktop.Audio;
using Piano.Robustness;

namespace Piano.Tests.Desktop;

/// <summary>
/// The sound output on a private PulseAudio null sink: the server asks for the chosen period, and what
/// the mix renders is what the sink plays (captured from its monitor).
/// </summary>
[Collection(nameof(WallClockTests))]
public sealed class PulseAudioOutputTests : IDisposable
{
    /// <summary>
    /// Tone computes its phase and Capture its length from this rate, so the pitch check holds only
    /// while the output runs at it too.
    /// </summary>
    private const int Rate = 48000;
    private const float Amplitude = 0.5f;
    private const double Frequency = 1000;

    private readonly string _folder = Directory.CreateTempSubdirectory("velto-pulse-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheServerAsksForTheChosenPeriodAndPlaysWhatTheMixRenders()
    {
        Installed.Program("pulseaudio");
        Installed.Program("parec");
        using var server = NullSinkServer.Start(_folder) ?? throw new InvalidOperationException("the private PulseAudio server did not start");
        // 192 frames are 4 ms at 48000 Hz.
        const int period = 192;
        var tone = new Tone();
        float[] played;
        using (var output = PulseAudioOutput.TryOpen(period, server.Address))
        {
            Assert.NotNull(output);
            Assert.Equal(period, output.PeriodFrames);
            Assert.Equal(PulseAudioOutput.FirstBufferedPeriods * period, output.BufferFrames);
            output.Start(new AudioCallbackTarget(tone.Render));
            // A null sink that was idle may take up to two seconds before a new stream flows.
            played = Capture(server.Address, TimeSpan.FromSeconds(3.5));
        }

        // The output is disposed by now, so the list is read without its lock. The first ten
        // requests are left out so that the start of the stream doesn't weigh on the figures.
        var requests = tone.Requests.Skip(10).ToList();
        Assert.True(requests.Count > 100, $"only {requests.Count} requests came");
        // The median, so that a few odd requests don't matter: for a period of 192 it must lie
        // between 192 and 240 frames.
        Assert.InRange(requests.Order().ElementAt(requests.Count / 2), period, period + period / 4);

        // Just the last half second, 24000 samples, is judged, as the capture may begin with
        // silence.
        var tail = played[^(Rate / 2)..];
        var rms = Math.Sqrt(tail.Average(s => (double)s * s));
        // A sine's RMS is its amplitude divided by the square root of two: 0.5 gives about 0.354,
        // and 5 percent either way is allowed.
        Assert.InRange(rms, 0.95 * Amplitude / Math.Sqrt(2), 1.05 * Amplitude / Math.Sqrt(2));
        var crossings = 0;
        for (var i = 1; i < tail.Length; i++)
            if (tail[i - 1] < 0 && tail[i] >= 0) crossings++;
        // One upward crossing per cycle: 1000 Hz gives about 500 in half a second, doubled to
        // cycles per second.
        Assert.InRange(crossings * 2.0, 0.98 * Frequency, 1.02 * Frequency);
    }

    [Fact]
    public void EachUnderrunAddsAPeriodToTheBufferUpToTheMost()
    {
        Installed.Program("pulseaudio");
        using var server = NullSinkServer.Start(_folder) ?? throw new InvalidOperationException("the private PulseAudio server did not start");
        const int period = 128;
        var sizes = new List<int>();
        using var output = PulseAudioOutput.TryOpen(period, server.Address);
        Assert.NotNull(output);
        // A mix that stalls for longer than the buffer holds, every 400th request: the sink runs dry each time.
        var requests = 0;
        output.Start(new AudioCallbackTarget(interleaved =>
        {
            interleaved.Clear();
            // 40 ms are 1920 frames, or 15 periods of 128.
            if (++requests % 400 == 0) Thread.Sleep(40);
        }));
        var patience = Stopwatch.StartNew();
        while (output.BufferFrames < PulseAudioOutput.MostBufferedPeriods * period && patience.Elapsed < TimeSpan.FromSeconds(20))
        {
            // Noted only when it changes. Stalls lie 400 requests of about 2.7 ms apart, roughly a
            // second, so looking every 5 ms catches each size on the way up.
            if (sizes.Count == 0 || sizes[^1] != output.BufferFrames) sizes.Add(output.BufferFrames);
            Thread.Sleep(5);
        }
        // The loop ends as soon as the largest size is reached, before noting it, so it is added
        // here. After a timeout this would add a size short of the most, and the comparison below
        // would fail.
        sizes.Add(output.BufferFrames);

        const int first = PulseAudioOutput.FirstBufferedPeriods, most = PulseAudioOutput.MostBufferedPeriods;
        // Growth goes one period at a time with no size skipped, from the first buffered count to
        // the most.
        Assert.Equal(Enumerable.Range(first, most - first + 1).Select(p => p * period), sizes);
        // Each growth needs an underrun of its own; further ones at the full size are allowed.
        Assert.True(output.Underflows >= most - first, $"{output.Underflows} underruns were reported");
        Assert.Contains($"{most * period} frames buffered (grown from {first * period} after underruns)", output.Description);
    }

    [Fact]
    public void ADisposedOutputLeavesNothingThatKeepsItAlive()
    {
        Installed.Program("pulseaudio");
        using var server = NullSinkServer.Start(_folder) ?? throw new InvalidOperationException("the private PulseAudio server did not start");

        var output = OpenPlayAndDispose(server.Address);
        // The second collection takes what finalizers released after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The callbacks' user data is a handle to the output: one never freed would keep it alive for good.
        Assert.False(output.IsAlive, "the output is still held after it was disposed");
    }

    [Fact]
    public void AServerThatRestartsIsPlayedOnAgainWhileTheMixNeverStops()
    {
        Installed.Program("pulseaudio");
        Installed.Program("parec");
        // Not a using declaration, because the variable is assigned again after the restart; the
        // finally block disposes whichever server it holds.
        var server = NullSinkServer.Start(_folder) ?? throw new InvalidOperationException("the private PulseAudio server did not start");
        var log = new List<string>();
        var tone = new Tone();
        try
        {
            // The lock is there because log lines may come from a thread other than the test's.
            using var output = PulseAudioOutput.TryOpen(128, server.Address, line => { lock (log) log.Add(line); });
            Assert.NotNull(output);
            output.Start(new AudioCallbackTarget(tone.Render));
            Assert.True(Eventually(() => tone.Frames > Rate / 10), "the stream never asked for sound");

            server.Dispose();
            // The killed server leaves its socket behind; the new one comes up on the same path.
            File.Delete(Path.Combine(_folder, "native"));
            Assert.True(Eventually(() => output.ServerAway), "the output did not notice the server had gone");
            var away = tone.Frames;
            // A further 12000 frames, a quarter of a second of sound, must be rendered with no
            // server to play them.
            Assert.True(Eventually(() => tone.Frames > away + Rate / 4), "the mix stopped while the server was away");

            server = NullSinkServer.Start(_folder) ?? throw new InvalidOperationException("the private PulseAudio server did not start again");
            Assert.True(Eventually(() => !output.ServerAway), "the output did not go back to the server");
            var played = Capture(server.Address, TimeSpan.FromSeconds(1));
            var tail = played[^(Rate / 4)..];
            Assert.InRange(Math.Sqrt(tail.Average(s => (double)s * s)), 0.9 * Amplitude / Math.Sqrt(2), 1.1 * Amplitude / Math.Sqrt(2));
        }
        finally
        {
            server.Dispose();
        }
        lock (log)
        {
            // One line for the loss and one for the return, however many attempts lay between.
            Assert.Equal(2, log.Count);
            Assert.Contains("sound lost", log[0]);
            Assert.Contains("sound back", log[1]);
        }
    }

    /// <summary>
    /// Inlined, the local holding the output could live on in the caller's frame and keep it
    /// reachable during the collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference OpenPlayAndDispose(string server)
    {
        var output = PulseAudioOutput.TryOpen(128, server) ?? throw new InvalidOperationException("no stream on the private server");
        var tone = new Tone();
        output.Start(new AudioCallbackTarget(tone.Render));
        // Sound must have been asked for before disposing, so that the callbacks and their handle
        // have really been in use.
        Assert.True(Eventually(() => tone.Frames > Rate / 10), "the stream never asked for sound");
        output.Dispose();
        return new WeakReference(output);
    }

    /// <summary>Whether <paramref name="condition"/> comes true within five seconds of real time (a real server's pace).</summary>
    private static bool Eventually(Func<bool> condition)
    {
        // The condition is tested before the time, so one that already holds returns without
        // sleeping.
        var patience = Stopwatch.StartNew();
        while (!condition())
        {
            if (patience.Elapsed > TimeSpan.FromSeconds(5)) return false;
            Thread.Sleep(10);
        }
        return true;
    }

    /// <summary>A steady sine as the mix, noting how many frames each request asked for.</summary>
    private sealed class Tone
    {
        /// <summary>
        /// Advanced by Render alone; Interlocked lets the test read a whole, current value from its
        /// own thread.
        /// </summary>
        private long _frame;

        public List<int> Requests { get; } = new(4096);

        public long Frames => Interlocked.Read(ref _frame);

        public void Render(Span<float> interleaved)
        {
            // The initial capacity is also the limit, so the list never has to grow while
            // rendering. Samples are interleaved stereo, hence half the length in frames.
            lock (Requests) if (Requests.Count < Requests.Capacity) Requests.Add(interleaved.Length / 2);
            // Carrying the frame count on from the last request keeps the sine unbroken across
            // blocks; a jump in phase would upset the measured frequency.
            var frame = _frame;
            for (var i = 0; i < interleaved.Length; i += 2, frame++)
                interleaved[i] = interleaved[i + 1] = Amplitude * (float)Math.Sin(2 * Math.PI * Frequency * frame / Rate);
            Interlocked.Exchange(ref _frame, frame);
        }
    }

    /// <summary>The left channel of what the sink plays over the next <paramref name="length"/> (read as it comes, within ten seconds).</summary>
    private static float[] Capture(string server, TimeSpan length)
    {
        var start = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "-d", "nullsink.monitor", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=2" })
            start.ArgumentList.Add(argument);
        start.Environment["PULSE_SERVER"] = server;
        using var parec = Process.Start(start)!;
        // Four bytes a frame, two channels of 16 bits: 3.5 seconds are 168000 frames or 672000
        // bytes.
        var data = new byte[(int)(length.TotalSeconds * Rate) * 4];
        var read = 0;
        using (var patience = new CancellationTokenSource(TimeSpan.FromSeconds(10)))
        {
            while (read < data.Length && !patience.IsCancellationRequested)
            {
                // A pipe read may return fewer bytes than asked for, so each one continues where
                // the last ended.
                var count = parec.StandardOutput.BaseStream.ReadAsync(data.AsMemory(read), patience.Token).AsTask().GetAwaiter().GetResult();
                // Zero bytes mean parec has closed its output; the result is then shorter than
                // asked for.
                if (count == 0) break;
                read += count;
            }
        }
        // parec records until it is stopped.
        parec.Kill();
        parec.WaitForExit();
        var left = new float[read / 4];
        // Each frame starts with the left sample, so steps of four bytes skip the right one;
        // dividing by 32768 scales to -1 up to just below 1.
        for (var i = 0; i < left.Length; i++) left[i] = BitConverter.ToInt16(data, i * 4) / 32768f;
        return left;
    }
}
