using Piano.Platform;

namespace Piano.Scenes;

/// <summary>Keeps a label's alpha at its image's, so text on a fading image fades with it.</summary>
public sealed class FadesWith : Component
{
    public UiImage? Image;

    protected override void OnFrame()
    {
        if (Image is null || GetComponent<UiText>() is not { } text) return;
        text.Color = text.Color.WithAlpha(Image.Color.A);
    }
}
