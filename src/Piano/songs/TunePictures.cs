/*
 * Paints a 128-pixel texture for each guide tune from fixed coordinates in which y grows downward.
 * CreateAll calls Create for each index of GuideTunes.All, and Create layers card, motif and staff
 * on a fresh PictureCanvas before turning it into a texture. Later shapes cover earlier ones, so
 * the order of the drawing calls decides what shows. One tune index picks the tint, the motif and
 * the notes, so those three lists have to keep the same order.
 */
using Piano.Platform;

namespace Piano.Songs;

/// <summary>
/// The note guide's tune pictures, drawn in code: a card with a motif for the tune above a small staff
/// that shows the tune's first notes in their guide colours.
/// </summary>
public static class TunePictures
{
    /// <summary>
    /// The motifs and the staff use literal coordinates laid out for 128, so changing this alone
    /// resizes only the canvas and the card.
    /// </summary>
    public const int Size = 128;
    private const int StaffNotes = 8;
    private const float StaffBottomLine = 114f;
    /// <summary>
    /// Half the gap between two staff lines: one scale step moves a note from a line to the space
    /// beside it.
    /// </summary>
    private const float StaffStep = 2.5f;

    private static readonly Color Ink = new(0.18f, 0.16f, 0.22f);
    private static readonly Color Paper = new(1f, 0.99f, 0.96f);

    /// <summary>
    /// Indexed by tune, like Motifs: a ninth tune in GuideTunes.All needs an entry in both, or
    /// Create throws on the index.
    /// </summary>
    private static readonly Color[] CardTints =
    {
        new(0.16f, 0.20f, 0.42f), new(0.98f, 0.86f, 0.55f), new(0.70f, 0.87f, 0.62f), new(0.80f, 0.74f, 0.88f),
        new(0.62f, 0.14f, 0.18f), new(0.99f, 0.80f, 0.86f), new(0.10f, 0.14f, 0.32f), new(0.96f, 0.90f, 0.80f),
    };

    private static readonly Action<PictureCanvas>[] Motifs =
    {
        DrawStar, DrawSun, DrawLamb, DrawBell, DrawJingleBells, DrawCake, DrawMoon, DrawBun,
    };

    /// <summary>One picture per built-in tune, in tune order, with notes in <paramref name="noteColors"/> (seven colours).</summary>
    public static Texture[] CreateAll(IReadOnlyList<Color> noteColors)
    {
        var pictures = new Texture[GuideTunes.All.Count];
        for (var i = 0; i < pictures.Length; i++) pictures[i] = Create(i, noteColors);
        return pictures;
    }

    /// <summary>
    /// The index counts from 0, while the texture's name counts from 1: tune 0 becomes "Tune1".
    /// </summary>
    public static Texture Create(int tuneIndex, IReadOnlyList<Color> noteColors)
    {
        var canvas = new PictureCanvas(Size, Size, Color.Clear);
        canvas.Paint((x, y) => InsideRoundedSquare(x, y, 2f, Size - 2f, 14f), CardTints[tuneIndex]);
        Motifs[tuneIndex](canvas);
        DrawStaff(canvas, GuideTunes.All[tuneIndex], noteColors);
        return canvas.ToTexture("Tune" + (tuneIndex + 1));
    }

    /// <summary>
    /// Tune values are scale steps with C as 0, and each also indexes the note colours.
    /// </summary>
    private static void DrawStaff(PictureCanvas canvas, int[] tune, IReadOnlyList<Color> noteColors)
    {
        canvas.Paint((x, y) => InsideRoundedSquare(x, y, 10f, 118f, 6f) && y >= 90f && y <= 124f, Paper);
        for (var line = 0; line < 5; line++)
        {
            // The lines climb from the bottom one in steps of 5: y is 114, 109, 104, 99 and 94.
            var y = StaffBottomLine - line * 2 * StaffStep;
            canvas.Rectangle(14f, y - 0.5f, 114f, y + 0.5f, Ink.WithAlpha(0.7f));
        }
        // A tune shorter than eight notes leaves the right of the staff empty; a longer one is
        // cut.
        var count = Math.Min(StaffNotes, tune.Length);
        for (var i = 0; i < count; i++)
        {
            var value = tune[i];
            // Eight notes 12 apart have their centres from x 24 to 108, within the staff lines' 14
            // to 114.
            var x = 24f + i * 12f;
            // C sits on a ledger line below the staff, E on its bottom line.
            var y = StaffBottomLine - (value - 2) * StaffStep;
            // Value 0 lands at 114 + 2 * 2.5 = 119, one line gap below the bottom line, so it
            // brings its own short line.
            if (value == 0) canvas.Rectangle(x - 5f, y - 0.5f, x + 5f, y + 0.5f, Ink);
            canvas.Ellipse(x, y, 3.6f, 2.7f, Ink);
            // The smaller coloured ellipse leaves an ink rim; a value without a colour keeps a
            // plain ink head instead of failing on the index.
            if (value >= 0 && value < noteColors.Count) canvas.Ellipse(x, y, 2.6f, 1.8f, noteColors[value]);
        }
    }

    /// <summary>
    /// The same bounds serve x and y. dx and dy measure how far the point lies beyond the nearest
    /// corner circle's centre, and are 0 between the centres, so the radius test only bites in the
    /// corners. For 2 to 126 with radius 14, point (2, 64) gives 14 and 0 and is inside, while (2,
    /// 2) gives 14 and 14 and is outside.
    /// </summary>
    private static bool InsideRoundedSquare(float x, float y, float from, float to, float radius)
    {
        var dx = MathF.Max(MathF.Max(from + radius - x, x - (to - radius)), 0f);
        var dy = MathF.Max(MathF.Max(from + radius - y, y - (to - radius)), 0f);
        return x >= from && x <= to && y >= from && y <= to && dx * dx + dy * dy <= radius * radius;
    }

    /// <summary>
    /// Returns ten corners in drawing order, outer and inner by turns, which makes a five-pointed
    /// star when joined.
    /// </summary>
    private static (float X, float Y)[] StarCorners(float cx, float cy, float outer, float inner)
    {
        var corners = new (float X, float Y)[10];
        for (var i = 0; i < 10; i++)
        {
            var radius = i % 2 == 0 ? outer : inner;
            // Starts a quarter turn back, which is straight up with y downward, and moves on 36
            // degrees per corner; the large star's first tip is at (64, 14).
            var turn = -MathF.PI / 2f + i * MathF.PI / 5f;
            corners[i] = (cx + radius * MathF.Cos(turn), cy + radius * MathF.Sin(turn));
        }
        return corners;
    }

    private static void DrawStar(PictureCanvas canvas)
    {
        canvas.Polygon(StarCorners(64f, 50f, 36f, 15f), new Color(1f, 0.84f, 0.25f));
        canvas.Polygon(StarCorners(64f, 50f, 24f, 10f), new Color(1f, 0.93f, 0.55f));
        canvas.Circle(24f, 22f, 2.2f, Paper);
        canvas.Circle(104f, 28f, 1.8f, Paper);
        canvas.Circle(100f, 76f, 1.5f, Paper);
    }

    private static void DrawSun(PictureCanvas canvas)
    {
        var orange = new Color(0.96f, 0.55f, 0.12f);
        canvas.Paint((x, y) =>
        {
            var dx = x - 64f;
            var dy = y - 48f;
            var distance = MathF.Sqrt(dx * dx + dy * dy);
            // The cosine peaks twelve times around the circle, giving twelve rays; a threshold
            // nearer 1 makes them thinner. The ring starts at 22, leaving a gap of 2 around the
            // disc of radius 20.
            return distance is > 22f and < 38f && MathF.Cos(12f * MathF.Atan2(dy, dx)) > 0.55f;
        }, orange);
        canvas.Circle(64f, 48f, 20f, orange);
        canvas.Circle(64f, 48f, 15f, new Color(1f, 0.78f, 0.25f));
    }

    private static void DrawLamb(PictureCanvas canvas)
    {
        var fleece = new Color(0.99f, 0.98f, 0.95f);
        var face = new Color(0.30f, 0.26f, 0.28f);
        // The legs come first so that the fleece hides their tops; its lowest circles end at y 70,
        // and the legs run on to 80.
        canvas.Rectangle(46f, 58f, 51f, 80f, face);
        canvas.Rectangle(74f, 58f, 79f, 80f, face);
        foreach (var (x, y) in new[] { (48f, 44f), (62f, 38f), (76f, 44f), (54f, 58f), (70f, 58f), (42f, 54f), (82f, 54f) })
            canvas.Circle(x, y, 12f, fleece);
        canvas.Ellipse(94f, 40f, 9f, 11f, face);
        canvas.Ellipse(91f, 30f, 5f, 3f, face);
        canvas.Circle(96f, 38f, 1.6f, fleece);
    }

    private static void DrawBell(PictureCanvas canvas)
    {
        var bronze = new Color(0.85f, 0.62f, 0.22f);
        canvas.Circle(64f, 20f, 5f, bronze);
        canvas.Paint((x, y) =>
        {
            if (y < 22f || y > 72f) return false;
            var t = (y - 22f) / 50f;
            // The fourth power stays small until near the bottom, so the side flares late: the
            // half width is 14 at the top, 19.75 halfway down and 36 at y 72.
            var halfWidth = 14f + 10f * t + 12f * t * t * t * t;
            return MathF.Abs(x - 64f) <= halfWidth;
        }, bronze);
        canvas.Rectangle(36f, 70f, 92f, 74f, new Color(0.70f, 0.48f, 0.14f));
        canvas.Circle(64f, 79f, 5f, new Color(0.55f, 0.36f, 0.10f));
        canvas.Rectangle(54f, 30f, 58f, 62f, new Color(1f, 0.85f, 0.50f, 0.6f));
    }

    private static void DrawJingleBells(PictureCanvas canvas)
    {
        var gold = new Color(0.98f, 0.80f, 0.25f);
        var slit = new Color(0.45f, 0.30f, 0.06f);
        foreach (var cx in new[] { 46f, 82f })
        {
            canvas.Circle(cx, 56f, 16f, gold);
            canvas.Rectangle(cx - 9f, 60f, cx + 9f, 63f, slit);
            canvas.Circle(cx, 66f, 2.5f, slit);
            canvas.Circle(cx - 5f, 50f, 4f, new Color(1f, 0.95f, 0.70f));
        }
        var holly = new Color(0.18f, 0.55f, 0.25f);
        // The two leaves mirror each other about x 64 and meet at (64, 34), where the berry, drawn
        // last, covers the join.
        canvas.Polygon(new[] { (64f, 34f), (44f, 22f), (50f, 34f), (42f, 40f) }, holly);
        canvas.Polygon(new[] { (64f, 34f), (84f, 22f), (78f, 34f), (86f, 40f) }, holly);
        canvas.Circle(64f, 34f, 5f, new Color(0.90f, 0.15f, 0.15f));
    }

    private static void DrawCake(PictureCanvas canvas)
    {
        canvas.Rectangle(30f, 50f, 98f, 80f, new Color(0.62f, 0.38f, 0.24f));
        canvas.Rectangle(30f, 44f, 98f, 54f, Paper);
        // The drips reach y 60, below the icing's straight edge at 54, so they must be painted
        // after the cake's body.
        foreach (var x in new[] { 38f, 52f, 66f, 80f, 92f }) canvas.Ellipse(x, 55f, 4f, 5f, Paper);
        canvas.Rectangle(26f, 79f, 102f, 83f, new Color(0.85f, 0.85f, 0.88f));
        canvas.Rectangle(61f, 24f, 67f, 44f, new Color(0.40f, 0.60f, 0.95f));
        // The flame spans y 10 to 24, so its foot touches the top of the candle.
        canvas.Ellipse(64f, 17f, 4f, 7f, new Color(1f, 0.60f, 0.10f));
        canvas.Ellipse(64f, 19f, 2f, 3.5f, new Color(1f, 0.92f, 0.50f));
    }

    private static void DrawMoon(PictureCanvas canvas)
    {
        canvas.Paint((x, y) =>
        {
            var inMoon = (x - 60f) * (x - 60f) + (y - 48f) * (y - 48f) <= 32f * 32f;
            // A second circle, shifted up and right, is cut from the moon to leave a crescent. The
            // cut part is left unpainted, so the card's tint shows there whatever its colour.
            var inShadow = (x - 74f) * (x - 74f) + (y - 40f) * (y - 40f) <= 27f * 27f;
            return inMoon && !inShadow;
        }, new Color(0.99f, 0.94f, 0.70f));
        canvas.Polygon(StarCorners(96f, 62f, 7f, 3f), Paper);
        canvas.Circle(104f, 22f, 1.8f, Paper);
        canvas.Circle(84f, 80f, 1.4f, Paper);
    }

    private static void DrawBun(PictureCanvas canvas)
    {
        canvas.Ellipse(64f, 56f, 36f, 28f, new Color(0.72f, 0.45f, 0.20f));
        canvas.Ellipse(64f, 52f, 32f, 23f, new Color(0.86f, 0.58f, 0.28f));
        canvas.Paint((x, y) =>
        {
            // This ellipse is 4 units smaller each way than the bun's light top, so the cross ends
            // short of the edge.
            var inTop = (x - 64f) * (x - 64f) / (28f * 28f) + (y - 52f) * (y - 52f) / (19f * 19f) <= 1f;
            return inTop && (MathF.Abs(x - 64f) < 3f || MathF.Abs(y - 52f) < 3f);
        }, Paper);
    }
}
