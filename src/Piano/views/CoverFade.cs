using Piano.Platform;

namespace Piano.Views;

/// <summary>The cover image: fades out over two seconds once the scene is created, then takes itself away.</summary>
public sealed class CoverFade : Component
{
    private const float FadeSeconds = 2f;

    public UiImage? Image;

    protected override void OnCreate() => Tweener.FadeTo(Image!, 0f, FadeSeconds).OnComplete(Finish);

    private void Finish()
    {
        Enabled = false;
        Node.SetActive(false);
    }
}
