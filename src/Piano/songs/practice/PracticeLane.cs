using System.Numerics;
using Piano.Platform;

namespace Piano.Songs.Practice;

/// <summary>
/// The lane of falling notes: thin bars above the keys that slide toward the key fronts and reach them
/// as their notes start, one colour per hand, shifted notes lighter. The bars are a fixed pool of
/// nodes laid out afresh each frame in the lane node's own frame (x across the keys, +z toward the
/// fronts, +y up); a frame allocates nothing.
/// </summary>
public sealed class PracticeLane : Component
{
    private const float ShiftedLightening = 0.55f;

    public PracticePlayer? Player;
    public SceneNode? HitLine;
    /// <summary>By key index: the key's centre across the lane, and whether it is black.</summary>
    public float[] KeyX = Array.Empty<float>();
    public bool[] IsBlack = Array.Empty<bool>();
    /// <summary>Where the key fronts are, along z: a bar meets this line when its note starts.</summary>
    public float HitZ;
    public float BarY;
    public float Thickness = 0.08f;
    public float WhiteWidth = 0.56f;
    public float BlackWidth = 0.34f;
    // The melody's bars ride a little higher and narrower, so a left-hand note on the same key rims them.
    public float MelodyNarrowing = 0.8f;
    public LaneGeometry Geometry = new(2f, 5f);
    public Color RightHand = Color.White;
    public Color LeftHand = Color.White;
    public int PoolSize = 128;

    private SceneNode[] _bars = Array.Empty<SceneNode>();
    private MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    private int _shown;

    public int ShownBars => _shown;

    /// <summary>The bar nodes, the first <see cref="ShownBars"/> of them in use, nearest notes first.</summary>
    public IReadOnlyList<SceneNode> Bars => _bars;

    protected override void OnCreate()
    {
        var mesh = Mesh.Box(Vector3.One);
        _bars = new SceneNode[PoolSize];
        _renderers = new MeshRenderer[PoolSize];
        for (var i = 0; i < PoolSize; i++)
        {
            var bar = Scene.CreateNode($"PracticeBar{i}", Node);
            _renderers[i] = bar.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = new Material("PracticeBar", RightHand);
            });
            bar.SetActive(false);
            _bars[i] = bar;
        }
        HitLine?.SetActive(false);
    }

    protected override void OnFrame()
    {
        var session = Player?.IsPractising == true ? Player.Session : null;
        HitLine?.SetActive(session is not null);
        var used = session is null ? 0 : Lay(session);
        for (var i = used; i < _shown; i++) _bars[i].SetActive(false);
        _shown = used;
    }

    private int Lay(PracticeSession session)
    {
        var notes = session.Song.Notes;
        var position = session.Position;
        var until = position + Geometry.AheadSeconds;
        var used = 0;
        for (var i = LaneGeometry.FirstShown(notes, position, session.Song.LongestNote); i < notes.Count && notes[i].Start < until && used < _bars.Length; i++)
        {
            var note = notes[i];
            if (!Geometry.TryBar(note, position, out var near, out var far)) continue;
            var black = IsBlack[note.Key];
            var melody = note.Hand == Hand.Right;
            var bar = _bars[used];
            var y = BarY + (black ? Thickness : 0f) + (melody ? Thickness / 2f : 0f);
            bar.LocalPosition = new Vector3(KeyX[note.Key], y, HitZ - (near + far) / 2f);
            var width = (black ? BlackWidth : WhiteWidth) * (melody ? MelodyNarrowing : 1f);
            bar.LocalScale = new Vector3(width, Thickness, far - near);
            var colour = melody ? RightHand : LeftHand;
            _renderers[used].Material.Color = note.Shifted ? Color.Lerp(colour, Color.White, ShiftedLightening) : colour;
            if (used >= _shown) bar.SetActive(true);
            used++;
        }
        return used;
    }
}
