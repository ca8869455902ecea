/*
 * Checks the built-in accompaniment styles cell by cell against tables written as text. A style
 * has a list of chord rows with four cells and a list of bass rows with three, one row per beat,
 * each cell a one-character string. Named finds a style by its field name, so the tables can refer
 * to styles with nameof. The remaining tests cover the two extra bass rows of BasicOne, the
 * absence of "x" cells and the spread of Random.
 */
using Piano.Music;

namespace Piano.Tests.Music;

public class VeltoChordStyleTests
{
    /// <summary>
    /// A new built-in style has to be added here as well, or the random draw test fails on the
    /// unexpected key.
    /// </summary>
    private static readonly VeltoChordStyle[] All =
    {
        VeltoChordStyle.Once, VeltoChordStyle.BasicOne, VeltoChordStyle.BasicTwo,
        VeltoChordStyle.DanceOne, VeltoChordStyle.Reggaeton,
    };

    // Each style as its beats, "chord|bass" with one character per cell.
    public static TheoryData<string, string[]> Tables => new()
    {
        { nameof(VeltoChordStyle.Once), new[] { "____|_  ", "    |   ", "    |   ", "    |   ", "    |   ", "    |   ", "    |   ", "    |   " } },
        { nameof(VeltoChordStyle.BasicOne), new[] { "_   |_  ", "    |   ", " __ |   ", "    |   ", "_   |   ", "    |   ", " __ |   ", "    |   " } },
        { nameof(VeltoChordStyle.BasicTwo), new[] { "_   |_  ", "    |   ", " _  |   ", "    |   ", "  _ |   ", "    |   ", " _  |   ", "    |   " } },
        { nameof(VeltoChordStyle.DanceOne), new[] { "____|_  ", "    |   ", "    |  _", "____|   ", "    |_  ", "    |   ", "____|  _", "    |   " } },
        { nameof(VeltoChordStyle.Reggaeton), new[] { "    |_  ", "    |   ", "    |   ", "....|   ", "    | _ ", "    |   ", "____|   ", "    |   " } },
    };

    /// <summary>
    /// Looks up a public static field. A name without such a field gives null and fails the test at
    /// once.
    /// </summary>
    private static VeltoChordStyle Named(string name) =>
        (VeltoChordStyle)typeof(VeltoChordStyle).GetField(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Tables))]
    public void EveryCellOfTheBuiltInStyles(string name, string[] beats)
    {
        var style = Named(name);
        Assert.Equal(8, style.Chord.Count);
        for (var beat = 0; beat < beats.Length; beat++)
        {
            // The row " __ |   " becomes the chord cells blank, _, _, blank and three blank bass
            // cells.
            var expected = beats[beat].Split('|');
            Assert.Equal(expected[0].Select(c => c.ToString()), style.GetChord(beat));
            Assert.Equal(expected[1].Select(c => c.ToString()), style.GetBass(beat));
            // The getters must hand back the stored row itself, not a new list with equal cells.
            Assert.Same(style.Chord[beat], style.GetChord(beat));
            Assert.Same(style.Bass[beat], style.GetBass(beat));
        }
    }

    [Fact]
    public void BasicOneBassHasTwoSilentExtraRows()
    {
        var style = VeltoChordStyle.BasicOne;
        Assert.Equal(10, style.Bass.Count);
        Assert.Equal(new[] { " ", " ", " " }, style.GetBass(8));
        Assert.Equal(new[] { " ", " ", " " }, style.GetBass(9));
        // The chord list ends at beat 7, so beat 8, which the bass still has, is out of range for
        // the chord.
        Assert.ThrowsAny<ArgumentException>(() => style.GetChord(8));
    }

    [Fact]
    public void NoBuiltInCellReleases()
    {
        var cells = All.SelectMany(s => s.Chord.Concat(s.Bass)).SelectMany(row => row).ToList();
        Assert.DoesNotContain("x", cells);
        Assert.All(All.SelectMany(s => s.Chord), row => Assert.Equal(4, row.Count));
        Assert.All(All.SelectMany(s => s.Bass), row => Assert.Equal(3, row.Count));
    }

    [Fact]
    public void RandomDrawsEachStyleAboutOneTimeInFive()
    {
        var counts = new Dictionary<VeltoChordStyle, int>();
        for (var i = 0; i < 5000; i++)
        {
            var style = VeltoChordStyle.Random();
            counts[style] = counts.GetValueOrDefault(style) + 1;
        }
        Assert.Equal(All.ToHashSet(), counts.Keys.ToHashSet());
        // With five equal chances 1000 draws each are expected, with a standard deviation of about
        // 28. The limits lie some seven deviations away, so a fair draw practically never fails.
        Assert.All(counts.Values, count => Assert.InRange(count, 800, 1200));
    }
}
