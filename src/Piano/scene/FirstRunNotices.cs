using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;

namespace Piano.Scenes;

/// <summary>
/// What a newcomer is told: a short help card until it is first closed (or an instrument is chosen),
/// and, when no General MIDI SoundFont was found, how to get the full sound.
/// </summary>
public static class FirstRunNotices
{
    private static readonly string[] HelpLines =
    {
        "Hold the mouse on a key and slide across the keys to play.",
        "Computer keys: Z S X D C V G B H N J M play the lower octave,",
        "Q 2 W 3 E R 5 T 6 Y 7 U I the upper one; space is the sustain pedal.",
        "The buttons on the piano: power, octave, volume, labels, music off,",
        "record, play and save, and the blue ones turn the camera.",
    };

    public const string FullSoundHint =
        "Playing the built-in sound bank. For the full General MIDI sound install fluid-soundfont-gm, or start the game with --soundfont FILE.";

    /// <summary>The stored setting that says the help card was closed.</summary>
    public const string HelpClosedKey = "HelpClosed";

    /// <summary>True until the help card was closed or an instrument was chosen (nothing is stored before the player does something).</summary>
    public static bool IsFirstRun(Scene scene) =>
        !scene.Settings.HasKey(HelpClosedKey) && !scene.Settings.HasKey(InstrumentPicker.ClickInstrumentIdKey);

    /// <summary>The help card; its last line names the menu's entries, so it lists every panel there is.</summary>
    public static void BuildHelp(Scene scene, UiKit ui, PanelRegistry panels)
    {
        var lines = HelpLines.Append($"The menus at the top: {string.Join(", ", panels.Entries.Select(e => e.Caption.ToLowerInvariant()))}.").ToArray();
        var card = ui.Panel("HelpCard", null, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(760f, 360f), Palette.PanelBack);
        card.GetComponent<UiRect>()!.FitWithin(Vector2.One, new Vector2(40f, 40f));
        ui.Label("HelpTitle", card, "How to play", new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(700f, 44f), 32f, Palette.Accent);
        for (var i = 0; i < lines.Length; i++)
            ui.Label($"HelpLine{i}", card, lines[i], new Vector2(0.5f, 1f), new Vector2(0f, -92f - 34f * i), new Vector2(720f, 30f), 20f, Palette.Text);
        var close = ui.Button("HelpCloseButton", card, "Let's play", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(200f, 46f), Palette.Accent);
        close.OnClick.Subscribe(() =>
        {
            card.SetActive(false);
            scene.Settings.SetInt(HelpClosedKey, 1);
        });
    }

    /// <summary>A strip under the menu bar; returns it so the piano's picture can keep clear of it.</summary>
    public static SceneNode BuildFullSoundHint(Scene scene, UiKit ui)
    {
        var bar = ui.Panel("FullSoundHint", null, new Vector2(0.5f, 1f), new Vector2(0f, -MenuBar.Height - 8f), new Vector2(1100f, 44f), new Color(0.98f, 0.86f, 0.45f, 0.96f), new Vector2(0.5f, 1f));
        bar.GetComponent<UiRect>()!.FitWithin(Vector2.One, new Vector2(24f, 0f));
        ui.Label("FullSoundHintText", bar, FullSoundHint, new Vector2(0.5f, 0.5f), new Vector2(-24f, 0f), new Vector2(1020f, 30f), 17f, new Color(0.15f, 0.13f, 0.1f));
        var close = ui.Button("FullSoundHintCloseButton", bar, "x", new Vector2(1f, 0.5f), new Vector2(-26f, 0f), new Vector2(34f, 32f), new Color(0.35f, 0.3f, 0.2f), 18f);
        close.OnClick.Subscribe(() => bar.SetActive(false));
        return bar;
    }
}
