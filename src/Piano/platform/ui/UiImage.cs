namespace Piano.Platform;

/// <summary>A picture (or a plain colour without a sprite) filling its node's <see cref="UiRect"/>.</summary>
public sealed class UiImage : Component
{
    public Texture? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite; its alpha fades the image.</summary>
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
