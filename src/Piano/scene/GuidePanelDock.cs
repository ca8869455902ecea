using System.Numerics;
using Piano.Platform;

namespace Piano.Scenes;

/// <summary>
/// Keeps the note guide's travel poses fitted to the window: when the screen changes size the poses are
/// worked out again in place (the view changes read the same array), and a panel resting at a pose moves
/// to that pose's new place.
/// </summary>
public sealed class GuidePanelDock : Component
{
    private const float RestingDistance = 1f;

    public SceneNode? Panel;
    public Vector3[] Moves = Array.Empty<Vector3>();

    private (int Width, int Height) _screen;

    protected override void OnFirstFrame() => _screen = (Scene.Screen.Width, Scene.Screen.Height);

    protected override void OnFrame()
    {
        var screen = (Scene.Screen.Width, Scene.Screen.Height);
        if (screen == _screen || Panel is null) return;
        _screen = screen;
        var fresh = NoteGuidePanel.Moves(Scene.Screen);
        for (var i = 0; i < Moves.Length && i < fresh.Length; i++)
        {
            if (Moves[i] == Vector3.Zero || Vector3.Distance(Panel.LocalPosition, Moves[i]) >= RestingDistance) continue;
            Panel.LocalPosition = fresh[i];
            break;
        }
        Array.Copy(fresh, Moves, Math.Min(fresh.Length, Moves.Length));
    }
}
