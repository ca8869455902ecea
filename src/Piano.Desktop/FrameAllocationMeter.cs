using System.Globalization;

namespace Piano.Desktop;

/// <summary>
/// Bytes the main thread allocates a frame once the game has settled, everything between two frames
/// included (input polls, steps, drawing, script): what sooner or later makes a garbage collection
/// hold every thread, the audio thread too. Called on the main thread only.
/// </summary>
public sealed class FrameAllocationMeter
{
    private readonly int _settlingFrames;
    private long _startBytes;
    // Frames started since the measuring began, or -1 before.
    private int _frames = -1;

    /// <param name="settlingFrames">Frames left out at the start (loading, first uses).</param>
    public FrameAllocationMeter(int settlingFrames) => _settlingFrames = settlingFrames;

    /// <summary>Frames measured so far.</summary>
    public int Frames => Math.Max(_frames, 0);

    /// <summary>Bytes allocated on the main thread since the measuring began.</summary>
    public long Bytes => _frames < 0 ? 0 : GC.GetAllocatedBytesForCurrentThread() - _startBytes;

    public double BytesPerFrame => Frames == 0 ? 0 : Bytes / (double)Frames;

    /// <summary>At the start of a frame numbered <paramref name="frame"/> (0 first).</summary>
    public void FrameStarts(int frame)
    {
        if (_frames >= 0) _frames++;
        else if (frame == _settlingFrames)
        {
            _frames = 1;
            _startBytes = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    public override string ToString() => Frames == 0
        ? "main thread not measured (too few frames)"
        : string.Create(CultureInfo.InvariantCulture, $"main thread {BytesPerFrame:F1} bytes allocated a frame over {Frames} frames after the first {_settlingFrames}");
}
