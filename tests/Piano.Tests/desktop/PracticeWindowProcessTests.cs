namespace Piano.Tests.Desktop;

/// <summary>
/// Practice in the real window under Xvfb: the Prelude chosen, listened to, seen in the 3D view and
/// in the top view; the bars of both hands show over the keys in each.
/// </summary>
public sealed class PracticeWindowProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-practice-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string InFolder(string name) => Path.Combine(_folder, name);

    [Fact]
    public void TheBarsOfBothHandsFallOntoTheKeysInBothViews()
    {
        var script = InFolder("practice.txt");
        File.WriteAllText(script, $"""
            1.5 click @HelpCloseButton
            2.0 click @SongsMenuButton
            2.3 shot {InFolder("before.png")}
            2.5 click @SongsNextButton
            2.8 click @SongItem7
            3.1 click @PracticeModeButton
            3.4 click @PracticeModeButton
            3.7 click @PracticeButton
            5.5 shot {InFolder("front.png")}
            5.7 click @ViewTwoBarViewButton
            9.0 shot {InFolder("top.png")}
            9.2 quit
            """);

        var outcome = DesktopProcess.RunUnderXvfb(["--script", script, "--settings", _folder, "--frames", "2000"]);

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Errors}");
        Assert.DoesNotContain("script line", outcome.Errors);
        var before = Bars(PngPixels.Read(InFolder("before.png")));
        foreach (var view in new[] { "front.png", "top.png" })
        {
            var (right, left) = Bars(PngPixels.Read(InFolder(view)));
            Assert.True(right > before.Right + 150, $"{view}: {right} right-hand pixels (before practice {before.Right})");
            Assert.True(left > before.Left + 150, $"{view}: {left} left-hand pixels (before practice {before.Left})");
        }
    }

    // Blue pixels (the right hand) and orange ones (the left hand) in the band of the screen the keys fill.
    private static (int Right, int Left) Bars(PngPixels picture)
    {
        int right = 0, left = 0;
        for (var y = picture.Height * 35 / 100; y < picture.Height * 75 / 100; y += 2)
        for (var x = 0; x < picture.Width; x += 2)
        {
            var (r, g, b) = picture[x, y];
            if (b > r + 80 && b > g + 20) right++;
            if (r > g + 50 && g > b + 30) left++;
        }
        return (right, left);
    }
}
