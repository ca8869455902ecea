using System.Numerics;
using Piano.Platform;
using Piano.Views;

namespace Piano.Scenes;

/// <summary>The message bar under the menu bar, where the game tells the player what it did or could not do.</summary>
public static class NoticeView
{
    public static Notice Build(Scene scene, UiKit ui)
    {
        var bar = ui.Panel("NoticeBar", null, new Vector2(0.5f, 1f), new Vector2(0f, -88f), new Vector2(1000f, 40f), Palette.BarBack);
        bar.GetComponent<UiRect>()!.HitTarget = false;
        var text = ui.Label("NoticeText", bar, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 30f), 18f, Palette.Accent);
        bar.SetActive(false);
        return scene.CreateNode("Notice").AddComponent<Notice>(n =>
        {
            n.Panel = bar;
            n.Text = text;
        });
    }
}
