using System.Diagnostics;
using Piano.Platform;
using Piano.Robustness;
using Piano.Scenes;

namespace Piano.Bench.Table;

/// <summary>
/// CPU time of one headless step of the whole piano scene (input, first frames, every component,
/// delayed calls, tasks, tweens; no drawing, no audio) while a song plays and keys go down and up.
/// </summary>
public static class HeadlessFrame
{
    public sealed record Figures(double MedianMicroseconds, double P99Microseconds, double MaxMicroseconds, double BytesPerFrame);

    private const int Frames = 6000;

    public static Figures Measure(HeadlessGame game)
    {
        game.Host.StepFrames(3);
        game.Tap("SongsMenuButton");
        game.Tap(game.Piano.Songs.ShownItems[0]);
        var times = new double[Frames];
        var audio = new float[2 * HeadlessGame.BufferFrames];
        for (var warm = 0; warm < 2; warm++)
        {
            long allocated = 0;
            for (var i = 0; i < Frames; i++)
            {
                var key = KeyLayout.Shortcut(i / 20 % KeyLayout.KeyCount);
                if (i % 20 == 0) game.Host.KeyDown(key);
                if (i % 20 == 12) game.Host.KeyUp(key);
                // The step alone, in time and bytes: the audio is the audio thread's, not the frame's.
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                game.Host.Step();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                // The audio a device would pull meanwhile, outside the timing.
                game.Host.RenderAudio(audio);
                if (i % 2 == 0) game.Host.RenderAudio(audio.AsSpan(0, 2 * 388));
            }
            if (warm == 0) continue;
            Array.Sort(times);
            return new Figures(times[Frames / 2], times[Frames * 99 / 100], times[^1], allocated / (double)Frames);
        }
        throw new UnreachableException();
    }
}
