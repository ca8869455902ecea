/*
 * Tests MatrixBlender's easing weight, its clamped elementwise interpolation and the blend it runs
 * over several frames on a camera's projection. The frame tests get a camera set to the
 * perspective matrix A from Rig, start a blend with BlendToMatrix and step the host by fixed frame
 * times, so the progress at each check is known.
 */
using System.Numerics;
using Piano.Platform;
using Piano.Views;

namespace Piano.Tests.Views;

public class MatrixBlenderTests
{
    private static readonly Matrix4x4 A = Projections.Perspective(60f, 16f / 9f, 0.3f, 100f);
    private static readonly Matrix4x4 B = Projections.Orthographic(-7f, 7f, -4f, 4f, 0.3f, 100f);

    /// <summary>
    /// The expected weights fit x^5 forwards, where 0.5 gives 0.03125, and 1 - (1 - x)^5 in
    /// reverse, where 0.5 gives 0.96875.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 0.03125f)]
    [InlineData(0.5f, true, 0.96875f)]
    [InlineData(0f, false, 0f)]
    [InlineData(1f, true, 1f)]
    public void EaseFiveWeights(float x, bool reverse, float weight) =>
        Assert.Equal(weight, MatrixBlender.Weight(x, 5f, reverse), 6);

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    public void MatrixLerpClampsTime(float time, float effective)
    {
        var result = MatrixBlender.MatrixLerp(A, B, time);
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
            Assert.Equal(A[r, c] + (B[r, c] - A[r, c]) * effective, result[r, c], 6);
    }

    private static (HeadlessHost host, Camera camera, MatrixBlender blender) Rig()
    {
        var host = new HeadlessHost(1920, 1080);
        var node = host.Scene.CreateNode("Camera");
        var camera = node.AddComponent<Camera>();
        var blender = node.AddComponent<MatrixBlender>();
        host.Step();
        // Set after the first frame, so nothing a component does in that frame can replace the
        // starting matrix.
        camera.Projection = A;
        return (host, camera, blender);
    }

    [Fact]
    public void HalfwayThroughALinearBlendIsTheElementwiseMean()
    {
        var (host, camera, blender) = Rig();
        blender.BlendToMatrix(B, 1f, 1f, false);
        // Starting a blend must not move the projection by itself; only the frames that follow do.
        Assert.Equal(A, camera.Projection);
        host.StepFrames(5, 0.1f);
        AssertClose(MatrixBlender.MatrixLerp(A, B, 0.5f), camera.Projection);
    }

    [Fact]
    public void BlendRunsOnGameTime()
    {
        var (host, camera, blender) = Rig();
        host.Clock.TimeScale = 0.5f;
        blender.BlendToMatrix(B, 1f, 1f, false);
        // Ten frames of 0.1 s at half time scale are 0.5 s of game time, half of the one-second
        // blend.
        host.StepFrames(10, 0.1f);
        AssertClose(MatrixBlender.MatrixLerp(A, B, 0.5f), camera.Projection);
    }

    [Fact]
    public void ANewBlendStartsFromTheIntermediateMatrixAndTheFirstNeverWritesAgain()
    {
        var (host, camera, blender) = Rig();
        blender.BlendToMatrix(B, 1f, 1f, false);
        host.StepFrames(5, 0.1f);
        var intermediate = camera.Projection;

        blender.BlendToMatrix(A, 1f, 1f, false);
        Assert.Equal(intermediate, camera.Projection);
        host.StepFrames(5, 0.1f);
        AssertClose(MatrixBlender.MatrixLerp(intermediate, A, 0.5f), camera.Projection);
        // Carries the second blend past its end. A first blend still running would pull the
        // projection towards B and break the exact match with A.
        host.StepFrames(10, 0.1f);
        Assert.Equal(A, camera.Projection);
    }

    /// <summary>
    /// 0.37 / 0.013 and 1.4 / 0.3 are not whole numbers, so the last frame oversteps the end and
    /// must still land on B; a zero duration must finish without a division spoiling the matrix.
    /// </summary>
    [Theory]
    [InlineData(0.37f, 0.013f)]
    [InlineData(1.4f, 0.3f)]
    [InlineData(0f, 0.016f)]
    public void TheEndIsDestExactly(float duration, float frame)
    {
        var (host, camera, blender) = Rig();
        blender.BlendToMatrix(B, duration, 5f, true);
        host.RunFor(duration + 2 * frame, frame);
        Assert.Equal(B, camera.Projection);
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
            Assert.Equal(expected[r, c], actual[r, c], 5);
    }
}
