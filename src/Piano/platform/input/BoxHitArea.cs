using System.Numerics;

namespace Piano.Platform;

/// <summary>A 3D hit area: a box in its node's local space (so it turns and scales with the node).</summary>
public sealed class BoxHitArea : Component
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Distance along the world ray to the box, or null when it misses.</summary>
    public float? Intersect(Ray ray)
    {
        if (!Matrix4x4.Invert(Node.LocalToWorld, out var worldToLocal)) return null;
        var origin = Vector3.Transform(ray.Origin, worldToLocal);
        var direction = Vector3.TransformNormal(ray.Direction, worldToLocal);
        var min = Center - Size / 2f;
        var max = Center + Size / 2f;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return null;
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return null;
        }
        if (exit < 0f) return null;
        // Local ray parameter equals world parameter: the direction was transformed, not normalised.
        return MathF.Max(enter, 0f);
    }

    /// <summary>The box centre in world space.</summary>
    public Vector3 WorldCenter => Node.TransformPoint(Center);
}
