/*
 * Checks how scene nodes turn local poses into world poses and back, and how Euler angles in
 * degrees map to quaternions. The pose tests build small parent and child trees in a fresh scene,
 * and the angle tests call EulerAngles directly. Vectors are compared through AssertClose, because
 * rotations leave rounding errors.
 */
using System.Numerics;
using Piano.Platform;

namespace Piano.Tests.Platform;

public class TransformTests
{
    [Fact]
    public void WorldPoseFollowsParentAndWritesBackThroughIt()
    {
        var scene = new HeadlessHost().Scene;
        var parent = scene.CreateNode("Parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("Child");
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then position: (1, 0, 0) doubles to (2, 0, 0), the
        // quarter turn about Y makes it (0, 0, -2), and the parent adds 10 on X.
        AssertClose(new Vector3(10, 0, -2), child.Position);
        AssertClose(new Vector3(0, 0, -1), child.Right);

        child.Position = new Vector3(10, 4, 0);
        // The way back undoes the parent: (10, 4, 0) less (10, 0, 0) is (0, 4, 0), which the
        // rotation leaves alone and the scale halves.
        AssertClose(new Vector3(0, 2, 0), child.LocalPosition);

        var world = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        child.Rotation = world;
        Assert.True(Quaternion.Dot(world, child.Rotation) > 0.99999f);
    }

    [Fact]
    public void ReparentingKeepsWorldPose()
    {
        var scene = new HeadlessHost().Scene;
        var a = scene.CreateNode("A");
        a.LocalPosition = new Vector3(5, 5, 5);
        var node = scene.CreateNode("N");
        node.LocalPosition = new Vector3(1, 2, 3);
        node.SetParent(a);
        AssertClose(new Vector3(1, 2, 3), node.Position);
        AssertClose(new Vector3(-4, -3, -2), node.LocalPosition);
    }

    [Theory]
    [InlineData(77.5f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 45f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(new Vector3(x, y, z)));
        AssertClose(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void EulerAnglesApplyZThenXThenY()
    {
        // In the opposite order Y would leave +Y alone and X would turn it to +Z, so the result
        // tells the two orders apart.
        var q = EulerAngles.ToQuaternion(new Vector3(90, 90, 0));
        // X first turns +Y to +Z, then Y turns +Z to +X.
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, q));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
