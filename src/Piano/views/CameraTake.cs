using System.Numerics;
using Piano.Platform;

namespace Piano.Views;

/// <summary>
/// The ordered list of camera takes (marker nodes) and the rig's glide to the chosen one. The rig moves
/// only while the linked <see cref="CameraManager"/> is the take-0 button (<c>isCam1</c>); every take
/// change closes the two camera panels.
/// </summary>
public sealed class CameraTake : Component
{
    public float moveSpeed = 10f;
    public float rotateSeed = 20f;
    public int initialTake;
    public List<SceneNode> takes = new();
    private Vector3 _currentPosition = Vector3.Zero;
    private Quaternion _currentRotation = Quaternion.Identity;
    private int _currentTake;
    public CameraManager? cameraManager;
    public SceneNode? cameraSettingsPanel;
    public SceneNode? cameraPanel;
    private int _clickCount;

    public int CurrentTake => _currentTake;

    public Vector3 CurrentPosition => _currentPosition;

    protected override void OnCreate()
    {
        _currentPosition = Node.Position;
        _currentRotation = Node.Rotation;
    }

    protected override void OnFirstFrame() => SetTake(initialTake);

    public void SetTake(int id) => SelectTake(id, resetScreenCount: true);

    public void OnClickChangerPositionButton()
    {
        _currentTake = _currentTake + 1 > takes.Count - 1 ? 0 : _currentTake + 1;
        SetTake(_currentTake);
    }

    public void OnClickOpenCameraSetButton() => cameraSettingsPanel?.SetActive(!cameraSettingsPanel.ActiveInHierarchy);

    /// <summary>Alternates between the screen take (2) and home (0), starting with the screen take.</summary>
    public void OnClickScreenCameraButton()
    {
        SelectTake(_clickCount % 2 == 0 ? 2 : 0, resetScreenCount: false);
        _clickCount++;
    }

    private void SelectTake(int id, bool resetScreenCount)
    {
        // An index the list does not hold selects nothing.
        if (id < 0 || id >= takes.Count) return;

        cameraPanel?.SetActive(false);
        _currentTake = id;
        if (resetScreenCount) _clickCount = 0;
        _currentPosition = takes[id].Position;
        _currentRotation = takes[id].Rotation;
        if (cameraManager is { isCam1: true })
        {
            Tweener.MoveTo(Node, _currentPosition, moveSpeed);
            Tweener.RotateTo(Node, _currentRotation, rotateSeed);
        }
        cameraSettingsPanel?.SetActive(false);
    }
}
