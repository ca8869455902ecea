using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// The eye of the 3D scene, at its node's pose, looking along the node's −Z. Its projection is derived
/// from its settings and the screen's aspect until code writes <see cref="Projection"/>; a written matrix
/// stays until written again (or <see cref="ResetProjection"/>). Picking goes through whatever matrix is current.
/// Screen points are in pixels with the origin at the lower left, y up.
/// </summary>
public sealed class Camera : Component
{
    private Matrix4x4? _writtenProjection;

    public bool Orthographic { get; set; }
    public float FieldOfView { get; set; } = 60f;
    public float OrthographicSize { get; set; } = 5f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Color Background { get; set; } = new(0.19f, 0.3f, 0.47f);

    public float Aspect => Scene.Screen.Width / (float)Scene.Screen.Height;

    /// <summary>The projection in the OpenGL convention (see <see cref="Projections"/>).</summary>
    public Matrix4x4 Projection
    {
        get => _writtenProjection ?? DerivedProjection();
        set => _writtenProjection = value;
    }

    public bool ProjectionWritten => _writtenProjection.HasValue;

    public Matrix4x4 View => Projections.View(Node.Position, Node.Rotation);

    /// <summary>The first active camera of the scene, or null.</summary>
    public static Camera? Main(Scene scene) => scene.FindComponent<Camera>();

    public void ResetProjection() => _writtenProjection = null;

    /// <summary>The ray through a screen pixel, by unprojecting the near and far planes through projection × view.</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var ndcX = 2f * pixel.X / Scene.Screen.Width - 1f;
        var ndcY = 2f * pixel.Y / Scene.Screen.Height - 1f;
        if (!Matrix4x4.Invert(Projection * View, out var clipToWorld))
            return new Ray(Node.Position, -Node.Forward);
        var near = Unproject(clipToWorld, new Vector4(ndcX, ndcY, -1f, 1f));
        var far = Unproject(clipToWorld, new Vector4(ndcX, ndcY, 1f, 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>The pixel where a world point appears (z: depth in [−1, 1] when visible).</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var clip = Projections.Apply(Projection * View, new Vector4(world, 1f));
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X + 1f) / 2f * Scene.Screen.Width, (ndc.Y + 1f) / 2f * Scene.Screen.Height, ndc.Z);
    }

    private static Vector3 Unproject(Matrix4x4 clipToWorld, Vector4 clip)
    {
        var world = Projections.Apply(clipToWorld, clip);
        return new Vector3(world.X, world.Y, world.Z) / world.W;
    }

    private Matrix4x4 DerivedProjection()
    {
        if (!Orthographic) return Projections.Perspective(FieldOfView, Aspect, Near, Far);
        var halfWidth = OrthographicSize * Aspect;
        return Projections.Orthographic(-halfWidth, halfWidth, -OrthographicSize, OrthographicSize, Near, Far);
    }
}
