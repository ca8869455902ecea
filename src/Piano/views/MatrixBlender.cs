using System.Collections;
using System.Numerics;
using Piano.Platform;

namespace Piano.Views;

/// <summary>
/// Blends its camera's projection matrix element by element toward a target, on game time, so the
/// picture passes smoothly between perspective and orthographic. At most one blend runs at a time.
/// </summary>
public sealed class MatrixBlender : Component
{
    public Camera? Camera;

    protected override void OnFirstFrame() => Camera = GetComponent<Camera>();

    /// <summary>Each of the 16 elements from <paramref name="from"/> toward <paramref name="to"/>, by <paramref name="time"/> clamped to [0, 1].</summary>
    public static Matrix4x4 MatrixLerp(Matrix4x4 from, Matrix4x4 to, float time)
    {
        var u = Math.Clamp(time, 0f, 1f);
        var result = new Matrix4x4();
        for (var row = 0; row < 4; row++)
        for (var column = 0; column < 4; column++)
            result[row, column] = from[row, column] + (to[row, column] - from[row, column]) * u;
        return result;
    }

    /// <summary>The weight of a blend at fraction <paramref name="x"/> of its duration.</summary>
    public static float Weight(float x, float ease, bool reverse) =>
        reverse ? 1f - MathF.Pow(1f - x, ease) : MathF.Pow(x, ease);

    /// <summary>Replaces any blend in progress by one from the camera's current projection to <paramref name="targetMatrix"/>.</summary>
    public TimedTask BlendToMatrix(Matrix4x4 targetMatrix, float duration, float ease, bool reverse)
    {
        StopAllTasks();
        // A view change may come before this blender's first frame.
        Camera ??= GetComponent<Camera>();
        var source = Camera!.Projection;
        return StartTask(LerpFromTo(source, targetMatrix, duration, ease, reverse));
    }

    public IEnumerator LerpFromTo(Matrix4x4 src, Matrix4x4 dest, float duration, float ease, bool reverse)
    {
        var startTime = Clock.Time;
        while (Clock.Time - startTime < duration)
        {
            var x = (Clock.Time - startTime) / duration;
            Camera!.Projection = MatrixLerp(src, dest, Weight(x, ease, reverse));
            yield return Wait.OneFrame;
        }
        Camera!.Projection = dest;
    }
}
