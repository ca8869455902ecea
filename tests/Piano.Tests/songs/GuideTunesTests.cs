/*
 * Checks the built-in tunes and the pictures drawn from them as plain data, without a scene.
 */
using Piano.Platform;
using Piano.Songs;

namespace Piano.Tests.Songs;

public class GuideTunesTests
{
    [Fact]
    public void EightTunesOfWhiteKeyNotesEachWithItsOwnTitle()
    {
        Assert.Equal(8, GuideTunes.All.Count);
        Assert.Equal(8, GuideTunes.Titles.Distinct().Count());
        // Notes index the seven note colours, so a value outside 0 to 6 would have no lamp or
        // colour.
        Assert.All(GuideTunes.All, tune => Assert.All(tune, note => Assert.InRange(note, 0, 6)));
        Assert.Equal(7, GuideTunes.NoteColors.Distinct().Count());
    }

    [Fact]
    public void EachTuneHasADistinctPictureShowingItsFirstNotesInTheirColours()
    {
        var pictures = TunePictures.CreateAll(GuideTunes.NoteColors);

        Assert.Equal(8, pictures.Length);
        // Pixels are joined into text because arrays compare by reference, and Distinct would then
        // count identical pictures as different.
        Assert.Equal(8, pictures.Select(p => string.Join(",", p.Pixels.ToArray())).Distinct().Count());
        for (var i = 0; i < pictures.Length; i++)
        {
            var colours = pictures[i].Pixels.ToArray().ToHashSet();
            var firstNote = GuideTunes.All[i][0];
            Assert.Contains(GuideTunes.NoteColors[firstNote], colours);
            Assert.Equal(Color.Clear, pictures[i].GetPixel(0, 0)); // rounded corners stay see-through
        }
    }
}
