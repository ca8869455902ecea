using System.Numerics;

namespace Piano.Platform;

/// <summary>A rectangle of the screen in pixels, origin at the lower left, y up.</summary>
public readonly record struct ScreenRect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;

    public Vector2 Center => Min + Size / 2f;

    public float Aspect => Size.X / Size.Y;

    public static ScreenRect Lerp(ScreenRect from, ScreenRect to, float t) =>
        new(Vector2.Lerp(from.Min, to.Min, t), Vector2.Lerp(from.Size, to.Size, t));
}
