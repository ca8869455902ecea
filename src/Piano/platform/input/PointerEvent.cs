using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// What a handler learns about a pointer. One instance per pointer is reused for all its events,
/// so copy what you need to keep. Positions are screen pixels, origin at the lower left, y up.
/// </summary>
public sealed class PointerEvent
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the pointer's previous event.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The node the pointer is over (the hit area's node), or null.</summary>
    public SceneNode? Target { get; internal set; }
}
