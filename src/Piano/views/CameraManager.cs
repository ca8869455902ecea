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
/// blends the projection and switches the UI groups of <see cref="canvasObjects"/>.
/// </summary>
public sealed class CameraManager : Component, IPointerDownHandler
{
    private const float ButtonSeconds = 0.5f;
    private const float ReleaseDelay = 0.1f;
    private const float GlideSeconds = 2.3f;
    private const float BlendEase = 5f;
    private static readonly Vector3 View1LightAngles = new(77.5f, 0f, 0f);
    private static readonly Vector3 View2LightAngles = Vector3.Zero;

    public KeyboardOctave? keyboardOctave;
    public NoteControls? noteControls;
    /// <summary>Arriving in the second view may show an interstitial.</summary>
    public AdsManager? ads;
    public AudioSource? btnAudio;
    public MeshRenderer? objRenderer;
    private Color _startColor;
    private Color _currentColor;
    public bool zPos;
    public bool isCam1;
    public Camera? mainCamera;
    public Vector3 pianoPosition1;
    public Quaternion pianoRotation1 = Quaternion.Identity;
    public Vector3 pianoPosition2;
    public Quaternion pianoRotation2 = Quaternion.Identity;
    public SceneNode? notesTextPanel;
    public Vector3[] transforms = Array.Empty<Vector3>();
    public MatrixBlender? blender;
    public SceneNode? mainDirectionLight;
    private Matrix4x4 ortho;
    private Matrix4x4 perspective;
    public float fov = 58.71551f;
    public float near = 0.3f;
    public float far = 100f;
    public float orthographicSize = 4f;
    private float aspect;
    public SceneNode[] canvasObjects = Array.Empty<SceneNode>();
    public SimplePlayVideo? simplePlayVideo;
    public CameraTake? cameraTake;

    public Matrix4x4 Ortho => ortho;

    public Matrix4x4 Perspective => perspective;

    public float Aspect => aspect;

    protected override void OnFirstFrame()
    {
        UpdateProjections();
        _startColor = objRenderer?.Material.Color ?? Color.White;
        _currentColor = _startColor;
    }

    /// <summary>
    /// Computes <see cref="Aspect"/>, <see cref="Ortho"/> and <see cref="Perspective"/> for the shape the
    /// main camera draws at (the screen, unless its picture is placed in part of it) and the current
    /// <see cref="orthographicSize"/>; done on the first frame and again whenever the framing changes.
    /// </summary>
    public void UpdateProjections()
    {
        aspect = mainCamera is not null ? mainCamera.Aspect : (float)Scene.Screen.Width / (float)Scene.Screen.Height;
        var s = orthographicSize;
        ortho = Projections.Orthographic(-s * aspect, s * aspect, -s, s, near, far);
        perspective = Projections.Perspective(fov, aspect, near, far);
    }

    public void OnPointerDown(PointerEvent pointer) => Trigger();

    /// <summary>Releases the button; the scene may bind it to a pointer-up, otherwise the press releases itself.</summary>
    public void OnPointerUp(PointerEvent pointer) => Release();

    public void Trigger()
    {
        if (isCam1) cameraTake?.SetTake(0);
        else Cam2PositionController();

        if (zPos) Tweener.MoveLocalZ(Node, 3.0f, ButtonSeconds);
        else Tweener.MoveLocalY(Node, 0.9f, ButtonSeconds);
        if (objRenderer is not null) Tweener.ColorTo(objRenderer.Material, new Color(0f, 0f, 0f, 1f), ButtonSeconds);
        btnAudio?.Play();
        Invoke(Release, ReleaseDelay);
    }

    public void Release()
    {
        _currentColor = _startColor;
        if (zPos)
        {
            noteControls?.ChangeCameraPosition();
            Tweener.MoveLocalZ(Node, 2.95f, ButtonSeconds);
        }
        else
        {
            Tweener.MoveLocalY(Node, 1.0f, ButtonSeconds);
        }
        if (objRenderer is not null) Tweener.ColorTo(objRenderer.Material, _currentColor, ButtonSeconds);
    }

    /// <summary>Starts the change to view 1 (orthographic).</summary>
    public void Cam1PositionController()
    {
        cameraTake?.cameraSettingsPanel?.SetActive(false);
        ChangeCameraButton();
        StartTask(TransformDelay());
    }

    /// <summary>Starts the change to view 2 (perspective).</summary>
    public void Cam2PositionController() => TransformPos2Delay();

    public void ChangeCameraButton()
    {
        simplePlayVideo?.ChangeCamera();
        foreach (var group in canvasObjects) group.SetActive(false);
        canvasObjects[^1].SetActive(true);
    }

    /// <summary>View 1's timed steps, on real seconds from the call.</summary>
    public IEnumerator TransformDelay()
    {
        yield return Wait.RealSeconds(1.0f);

        var cameraNode = mainCamera!.Node;
        Tweener.RotateTo(mainDirectionLight!, View1LightAngles, GlideSeconds);
        Tweener.MoveTo(cameraNode, pianoPosition1, GlideSeconds);
        Tweener.RotateTo(cameraNode, pianoRotation1, GlideSeconds);
        blender!.BlendToMatrix(ortho, 3.7f, BlendEase, true);
        yield return Wait.RealSeconds(1.75f);

        keyboardOctave?.HandleOnButtonIncreaseClickedText();
        Tweener.MoveLocalTo(notesTextPanel!, transforms[0], 1.0f);
        Tweener.RotateLocalTo(notesTextPanel!, transforms[1], 1.0f);
        yield return Wait.RealSeconds(0.5f);

        Tweener.MoveLocalTo(notesTextPanel!, transforms[5], 1.01f);
    }

    /// <summary>View 2's tweens, with the panel's later legs and the UI switch hung on completions.</summary>
    public void TransformPos2Delay()
    {
        var panel = notesTextPanel!;
        Tweener.MoveLocalTo(panel, transforms[6], 0.5f).OnComplete(() =>
            Tweener.MoveLocalY(panel, -3f, 0.5f).OnComplete(() =>
                Tweener.MoveLocalTo(panel, transforms[4], 0.5f).OnComplete(() =>
                {
                    Tweener.MoveLocalTo(panel, transforms[2], 0.5f);
                    Tweener.RotateLocalTo(panel, transforms[3], 0.5f);
                })));

        var cameraNode = mainCamera!.Node;
        Tweener.MoveTo(cameraNode, pianoPosition2, GlideSeconds);
        Tweener.RotateLocalTo(cameraNode, pianoRotation2, GlideSeconds);
        blender!.BlendToMatrix(perspective, 1.4f, BlendEase, false);
        Tweener.RotateTo(mainDirectionLight!, View2LightAngles, GlideSeconds).OnComplete(OnView2LightTurned);
        canvasObjects[5].SetActive(true);
    }

    private void OnView2LightTurned()
    {
        canvasObjects[4].SetActive(true);
        canvasObjects[5].SetActive(false);
        ads?.ShowInterstitialAd();
    }
}
