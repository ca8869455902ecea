using System.Numerics;

namespace Piano.Desktop.Script;

/// <summary>Where a pointer action lands: the screen centre of a named node, or a fixed pixel.</summary>
public readonly record struct ScriptTarget(string? NodeName, Vector2 Point)
{
    public static ScriptTarget Node(string name) => new(name, Vector2.Zero);

    public static ScriptTarget At(float x, float y) => new(null, new Vector2(x, y));

    public override string ToString() => NodeName is null ? $"{Point.X} {Point.Y}" : "@" + NodeName;
}
