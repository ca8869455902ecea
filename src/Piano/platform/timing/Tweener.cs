using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// Moves, turns, recolours and fades over a duration in game time (ease-out quad unless told otherwise).
/// Tweens on the same value never cancel each other: every tween runs to its end, all write each frame
/// in the order they were started (so the one started last shows), and every completion fires.
/// Tweens run in the frame loop after tasks; completion callbacks run there too, errors logged.
/// </summary>
public sealed class Tweener
{
    private readonly Scene _scene;
    private readonly List<Tween> _tweens = new();

    internal Tweener(Scene scene) => _scene = scene;

    public int RunningCount => _tweens.Count;

    public Tween MoveTo(SceneNode node, Vector3 worldTarget, float duration)
    {
        var from = node.Position;
        return Add(node, duration, t => node.Position = Vector3.Lerp(from, worldTarget, t));
    }

    public Tween MoveLocalTo(SceneNode node, Vector3 localTarget, float duration)
    {
        var from = node.LocalPosition;
        return Add(node, duration, t => node.LocalPosition = Vector3.Lerp(from, localTarget, t));
    }

    public Tween MoveLocalX(SceneNode node, float target, float duration) => MoveLocalAxis(node, 0, target, duration);

    public Tween MoveLocalY(SceneNode node, float target, float duration) => MoveLocalAxis(node, 1, target, duration);

    public Tween MoveLocalZ(SceneNode node, float target, float duration) => MoveLocalAxis(node, 2, target, duration);

    /// <summary>Turns to world Euler angles (degrees) by the shortest way.</summary>
    public Tween RotateTo(SceneNode node, Vector3 worldEulerDegrees, float duration) =>
        RotateTo(node, EulerAngles.ToQuaternion(worldEulerDegrees), duration);

    public Tween RotateTo(SceneNode node, Quaternion worldTarget, float duration)
    {
        var from = node.Rotation;
        return Add(node, duration, t => node.Rotation = Quaternion.Slerp(from, worldTarget, t));
    }

    /// <summary>Turns to local Euler angles (degrees) by the shortest way.</summary>
    public Tween RotateLocalTo(SceneNode node, Vector3 localEulerDegrees, float duration) =>
        RotateLocalTo(node, EulerAngles.ToQuaternion(localEulerDegrees), duration);

    public Tween RotateLocalTo(SceneNode node, Quaternion localTarget, float duration)
    {
        var from = node.LocalRotation;
        return Add(node, duration, t => node.LocalRotation = Quaternion.Slerp(from, localTarget, t));
    }

    /// <summary>Changes a material's main colour.</summary>
    public Tween ColorTo(Material material, Color target, float duration)
    {
        var from = material.Color;
        return Add(null, duration, t => material.Color = Color.Lerp(from, target, t));
    }

    /// <summary>Fades a UI image's alpha.</summary>
    public Tween FadeTo(UiImage image, float alpha, float duration)
    {
        var from = image.Alpha;
        return Add(image.Node, duration, t => image.Alpha = from + (alpha - from) * t);
    }

    /// <summary>Any float value, written through <paramref name="write"/>.</summary>
    public Tween To(float from, float to, float duration, Action<float> write) =>
        Add(null, duration, t => write(from + (to - from) * t));

    internal void Update()
    {
        var clock = _scene.Clock;
        var anyOver = false;
        // Tweens started by completion callbacks join at the end and write their start value this frame.
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            bool ended;
            try
            {
                ended = tween.Advance(clock);
            }
            catch (Exception exception)
            {
                tween.Kill();
                _scene.Log.Error(exception);
                ended = false;
            }
            anyOver |= tween.IsOver;
            if (!ended) continue;
            try
            {
                tween.FireCompleted();
            }
            catch (Exception exception)
            {
                _scene.Log.Error(exception);
            }
        }
        if (anyOver) _tweens.RemoveAll(static tween => tween.IsOver);
    }

    private Tween MoveLocalAxis(SceneNode node, int axis, float target, float duration)
    {
        var from = node.LocalPosition[axis];
        return Add(node, duration, t =>
        {
            var position = node.LocalPosition;
            position[axis] = from + (target - from) * t;
            node.LocalPosition = position;
        });
    }

    private Tween Add(SceneNode? node, float duration, Action<float> write)
    {
        var tween = new Tween(duration, write, node, _scene.Clock.FrameCount);
        _tweens.Add(tween);
        return tween;
    }
}
