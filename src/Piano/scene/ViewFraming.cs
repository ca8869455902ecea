using System.Numerics;
using Piano.Platform;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>
/// Fits both views to the shape of the picture: for the aspect the camera draws at, the top view's
/// orthographic size and the 3D view's distance are chosen so that every part of <see cref="Subjects"/>
/// (the body, the keys, the push buttons) is in view, and the view poses are centred on them. The
/// projections keep their formulas; only their aspect, the orthographic size and the poses follow the
/// window. A camera resting in a view (or the projection a finished blend left) is moved to the new fit.
/// </summary>
public sealed class ViewFraming : Component
{
    // Share of the picture's half-width and half-height the subjects may fill.
    private const float Margin = 0.94f;
    private const float Tolerance = 1e-4f;

    public Camera? Camera;
    public ViewSwitcher[] Managers = Array.Empty<ViewSwitcher>();
    public SceneNode[] Subjects = Array.Empty<SceneNode>();

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Vector3> _points = new();
    private float _framedAspect;

    /// <summary>The largest share of the picture's width the subjects take in either view (1: edge to edge).</summary>
    public float WidthShare { get; private set; } = 1f;

    protected override void OnFrame()
    {
        if (Camera is null || Managers.Length == 0) return;
        var aspect = Camera.Aspect;
        if (MathF.Abs(aspect - _framedAspect) > Tolerance) Frame(aspect);
        Settle(Managers[0]);
    }

    private void Frame(float aspect)
    {
        _framedAspect = aspect;
        CollectPoints();
        if (_points.Count == 0) return;
        var first = Managers[0];
        var centre = Centre();
        var (topPosition, orthographicSize, topShare) = FitOrthographic(first.PianoRotation1, first.PianoPosition1, centre, aspect);
        var (frontPosition, frontShare) = FitPerspective(first.PianoRotation2, centre, aspect, first.Fov);
        WidthShare = MathF.Max(topShare, frontShare);
        foreach (var manager in Managers)
        {
            manager.OrthographicSize = orthographicSize;
            manager.PianoPosition1 = topPosition;
            manager.PianoPosition2 = frontPosition;
            manager.UpdateProjections();
        }
    }

    // A camera at rest in a view takes that view's current fit; so does the end of a glide or blend aimed at an older one.
    private void Settle(ViewSwitcher view)
    {
        var node = Camera!.Node;
        if (Same(node.Rotation, view.PianoRotation1)) node.Position = view.PianoPosition1;
        else if (Same(node.Rotation, view.PianoRotation2)) node.Position = view.PianoPosition2;

        var projection = Camera.Projection;
        if (!Camera.ProjectionWritten || IsPerspective(projection)) Camera.Projection = view.Perspective;
        else if (IsOrthographic(projection)) Camera.Projection = view.Ortho;
    }

    private static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - Tolerance;

    private static bool IsOrthographic(Matrix4x4 m) => m.M41 == 0f && m.M42 == 0f && m.M43 == 0f && m.M44 == 1f;

    private static bool IsPerspective(Matrix4x4 m) => m.M41 == 0f && m.M42 == 0f && m.M43 == -1f && m.M44 == 0f;

    private (Vector3 Position, float Size, float WidthShare) FitOrthographic(Quaternion rotation, Vector3 position, Vector3 centre, float aspect)
    {
        var toView = Quaternion.Inverse(rotation);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var point in _points)
        {
            var q = Vector3.Transform(point - centre, toView);
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        var half = (max - min) / 2f;
        var size = MathF.Max(half.Y, half.X / aspect) / Margin;
        // Keep the distance along the view axis; shift across it to centre the subjects.
        var along = MathF.Max(Vector3.Transform(position - centre, toView).Z, max.Z + 1f);
        var eye = new Vector3((min.X + max.X) / 2f, (min.Y + max.Y) / 2f, along);
        return (centre + Vector3.Transform(eye, rotation), size, half.X / (size * aspect));
    }

    private (Vector3 Position, float WidthShare) FitPerspective(Quaternion rotation, Vector3 centre, float aspect, float fovDegrees)
    {
        var toView = Quaternion.Inverse(rotation);
        var tanY = MathF.Tan(fovDegrees * MathF.PI / 360f);
        var tanX = tanY * aspect;
        var (fitX, fitY) = (tanX * Margin, tanY * Margin);
        float right = float.MinValue, left = float.MinValue, up = float.MinValue, down = float.MinValue;
        foreach (var point in _points)
        {
            // The camera looks along its −z: a point is in view while |x − ex| ≤ tan·(ez − z), likewise for y.
            var q = Vector3.Transform(point - centre, toView);
            right = MathF.Max(right, q.X + fitX * q.Z);
            left = MathF.Max(left, -q.X + fitX * q.Z);
            up = MathF.Max(up, q.Y + fitY * q.Z);
            down = MathF.Max(down, -q.Y + fitY * q.Z);
        }
        var distance = MathF.Max((right + left) / (2f * fitX), (up + down) / (2f * fitY));
        // Standing back further than one axis needs, centre that axis on the picture again.
        var eye = new Vector3(CentreAcross(toView, centre, distance, 0), CentreAcross(toView, centre, distance, 1), distance);

        var share = 0f;
        foreach (var point in _points)
        {
            var q = Vector3.Transform(point - centre, toView);
            share = MathF.Max(share, MathF.Abs(q.X - eye.X) / (tanX * (eye.Z - q.Z)));
        }
        return (centre + Vector3.Transform(eye, rotation), share);
    }

    // The offset across the view (axis 0: x, 1: y) at which the subjects' projected extent is symmetric.
    private float CentreAcross(Quaternion toView, Vector3 centre, float distance, int axis)
    {
        float low = -distance, high = distance;
        for (var step = 0; step < 40; step++)
        {
            var offset = (low + high) / 2f;
            float most = float.MinValue, least = float.MaxValue;
            foreach (var point in _points)
            {
                var q = Vector3.Transform(point - centre, toView);
                var across = (axis == 0 ? q.X : q.Y) - offset;
                var slope = across / (distance - q.Z);
                most = MathF.Max(most, slope);
                least = MathF.Min(least, slope);
            }
            if (most + least > 0f) low = offset;
            else high = offset;
        }
        return (low + high) / 2f;
    }

    private void CollectPoints()
    {
        _points.Clear();
        foreach (var subject in Subjects)
        {
            _renderers.Clear();
            subject.GetComponentsInChildren(_renderers, includeInactive: true);
            foreach (var renderer in _renderers)
            {
                if (renderer.Mesh is null) continue;
                var toWorld = renderer.Node.LocalToWorld;
                foreach (var vertex in renderer.Mesh.Positions) _points.Add(Vector3.Transform(vertex, toWorld));
            }
        }
    }

    private Vector3 Centre()
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var point in _points)
        {
            min = Vector3.Min(min, point);
            max = Vector3.Max(max, point);
        }
        return (min + max) / 2f;
    }
}
