using System.Numerics;
using Piano.Platform;

namespace Piano.Views;

/// <summary>Stretches the background to the screen's proportions once, when it is created.</summary>
public sealed class BackgroundFit : Component
{
    protected override void OnCreate()
    {
        Node.LocalScale = new Vector3(WidthFactor(Scene.Screen.Width, Scene.Screen.Height), 1f, 1f);
    }

    /// <summary>The background's x scale for a screen of the given pixel size, in single precision.</summary>
    public static float WidthFactor(int width, int height) => (float)width * 3.67f / (float)height / 7.1111f;
}
