using System.Numerics;
using Piano.Platform;

namespace Piano.Views;

/// <summary>
/// The ordered list of camera takes (marker nodes) and the rig's glide to the chosen one. The rig moves
/// only while the linked <see cref="Views.ViewSwitcher"/> is the take-0 button (<see cref="Views.ViewSwitcher.IsFirstView"/>); every take
/// change closes the two camera panels.
/// </summary>
public sealed class CameraTake : Component
{
    public float MoveSpeed = 10f;
    public float RotateSpeed = 20f;
    public int InitialTake;
    public List<SceneNode> Takes = new();
    private Vector3 _currentPosition = Vector3.Zero;
    private Quaternion _currentRotation = Quaternion.Identity;
    private int _currentTake;
    public ViewSwitcher? ViewSwitcher;
    public SceneNode? CameraSettingsPanel;
    public SceneNode? CameraPanel;
    private int _clickCount;

    public int CurrentTake => _currentTake;

    public Vector3 CurrentPosition => _currentPosition;

    protected override void OnCreate()
    {
        _currentPosition = Node.Position;
        _currentRotation = Node.Rotation;
    }

    protected override void OnFirstFrame() => SetTake(InitialTake);

    public void SetTake(int id) => SelectTake(id, resetScreenCount: true);

    public void OnClickChangerPositionButton()
    {
        _currentTake = _currentTake + 1 > Takes.Count - 1 ? 0 : _currentTake + 1;
        SetTake(_currentTake);
    }

    public void OnClickOpenCameraSetButton() => CameraSettingsPanel?.SetActive(!CameraSettingsPanel.ActiveInHierarchy);

    /// <summary>Alternates between the screen take (2) and home (0), starting with the screen take.</summary>
    public void OnClickScreenCameraButton()
    {
        SelectTake(_clickCount % 2 == 0 ? 2 : 0, resetScreenCount: false);
        _clickCount++;
    }

    private void SelectTake(int id, bool resetScreenCount)
    {
        // An index the list does not hold selects nothing.
        if (id < 0 || id >= Takes.Count) return;

        CameraPanel?.SetActive(false);
        _currentTake = id;
        if (resetScreenCount) _clickCount = 0;
        _currentPosition = Takes[id].Position;
        _currentRotation = Takes[id].Rotation;
        if (ViewSwitcher is { IsFirstView: true })
        {
            Tweener.MoveTo(Node, _currentPosition, MoveSpeed);
            Tweener.RotateTo(Node, _currentRotation, RotateSpeed);
        }
        CameraSettingsPanel?.SetActive(false);
    }
}
