/*
 * Names the scene's shared colours as values fixed when the type is first used. The builders copy
 * them into materials, labels and panels as they create each part, so a new value here shows in
 * what is built afterwards. PianoModel also stores the key colours as each key's starting colour.
 */
using Piano.Platform;

namespace Piano.Scenes;

/// <summary>The game's colours, in one place so the scene reads as one design.</summary>
public static class Palette
{
    /// <summary>
    /// Fills two of the case's three material slots, BodyCase and BodyPanel; Other fills the third.
    /// </summary>
    public static readonly Color Body = new(0.10f, 0.10f, 0.12f);
    public static readonly Color Other = new(0.55f, 0.08f, 0.12f);
    public static readonly Color WhiteKey = new(0.96f, 0.95f, 0.92f);
    public static readonly Color BlackKey = new(0.08f, 0.08f, 0.09f);
    public static readonly Color Button = new(0.80f, 0.80f, 0.84f);
    public static readonly Color PowerButton = new(0.85f, 0.22f, 0.20f);
    public static readonly Color CameraButton = new(0.25f, 0.50f, 0.95f);
    public static readonly Color RecordButton = new(0.55f, 0.12f, 0.12f);
    public static readonly Color Backdrop = new(0.15f, 0.18f, 0.26f);
    public static readonly Color Sky = new(0.12f, 0.15f, 0.22f);

    /// <summary>
    /// PanelBack and BarBack pass a fourth component, 0.92 and 0.95; the other entries here give
    /// three.
    /// </summary>
    public static readonly Color PanelBack = new(0.09f, 0.10f, 0.14f, 0.92f);
    public static readonly Color BarBack = new(0.06f, 0.07f, 0.10f, 0.95f);
    public static readonly Color ItemBack = new(0.20f, 0.23f, 0.32f);
    public static readonly Color Accent = new(0.98f, 0.74f, 0.22f);
    public static readonly Color Text = new(0.94f, 0.95f, 0.97f);
    public static readonly Color TextDim = new(0.65f, 0.68f, 0.75f);
    public static readonly Color WhiteKeyLabel = new(0.25f, 0.27f, 0.33f);
    public static readonly Color BlackKeyLabel = new(0.85f, 0.86f, 0.90f);
    public static readonly Color ButtonLabel = new(0.80f, 0.82f, 0.88f);
}
