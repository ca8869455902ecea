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

    public PracticePlayer? player;
    public SceneNode? hitLine;
    /// <summary>By key index: the key's centre across the lane, and whether it is black.</summary>
    public float[] keyX = Array.Empty<float>();
    public bool[] isBlack = Array.Empty<bool>();
    /// <summary>Where the key fronts are, along z: a bar meets this line when its note starts.</summary>
    public float hitZ;
    public float barY;
    public float thickness = 0.08f;
    public float whiteWidth = 0.56f;
    public float blackWidth = 0.34f;
    // The melody's bars ride a little higher and narrower, so a left-hand note on the same key rims them.
    public float melodyNarrowing = 0.8f;
    public LaneGeometry geometry = new(2f, 5f);
    public Color rightHand = Color.White;
    public Color leftHand = Color.White;
    public int poolSize = 128;

    private SceneNode[] _bars = Array.Empty<SceneNode>();
    private MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    private int _shown;

    public int ShownBars => _shown;

    /// <summary>The bar nodes, the first <see cref="ShownBars"/> of them in use, nearest notes first.</summary>
    public IReadOnlyList<SceneNode> Bars => _bars;

    protected override void OnCreate()
    {
        var mesh = Mesh.Box(Vector3.One);
        _bars = new SceneNode[poolSize];
        _renderers = new MeshRenderer[poolSize];
        for (var i = 0; i < poolSize; i++)
        {
            var bar = Scene.CreateNode($"PracticeBar{i}", Node);
            _renderers[i] = bar.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = new Material("PracticeBar", rightHand);
            });
            bar.SetActive(false);
            _bars[i] = bar;
        }
        hitLine?.SetActive(false);
    }

    protected override void OnFrame()
    {
        var session = player?.IsPractising == true ? player.Session : null;
        hitLine?.SetActive(session is not null);
        var used = session is null ? 0 : Lay(session);
        for (var i = used; i < _shown; i++) _bars[i].SetActive(false);
        _shown = used;
    }

    private int Lay(PracticeSession session)
    {
        var notes = session.Song.Notes;
        var position = session.Position;
        var until = position + geometry.AheadSeconds;
        var used = 0;
        for (var i = LaneGeometry.FirstShown(notes, position, session.Song.LongestNote); i < notes.Count && notes[i].Start < until && used < _bars.Length; i++)
        {
            var note = notes[i];
            if (!geometry.TryBar(note, position, out var near, out var far)) continue;
            var black = isBlack[note.Key];
            var melody = note.Hand == Hand.Right;
            var bar = _bars[used];
            var y = barY + (black ? thickness : 0f) + (melody ? thickness / 2f : 0f);
            bar.LocalPosition = new Vector3(keyX[note.Key], y, hitZ - (near + far) / 2f);
            var width = (black ? blackWidth : whiteWidth) * (melody ? melodyNarrowing : 1f);
            bar.LocalScale = new Vector3(width, thickness, far - near);
            var colour = melody ? rightHand : leftHand;
            _renderers[used].Material.Color = note.Shifted ? Color.Lerp(colour, Color.White, ShiftedLightening) : colour;
            if (used >= _shown) bar.SetActive(true);
            used++;
        }
        return used;
    }
}
