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

    public SceneNode? panel;
    public Vector3[] moves = Array.Empty<Vector3>();

    private (int Width, int Height) _screen;

    protected override void OnFirstFrame() => _screen = (Scene.Screen.Width, Scene.Screen.Height);

    protected override void OnFrame()
    {
        var screen = (Scene.Screen.Width, Scene.Screen.Height);
        if (screen == _screen || panel is null) return;
        _screen = screen;
        var fresh = NoteGuidePanel.Moves(Scene.Screen);
        for (var i = 0; i < moves.Length && i < fresh.Length; i++)
        {
            if (moves[i] == Vector3.Zero || Vector3.Distance(panel.LocalPosition, moves[i]) >= RestingDistance) continue;
            panel.LocalPosition = fresh[i];
            break;
        }
        Array.Copy(fresh, moves, Math.Min(fresh.Length, moves.Length));
    }
}
