namespace Piano.Platform;

/// <summary>The output surface as the game sees it. The host sets the size; the game reads it.</summary>
public sealed class Screen
{
    /// <summary>Sleep timeout meaning "keep the screen on while the game runs".</summary>
    public const int NeverSleep = -1;

    /// <summary>Sleep timeout meaning "whatever the system is set to".</summary>
    public const int SystemSetting = -2;

    public Screen(int width = 1280, int height = 720) => SetSize(width, height);

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Seconds of inactivity before the screen may dim, or <see cref="NeverSleep"/>, or <see cref="SystemSetting"/>.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen needs a positive size.");
        Width = width;
        Height = height;
    }
}
