/*
 * Keeps a count of pointers on the box, changed by the enter and exit handlers, and lets OnFrame
 * move rotation and colour toward the pressed or the resting look. OnCreate must have stored the
 * resting rotation first, since both targets are built from it.
 */
using System.Numerics;
using Piano.Platform;

namespace Piano.Bench.Desktop.Demo;

/// <summary>A box that tilts away and darkens while a pointer is on it, and eases back when it leaves.</summary>
public sealed class DemoBox : Component, IPointerEnterHandler, IPointerExitHandler
{
    private const float TiltDegrees = 12f;
    private const float Darkening = 0.45f;
    private const float EaseRate = 18f;

    public Color restColor = new(0.9f, 0.9f, 0.92f);

    private MeshRenderer? _renderer;
    private Quaternion _restRotation;
    /// <summary>
    /// A count, not a flag: with two pointers on the box, it stays pressed until both have left.
    /// The exit handler keeps it from going below zero.
    /// </summary>
    private int _pointersOn;

    public bool IsPressed => _pointersOn > 0;

    public void OnPointerEnter(PointerEvent pointer) => _pointersOn++;

    public void OnPointerExit(PointerEvent pointer) => _pointersOn = Math.Max(0, _pointersOn - 1);

    protected override void OnCreate()
    {
        _renderer = GetComponent<MeshRenderer>();
        _restRotation = Node.LocalRotation;
    }

    protected override void OnFrame()
    {
        var targetRotation = IsPressed
            ? _restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -TiltDegrees * MathF.PI / 180f)
            : _restRotation;
        var targetColor = IsPressed
            ? new Color(restColor.R * Darkening, restColor.G * Darkening, restColor.B * Darkening, restColor.A)
            : restColor;
        // Exponential easing, so the speed hardly depends on the frame rate: at 1/60 s the step is
        // 1 - e^-0.3, about 26% of the way left.
        var step = 1f - MathF.Exp(-EaseRate * Clock.DeltaTime);
        Node.LocalRotation = Quaternion.Slerp(Node.LocalRotation, targetRotation, step);
        if (_renderer is not null) _renderer.Material.Color = Color.Lerp(_renderer.Material.Color, targetColor, step);
    }
}
