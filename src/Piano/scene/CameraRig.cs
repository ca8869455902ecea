using System.Numerics;
using Piano.Platform;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>
/// The camera on its rig: the two view poses, the take markers the rig glides to, and the blender that
/// eases the projection between orthographic and perspective. Poses are written in the piano's frame.
/// </summary>
public sealed class CameraRig
{
    public const float PerspectiveFov = 58.71551f;
    public const float OrthographicSize = 5.2f;
    private const float TakeSeconds = 1.6f;

    // Piano-frame camera poses: where the camera stands and what it looks at.
    private static readonly (Vector3 Eye, Vector3 Target) Front = (new Vector3(0f, 7.4f, 9.2f), new Vector3(0f, -0.3f, 1.6f));
    private static readonly (Vector3 Eye, Vector3 Target) Top = (new Vector3(0f, 15f, 6.4f), new Vector3(0f, 0f, 2.0f));

    private static readonly (string Name, Vector3 Eye, Vector3 Target)[] TakePoses =
    {
        ("HomeTake", Front.Eye, Front.Target),
        ("WhiteKeysTake", new Vector3(0f, 4.6f, 8.8f), new Vector3(0f, 0f, 2.8f)),
        ("ScreenTake", new Vector3(0f, 5.2f, 4.0f), new Vector3(0f, 1.1f, -1.2f)),
        ("SideTake", new Vector3(-10.5f, 5.5f, 8.5f), new Vector3(0f, 0f, 1.5f)),
        ("BodyTake", new Vector3(9.5f, 6.5f, 9.5f), new Vector3(0f, 0f, 1.0f)),
    };

    public required Camera Camera { get; init; }
    public required MatrixBlender Blender { get; init; }
    public required CameraTake Takes { get; init; }
    public required SceneNode Light { get; init; }
    public required Vector3 ViewOnePosition { get; init; }
    public required Quaternion ViewOneRotation { get; init; }
    public required Vector3 ViewTwoPosition { get; init; }
    public required Quaternion ViewTwoRotation { get; init; }

    public static CameraRig Build(Scene scene, SceneNode pianoRoot)
    {
        var rig = scene.CreateNode("CameraRig");
        var cameraNode = scene.CreateNode("MainCamera", rig);
        var camera = cameraNode.AddComponent<Camera>(c =>
        {
            c.FieldOfView = PerspectiveFov;
            c.Near = 0.3f;
            c.Far = 100f;
            c.Background = Palette.Sky;
        });
        var blender = cameraNode.AddComponent<MatrixBlender>();

        var (frontPosition, frontRotation) = WorldPose(pianoRoot, Front);
        var (topPosition, topRotation) = WorldPose(pianoRoot, Top);
        cameraNode.Position = frontPosition;
        cameraNode.Rotation = frontRotation;

        // Each marker is the rig pose that brings the camera, as it stands at home, to the take's pose.
        var markers = scene.CreateNode("CameraTakes");
        var takes = new List<SceneNode>();
        foreach (var (name, eye, target) in TakePoses)
        {
            var (position, rotation) = WorldPose(pianoRoot, (eye, target));
            var rigRotation = rotation * Quaternion.Inverse(frontRotation);
            var marker = scene.CreateNode(name, markers);
            marker.Rotation = rigRotation;
            marker.Position = position - Vector3.Transform(frontPosition, rigRotation);
            takes.Add(marker);
        }

        // The light starts as the 3D view leaves it, so the first picture is the one a round trip returns to.
        // The views turn it from overhead to head on; the fill from the sky keeps tops white either way and
        // the sides of the keys a shade darker than their tops, so neighbouring keys stay apart.
        var light = scene.CreateNode("Sun");
        light.EulerAngles = Vector3.Zero;
        light.AddComponent<DirectionalLight>(l => l.Intensity = 0.35f);
        light.AddComponent<HemisphereLight>(h =>
        {
            // A little over white, so key tops facing the sky show their full colour.
            h.Sky = new Color(1.04f, 1.04f, 1.04f);
            h.Ground = new Color(0.28f, 0.28f, 0.3f);
        });

        var cameraTake = rig.AddComponent<CameraTake>(t =>
        {
            t.Takes = takes;
            t.MoveSpeed = TakeSeconds;
            t.RotateSpeed = TakeSeconds;
        });

        return new CameraRig
        {
            Camera = camera,
            Blender = blender,
            Takes = cameraTake,
            Light = light,
            ViewOnePosition = topPosition,
            ViewOneRotation = topRotation,
            ViewTwoPosition = frontPosition,
            ViewTwoRotation = frontRotation,
        };
    }

    private static (Vector3 Position, Quaternion Rotation) WorldPose(SceneNode pianoRoot, (Vector3 Eye, Vector3 Target) pose)
    {
        var eye = pianoRoot.TransformPoint(pose.Eye);
        var target = pianoRoot.TransformPoint(pose.Target);
        var look = Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Normalize(target - eye), Vector3.UnitY);
        return (eye, Quaternion.CreateFromRotationMatrix(look));
    }
}
