using System.Collections;
using System.Numerics;
using Piano.Ads;
using Piano.Keyboard;
using Piano.Online;
using Piano.Platform;
using Piano.Songs;

namespace Piano.Views;

/// <summary>
/// Owns the two views (orthographic view 1, perspective view 2) and handles one 3D camera button.
/// A change of view glides the camera, turns the light, walks the notes panel through its poses,
/// blends the projection and switches the UI <see cref="Groups"/>.
/// </summary>
public sealed class ViewSwitcher : Component, IPointerDownHandler
{
    private const float ButtonSeconds = 0.5f;
    private const float ReleaseDelay = 0.1f;
    private const float GlideSeconds = 2.3f;
    private const float BlendEase = 5f;
    private static readonly Vector3 View1LightAngles = new(77.5f, 0f, 0f);
    private static readonly Vector3 View2LightAngles = Vector3.Zero;

    public OctaveVolumeControls? OctaveVolumeControls;
    public NoteGuide? NoteGuide;
    /// <summary>Arriving in the second view may show an interstitial.</summary>
    public AdsManager? Ads;
    public AudioSource? ClickSound;
    public MeshRenderer? ButtonRenderer;
    private Color _startColor;
    private Color _currentColor;
    public bool PressesAlongZ;
    public bool IsFirstView;
    public Camera? MainCamera;
    public Vector3 PianoPosition1;
    public Quaternion PianoRotation1 = Quaternion.Identity;
    public Vector3 PianoPosition2;
    public Quaternion PianoRotation2 = Quaternion.Identity;
    public SceneNode? NotesTextPanel;
    public Vector3[] Transforms = Array.Empty<Vector3>();
    public MatrixBlender? Blender;
    public SceneNode? MainDirectionLight;
    private Matrix4x4 ortho;
    private Matrix4x4 perspective;
    public float Fov = 58.71551f;
    public float Near = 0.3f;
    public float Far = 100f;
    public float OrthographicSize = 4f;
    private float aspect;
    private ViewGroups? _groups;
    public OnlinePlayer? OnlinePlayer;
    public CameraTake? CameraTake;

    /// <summary>The UI groups each view shows; a switcher cannot change views without them.</summary>
    public ViewGroups Groups
    {
        get => _groups ?? throw new InvalidOperationException("A view switcher is added with its view groups.");
        set => _groups = value;
    }

    public Matrix4x4 Ortho => ortho;

    public Matrix4x4 Perspective => perspective;

    public float Aspect => aspect;

    protected override void OnFirstFrame()
    {
        UpdateProjections();
        _startColor = ButtonRenderer?.Material.Color ?? Color.White;
        _currentColor = _startColor;
    }

    /// <summary>
    /// Computes <see cref="Aspect"/>, <see cref="Ortho"/> and <see cref="Perspective"/> for the shape the
    /// main camera draws at (the screen, unless its picture is placed in part of it) and the current
    /// <see cref="OrthographicSize"/>; done on the first frame and again whenever the framing changes.
    /// </summary>
    public void UpdateProjections()
    {
        aspect = MainCamera is not null ? MainCamera.Aspect : (float)Scene.Screen.Width / (float)Scene.Screen.Height;
        var s = OrthographicSize;
        ortho = Projections.Orthographic(-s * aspect, s * aspect, -s, s, Near, Far);
        perspective = Projections.Perspective(Fov, aspect, Near, Far);
    }

    public void OnPointerDown(PointerEvent pointer) => Trigger();

    /// <summary>Releases the button; the scene may bind it to a pointer-up, otherwise the press releases itself.</summary>
    public void OnPointerUp(PointerEvent pointer) => Release();

    public void Trigger()
    {
        if (IsFirstView) CameraTake?.SetTake(0);
        else Cam2PositionController();

        if (PressesAlongZ) Tweener.MoveLocalZ(Node, 3.0f, ButtonSeconds);
        else Tweener.MoveLocalY(Node, 0.9f, ButtonSeconds);
        if (ButtonRenderer is not null) Tweener.ColorTo(ButtonRenderer.Material, new Color(0f, 0f, 0f, 1f), ButtonSeconds);
        ClickSound?.Play();
        Invoke(Release, ReleaseDelay);
    }

    public void Release()
    {
        _currentColor = _startColor;
        if (PressesAlongZ)
        {
            NoteGuide?.ChangeCameraPosition();
            Tweener.MoveLocalZ(Node, 2.95f, ButtonSeconds);
        }
        else
        {
            Tweener.MoveLocalY(Node, 1.0f, ButtonSeconds);
        }
        if (ButtonRenderer is not null) Tweener.ColorTo(ButtonRenderer.Material, _currentColor, ButtonSeconds);
    }

    /// <summary>Starts the change to view 1 (orthographic).</summary>
    public void Cam1PositionController()
    {
        CameraTake?.CameraSettingsPanel?.SetActive(false);
        ChangeCameraButton();
        StartTask(TransformDelay());
    }

    /// <summary>Starts the change to view 2 (perspective).</summary>
    public void Cam2PositionController() => TransformPos2Delay();

    public void ChangeCameraButton()
    {
        OnlinePlayer?.ChangeCamera();
        Groups.ShowOnly(Groups.TopViewBar);
    }

    /// <summary>View 1's timed steps, on real seconds from the call.</summary>
    public IEnumerator TransformDelay()
    {
        yield return Wait.RealSeconds(1.0f);

        var cameraNode = MainCamera!.Node;
        Tweener.RotateTo(MainDirectionLight!, View1LightAngles, GlideSeconds);
        Tweener.MoveTo(cameraNode, PianoPosition1, GlideSeconds);
        Tweener.RotateTo(cameraNode, PianoRotation1, GlideSeconds);
        Blender!.BlendToMatrix(ortho, 3.7f, BlendEase, true);
        yield return Wait.RealSeconds(1.75f);

        OctaveVolumeControls?.HandleOnButtonIncreaseClickedText();
        Tweener.MoveLocalTo(NotesTextPanel!, Transforms[0], 1.0f);
        Tweener.RotateLocalTo(NotesTextPanel!, Transforms[1], 1.0f);
        yield return Wait.RealSeconds(0.5f);

        Tweener.MoveLocalTo(NotesTextPanel!, Transforms[5], 1.01f);
    }

    /// <summary>View 2's tweens, with the panel's later legs and the UI switch hung on completions.</summary>
    public void TransformPos2Delay()
    {
        var panel = NotesTextPanel!;
        Tweener.MoveLocalTo(panel, Transforms[6], 0.5f).OnComplete(() =>
            Tweener.MoveLocalY(panel, -3f, 0.5f).OnComplete(() =>
                Tweener.MoveLocalTo(panel, Transforms[4], 0.5f).OnComplete(() =>
                {
                    Tweener.MoveLocalTo(panel, Transforms[2], 0.5f);
                    Tweener.RotateLocalTo(panel, Transforms[3], 0.5f);
                })));

        var cameraNode = MainCamera!.Node;
        Tweener.MoveTo(cameraNode, PianoPosition2, GlideSeconds);
        Tweener.RotateLocalTo(cameraNode, PianoRotation2, GlideSeconds);
        Blender!.BlendToMatrix(perspective, 1.4f, BlendEase, false);
        Tweener.RotateTo(MainDirectionLight!, View2LightAngles, GlideSeconds).OnComplete(OnView2LightTurned);
        Groups.TopViewBar.SetActive(true);
    }

    private void OnView2LightTurned()
    {
        Groups.ThreeDViewBar.SetActive(true);
        Groups.TopViewBar.SetActive(false);
        Ads?.ShowInterstitialAd();
    }
}
