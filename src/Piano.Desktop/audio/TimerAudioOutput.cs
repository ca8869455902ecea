/*
 * Drives the mixer from a background thread paced by a stopwatch, discarding the samples it
 * renders. Start hands over the target and launches the thread; Dispose signals it and waits for
 * it to end.
 */
using System.Diagnostics;

namespace Piano.Desktop.Audio;

/// <summary>
/// Without a sound device the mixer still runs in real time on a thread of our own, so songs advance,
/// the spectrum moves and --record-audio still records.
/// </summary>
public sealed class TimerAudioOutput : IAudioOutput
{
    private const int BlockFrames = 512;
    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(5);

    private readonly float[] _block = new float[BlockFrames * 2];
    private readonly ManualResetEventSlim _stop = new();
    private readonly Thread _thread;
    private AudioCallbackTarget? _target;
    private bool _disposed;

    public TimerAudioOutput(int sampleRate)
    {
        SampleRate = sampleRate;
        _thread = new Thread(RunUntilStopped) { IsBackground = true, Name = "silent audio clock" };
    }

    public int SampleRate { get; }

    public bool IsAudible => false;

    public double BufferedMilliseconds => 0;

    public string Description => "no sound device (a silent clock)";

    public void Start(AudioCallbackTarget target)
    {
        _target = target;
        _thread.Start();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Set();
        // Joining a thread that was never started would throw. The event is disposed only
        // afterwards, because the thread waits on it.
        if (_thread.IsAlive) _thread.Join();
        _stop.Dispose();
    }

    private void RunUntilStopped()
    {
        var clock = Stopwatch.StartNew();
        long rendered = 0;
        while (!_stop.Wait(Tick))
        {
            // Counting from the total elapsed time keeps late wake-ups from adding up to drift. At
            // 48000 Hz, 25 ms makes 1200 frames due: two blocks render and 176 frames wait for a
            // later tick.
            var due = (long)(clock.Elapsed.TotalSeconds * SampleRate);
            while (due - rendered >= BlockFrames)
            {
                _target!.Fill(_block, timed: false);
                rendered += BlockFrames;
            }
        }
    }
}
