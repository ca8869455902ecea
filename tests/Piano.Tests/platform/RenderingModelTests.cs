/*
 * Checks the drawing side of the platform: projection matrices, the mapping between world and
 * screen points, material ownership, texture addressing and light direction. Tests that need a
 * scene build their own HeadlessHost and add components to its nodes, while the matrix and texture
 * tests use the types directly. The class holds no fields, so no test depends on another having
 * run.
 */
using System.Numerics;
using Piano.Platform;

namespace Piano.Tests.Platform;

public class RenderingModelTests
{
    [Fact]
    public void ProjectionConstructorsGiveTheOpenGlMatricesForAFullHdScreen()
    {
        var aspect = 1920f / 1080f;
        var ortho = Projections.Orthographic(-4 * aspect, 4 * aspect, -4, 4, 0.3f, 100);
        var perspective = Projections.Perspective(58.71551f, aspect, 0.3f, 100);

        // Half the height is 4, so M22 = 2 / 8 = 0.25, and M11 is that divided by 16/9. Depth
        // gives M33 = -2 / 99.7 and M34 = -100.3 / 99.7. The offset sits in the fourth column, so
        // these matrices take column vectors, unlike the System.Numerics helpers.
        Assert.Equal(0.140625f, ortho.M11, 5);
        Assert.Equal(0.25f, ortho.M22, 5);
        Assert.Equal(-0.020060f, ortho.M33, 5);
        Assert.Equal(-1.006018f, ortho.M34, 5);
        Assert.Equal(1f, ortho.M44);
        Assert.Equal(1.0f, perspective.M11, 3);
        Assert.Equal(1.7778f, perspective.M22, 3);
        Assert.Equal(-1.006018f, perspective.M33, 5);
        Assert.Equal(-0.601805f, perspective.M34, 4);
        // With M43 = -1 and M44 = 0, the clip W is the negated view Z, which makes the later
        // division shrink distant things.
        Assert.Equal(-1f, perspective.M43);
        Assert.Equal(0f, perspective.M44);
    }

    [Fact]
    public void WrittenProjectionStaysUntilWrittenAgainOrReset()
    {
        var host = new HeadlessHost(1920, 1080);
        var camera = host.Scene.CreateNode("Camera").AddComponent<Camera>();
        var derived = camera.Projection;
        var written = Projections.Orthographic(-1, 1, -1, 1, 0.1f, 10);
        camera.Projection = written;
        camera.FieldOfView = 20;
        host.StepFrames(3);
        Assert.Equal(written, camera.Projection);
        camera.ResetProjection();
        Assert.NotEqual(derived, camera.Projection); // derived again, with the new field of view
        // The field of view is a full vertical angle in degrees: 20° halves to 10°, or π/18, and
        // M22 is 1 / tan(10°), about 5.67.
        Assert.Equal(1f / MathF.Tan(MathF.PI / 18), camera.Projection.M22, 3);
    }

    [Fact]
    public void RenderersOwnTheirMaterialsAlsoInCopiesOfTemplates()
    {
        var scene = new HeadlessHost().Scene;
        var shared = new Material("Key", Color.White);
        var first = scene.CreateNode("A").AddComponent<MeshRenderer>(r => r.Material = shared);
        var second = scene.CreateNode("B").AddComponent<MeshRenderer>(r => r.Material = shared);
        // Writing through the renderer must touch its own material only, so neither the shared one
        // nor the second renderer's may turn black.
        first.Material.Color = Color.Black;
        var copy = scene.Instantiate(first.Node).GetComponent<MeshRenderer>()!;
        copy.Material.Color = new Color(1, 0, 0);

        Assert.Equal(Color.White, second.Material.Color);
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Color.Black, first.Material.Color);
        Assert.Equal(new Color(1, 0, 0), copy.Material.Color);
    }

    [Theory]
    [InlineData(TextureWrap.Clamp, 5, -1, 3, 0)]
    [InlineData(TextureWrap.Repeat, 5, -1, 1, 3)]
    public void TexturePixelsAreReadableWithTheChosenAddressing(TextureWrap wrap, int x, int y, int expectedX, int expectedY)
    {
        var texture = new Texture("Palette", 4, 4) { Wrap = wrap };
        // The colour encodes the pixel's coordinates in tenths, so the colour read back tells
        // which pixel answered. Repeat turns (5, -1) into (1, 3), and Clamp turns it into (3, 0).
        texture.Fill((px, py) => new Color(px / 10f, py / 10f, 0));
        Assert.Equal(new Color(expectedX / 10f, expectedY / 10f, 0), texture.GetPixel(x, y));
    }

    [Fact]
    public void APlacedPictureKeepsPickingAndScreenPointsInStep()
    {
        var host = new HeadlessHost(1280, 720);
        var camera = host.Scene.CreateNode("Eye").AddComponent<Camera>();
        camera.Node.Position = new Vector3(0f, 0f, 10f);
        camera.PictureArea = new ScreenRect(new Vector2(100f, 200f), new Vector2(400f, 200f));
        var world = new Vector3(1.5f, -0.5f, 0f);

        var pixel = camera.WorldToScreen(world);
        var ray = camera.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));
        // The view applies first, then the projection for the full 1280 × 720 screen, which has to
        // place the point at the same pixel as WorldToScreen.
        var clip = Projections.Apply(camera.ScreenProjection * camera.View, new Vector4(world, 1f));
        var onScreen = new Vector2((clip.X / clip.W + 1f) / 2f * 1280f, (clip.Y / clip.W + 1f) / 2f * 720f);

        Assert.Equal(2f, camera.Aspect);
        Assert.True(Vector2.Distance(new Vector2(pixel.X, pixel.Y), onScreen) < 1e-2f, $"drawn at {onScreen}, reported at {pixel}");
        // The signed distance along the ray to the point nearest the target; it is right only if
        // Direction has unit length.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.Origin + ray.Direction * along, world) < 1e-3f);
        Assert.Equal(new Vector3(300f, 300f, camera.WorldToScreen(new Vector3(0f, 0f, 0f)).Z), camera.WorldToScreen(Vector3.Zero));
    }

    [Fact]
    public void LightShinesAlongItsNodesForwardAxis()
    {
        var light = new HeadlessHost().Scene.CreateNode("Sun").AddComponent<DirectionalLight>();
        // A quarter turn about X carries +Z to -Y, so the light points straight down.
        light.Node.EulerAngles = new Vector3(90, 0, 0);
        Assert.True(Vector3.Distance(-Vector3.UnitY, light.Direction) < 1e-4f);
    }
}
