using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// The eye of the 3D scene, at its node's pose, looking along the node's −Z. Its projection is derived
/// from its settings and the screen's aspect until code writes <see cref="Projection"/>; a written matrix
/// stays until written again (or <see cref="ResetProjection"/>). Picking goes through whatever matrix is current.
/// The projected picture fills <see cref="PictureArea"/> (the whole screen unless set), so the scene can be
/// framed beside the UI without changing the projection. Screen points are in pixels with the origin at the
/// lower left, y up.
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

    /// <summary>Where on screen the picture lands: the projection's [−1, 1] square maps onto it. Null: the whole screen.</summary>
    public ScreenRect? PictureArea { get; set; }

    /// <summary>The area the picture lands on, in screen pixels.</summary>
    public ScreenRect Area => PictureArea ?? new ScreenRect(Vector2.Zero, new Vector2(Scene.Screen.Width, Scene.Screen.Height));

    public float Aspect => Area.Aspect;

    /// <summary>The projection in the OpenGL convention (see <see cref="Projections"/>).</summary>
    public Matrix4x4 Projection
    {
        get => _writtenProjection ?? DerivedProjection();
        set => _writtenProjection = value;
    }

    public bool ProjectionWritten => _writtenProjection.HasValue;

    public Matrix4x4 View => Projections.View(Node.Position, Node.Rotation);

    /// <summary>The projection as the whole screen draws it: <see cref="Projection"/>, then moved onto <see cref="Area"/>.</summary>
    public Matrix4x4 ScreenProjection
    {
        get
        {
            var area = Area;
            var screen = new Vector2(Scene.Screen.Width, Scene.Screen.Height);
            var scale = area.Size / screen;
            var shift = (2f * area.Min + area.Size) / screen - Vector2.One;
            var placement = new Matrix4x4(
                scale.X, 0f, 0f, shift.X,
                0f, scale.Y, 0f, shift.Y,
                0f, 0f, 1f, 0f,
                0f, 0f, 0f, 1f);
            return placement * Projection;
        }
    }

    /// <summary>The first active camera of the scene, or null.</summary>
    public static Camera? Main(Scene scene) => scene.FindComponent<Camera>();

    public void ResetProjection() => _writtenProjection = null;

    /// <summary>The ray through a screen pixel, by unprojecting the near and far planes through projection × view.</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var area = Area;
        var ndcX = 2f * (pixel.X - area.Min.X) / area.Size.X - 1f;
        var ndcY = 2f * (pixel.Y - area.Min.Y) / area.Size.Y - 1f;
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
        var area = Area;
        return new Vector3(area.Min.X + (ndc.X + 1f) / 2f * area.Size.X, area.Min.Y + (ndc.Y + 1f) / 2f * area.Size.Y, ndc.Z);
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
