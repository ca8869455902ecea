/*
 * Fills a given scene with a camera, a light, a floor, a row of coloured boxes and a click sound.
 * Build makes each node, places it and sets up its components through callbacks. The boxes share
 * one mesh but have their own material, hit area and DemoBox.
 */
using System.Numerics;
using Piano.Platform;

namespace Piano.Desktop.Demo;

/// <summary>A small scene that shows what the desktop host can do, until the piano takes its place.</summary>
public static class DemoScene
{
    public const int BoxCount = 7;
    public const int ClickSampleRate = 48000;

    /// <summary>
    /// Indexed by box number, so it needs at least BoxCount entries.
    /// </summary>
    private static readonly Color[] BoxColors =
    [
        new(0.93f, 0.33f, 0.31f), new(0.98f, 0.6f, 0.25f), new(0.98f, 0.83f, 0.3f), new(0.45f, 0.8f, 0.4f),
        new(0.3f, 0.72f, 0.85f), new(0.4f, 0.5f, 0.92f), new(0.7f, 0.45f, 0.85f),
    ];

    public static void Build(Scene scene)
    {
        var camera = scene.CreateNode("MainCamera");
        camera.Position = new Vector3(0f, 5.5f, 9f);
        // Tilts the view down by about 31 degrees, the slope from the camera's position to the
        // origin, so a camera looking along -Z faces the middle box. Change it together with the
        // position.
        camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(5.5f, 9f));
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 40f;
            c.Background = new Color(0.11f, 0.12f, 0.16f);
        });

        var light = scene.CreateNode("Sun");
        light.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 2.3f, 0f);
        light.AddComponent<DirectionalLight>(l => l.Ambient = 0.35f);

        var floor = scene.CreateNode("Floor");
        floor.Position = new Vector3(0f, -0.75f, 0f);
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(new Vector3(13f, 0.5f, 5f));
            r.Material = new Material("Floor", new Color(0.24f, 0.26f, 0.32f));
        });

        var boxMesh = Mesh.Box(new Vector3(1.4f, 1f, 3f));
        for (var i = 0; i < BoxCount; i++)
        {
            var box = scene.CreateNode($"Box{i}");
            // Centres the row on x = 0: with seven boxes, the first is at -4.8, the fourth at 0
            // and the last at 4.8.
            box.Position = new Vector3((i - (BoxCount - 1) / 2f) * 1.6f, 0f, 0f);
            // A new local for each pass, because the lambdas below capture it.
            var color = BoxColors[i];
            box.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = boxMesh;
                r.Material = new Material($"Box{i}", color);
            });
            // Same size as the mesh, so the area that reacts matches the box on screen.
            box.AddComponent<BoxHitArea>(h => h.Size = new Vector3(1.4f, 1f, 3f));
            box.AddComponent<DemoBox>(b => b.restColor = color);
        }

        var clickSound = scene.CreateNode("ClickSound");
        clickSound.AddComponent<AudioSource>(source =>
        {
            source.Clip = new AudioClip("click", ClickSound.Render(ClickSampleRate), 1, ClickSampleRate);
            source.Volume = 0.8f;
        });
    }
}
