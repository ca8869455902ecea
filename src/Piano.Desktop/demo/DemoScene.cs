using Piano.Platform;

namespace Piano.Desktop.Demo;

/// <summary>A small scene that shows what the desktop host can do, until the piano takes its place.</summary>
public static class DemoScene
{
    public const int ClickSampleRate = 48000;

    public static void Build(Scene scene)
    {
        var clickSound = scene.CreateNode("ClickSound");
        clickSound.AddComponent<AudioSource>(source =>
        {
            source.Clip = new AudioClip("click", ClickSound.Render(ClickSampleRate), 1, ClickSampleRate);
            source.Volume = 0.8f;
        });
    }
}
