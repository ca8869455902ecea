/*
 * Checks the five chord qualities, each a code and a list of semitone distances from the root.
 * Parse hands out one shared instance per code and gives null for an unknown code, where the note
 * and chord parsers throw. Random is checked for an even spread over the five.
 */
using Piano.Music;

namespace Piano.Tests.Music;

public class VeltoScaleTests
{
    public static TheoryData<string, VeltoScale, int[]> Qualities => new()
    {
        { "maj", VeltoScale.MajorTriad, new[] { 0, 4, 7 } },
        { "min", VeltoScale.MinorTriad, new[] { 0, 3, 7 } },
        { "dim", VeltoScale.DiminishedTriad, new[] { 0, 3, 6 } },
        { "maj7", VeltoScale.MajorSeventh, new[] { 0, 4, 7, 11 } },
        { "min7", VeltoScale.MinorSeventh, new[] { 0, 3, 7, 10 } },
    };

    [Theory]
    [MemberData(nameof(Qualities))]
    public void CodeNamesTheSharedQuality(string code, VeltoScale scale, int[] intervals)
    {
        // Parsing twice shows that no call builds a new instance, so qualities may be compared by
        // reference.
        Assert.Same(scale, VeltoScale.Parse(code));
        Assert.Same(scale, VeltoScale.Parse(code));
        Assert.Equal(code, scale.ToString());
        Assert.Equal(intervals, scale.Intervals);
    }

    [Theory]
    [InlineData("Maj")]
    [InlineData("MIN7")]
    [InlineData(" maj")]
    [InlineData("maj ")]
    [InlineData("")]
    [InlineData("dom7")]
    public void UnknownCodeGivesNoQuality(string code)
    {
        // Codes match exactly, with no folding of case and no trimming, so a caller has to prepare
        // the text and handle null.
        Assert.Null(VeltoScale.Parse(code));
    }

    [Fact]
    public void RandomDrawsEachQualityAboutOneTimeInFive()
    {
        var counts = new Dictionary<VeltoScale, int>();
        for (var i = 0; i < 5000; i++)
        {
            var scale = VeltoScale.Random();
            counts[scale] = counts.GetValueOrDefault(scale) + 1;
        }
        Assert.Equal(5, counts.Count);
        // 5000 draws over five qualities give about 1000 each; limits 200 away leave ample room
        // for chance.
        Assert.All(counts.Values, count => Assert.InRange(count, 800, 1200));
    }
}
