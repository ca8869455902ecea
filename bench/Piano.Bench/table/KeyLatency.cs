using Piano.Platform;
using Piano.Robustness;
using Piano.Scenes;

namespace Piano.Bench.Table;

/// <summary>
/// Key to sound on the headless host at 48 kHz in 512-frame buffers: a shortcut goes down, the frame
/// that sees it runs, then buffers are rendered until one is not silent. Each press starts from silence.
/// </summary>
public static class KeyLatency
{
    public sealed record Figures(int Presses, int MostBuffers, double MedianMs, double WorstMs);

    private const int Frames = HeadlessGame.BufferFrames;

    public static Figures Measure(HeadlessGame game, int presses = 20)
    {
        game.Host.StepFrames(3);
        game.Host.RunFor(0.2f);
        var buffer = new float[2 * Frames];
        var buffers = new List<int>();
        var delays = new List<double>();
        for (var p = 0; p < presses; p++)
        {
            var key = KeyLayout.Shortcut(p % KeyLayout.KeyCount);
            for (var quiet = 0; quiet < 10; )
            {
                game.Host.RenderAudio(buffer);
                quiet = Silence.FirstSound(buffer) < 0 ? quiet + 1 : 0;
            }
            game.Host.KeyDown(key);
            game.Host.Step();
            for (var count = 1; count <= 100; count++)
            {
                game.Host.RenderAudio(buffer);
                var onset = Silence.FirstSound(buffer);
                if (onset < 0) continue;
                buffers.Add(count);
                delays.Add(((count - 1) * Frames + onset / 2) * 1000.0 / HeadlessGame.Rate);
                break;
            }
            game.Host.KeyUp(key);
            game.Host.Step();
        }
        delays.Sort();
        return new Figures(buffers.Count, buffers.Max(), delays[delays.Count / 2], delays[^1]);
    }
}
