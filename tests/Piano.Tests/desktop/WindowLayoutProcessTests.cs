/*
 * Runs the real game from a timed script and checks what it prints and the pictures it takes. The
 * test writes clicks, key presses, resizes, list and shot commands to a file in a temporary folder
 * and plays it on a virtual screen. Listings turns the output into one Listing for each window
 * line, in the order printed, and the assertions find them by position. A list command added to
 * the script therefore changes the expected count and may shift those positions. The last listings
 * are paired by index with the screenshots, which WhiteKeyBrightness samples at the listed key
 * points.
 */
using System.Globalization;
using System.Numerics;
using Piano.Scenes;

namespace Piano.Tests.Desktop;

/// <summary>
/// The real window at five sizes, reached by live resizes from the smallest, and in full screen (F11 and
/// back): the listings show every menu button, key and push button inside the window and within reach,
/// also with each panel open;
/// screenshots show the white keys white in both views and during the glides between them.
/// </summary>
public sealed class WindowLayoutProcessTests : IDisposable
{
    private static readonly string[] Panels = ["InstrumentsMenuButton", "SongsMenuButton", "ColorsMenuButton", "GuideMenuButton", "OnlineMenuButton", "ViewTwoBarTakesButton"];
    /// <summary>
    /// The start size, 800x600, is given on the command line instead. The last entry is also the
    /// size the window must return to after full screen.
    /// </summary>
    private static readonly string[] Sizes = ["1024x768", "1280x720", "1920x1080", "2560x1080"];
    /// <summary>
    /// Matched by index with the shot times and with the last listings, so order and length must
    /// agree with both.
    /// </summary>
    private static readonly string[] Moments = ["front", "glide-up", "top", "glide-down", "back"];

    private readonly string _folder = Directory.CreateTempSubdirectory("velto-layout-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private sealed record Listed(string Name, Vector2 Point, bool Active, string Reach);

    private sealed record Listing(int Width, int Height, List<Listed> Nodes)
    {
        /// <summary>
        /// Single throws when a name is missing or listed twice, so a lost key fails the test
        /// instead of being skipped.
        /// </summary>
        public Listed this[string name] => Nodes.Single(n => n.Name == name);
    }

    /// <summary>
    /// A two-field line, window and a size such as 1280x720, opens a listing, and the five-field
    /// rows after it belong to it until the next such line. Other output is ignored.
    /// </summary>
    private static List<Listing> Listings(string output)
    {
        var listings = new List<Listing>();
        foreach (var line in output.Replace("\r", "").Split('\n'))
        {
            var f = line.Split('\t');
            if (f[0] == "window" && f.Length == 2)
            {
                var size = f[1].Split('x');
                listings.Add(new Listing(int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture), []));
            }
            else if (f.Length == 5 && listings.Count > 0 && f[2] != "- -")
            {
                // Rows with "- -" in place of a point were turned away above, since they would not
                // parse as numbers.
                var xy = f[2].Split(' ');
                var point = new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
                listings[^1].Nodes.Add(new Listed(f[0], point, f[3] == "active", f[4]));
            }
        }
        return listings;
    }

    /// <summary>
    /// Key12 passes because 12 parses as a number, while a name like Keyboard does not; body
    /// buttons must match a layout name exactly.
    /// </summary>
    private static bool PlayedWith(string name) =>
        name.EndsWith("MenuButton", StringComparison.Ordinal) || (name.StartsWith("Key", StringComparison.Ordinal) && int.TryParse(name[3..], out _))
        || BodyButtons.Layout.Any(b => b.Name == name);

    // Mean brightness (0..1) of 5 × 5 pixels at each white key's listed point.
    private static float WhiteKeyBrightness(PngPixels picture, Listing listing)
    {
        var sum = 0f;
        var count = 0;
        for (var key = 0; key < KeyLayout.KeyCount; key++)
        {
            if (KeyLayout.IsBlack(key)) continue;
            var at = listing[$"Key{key}"].Point;
            for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
            {
                // Clamping keeps the square inside the picture: near an edge the same pixels are
                // read more than once.
                var (r, g, b) = picture[Math.Clamp((int)at.X + dx, 0, picture.Width - 1), Math.Clamp((int)at.Y + dy, 0, picture.Height - 1)];
                // 765 is 3 × 255, so pure white adds 1 and a pixel of 255, 255, 0 adds about 0.67.
                sum += (r + g + b) / 765f;
                count++;
            }
        }
        return sum / count;
    }

    [Fact]
    public void AtEverySizeAndBesideEveryPanelThePianoIsInTheWindowWithinReachAndItsWhiteKeysWhite()
    {
        // The piano is up once the SoundFont is parsed, which takes longer on a busy machine.
        var script = new List<string> { "2.4 click @HelpCloseButton", "2.9 list" };
        var t = 3.0;
        // Two decimals hide the rounding errors that build up as t grows, and the invariant
        // culture keeps the decimal point.
        string At(double time) => time.ToString("0.0#", CultureInfo.InvariantCulture);
        foreach (var panel in Panels)
        {
            // The second click closes the panel again before the next opens: click at 3.0, list at
            // 3.35, click at 3.4, next panel at 3.5.
            script.Add($"{At(t)} click @{panel}");
            script.Add($"{At(t + 0.35)} list");
            script.Add($"{At(t + 0.4)} click @{panel}");
            t += 0.5;
        }
        foreach (var size in Sizes)
        {
            script.Add($"{At(t)} size {size}");
            script.Add($"{At(t + 0.3)} list");
            t += 0.4;
        }
        script.Add($"{At(t)} click @SongsMenuButton");
        script.Add($"{At(t + 0.45)} list");
        script.Add($"{At(t + 0.5)} click @SongsMenuButton");
        script.Add($"{At(t + 0.6)} keydown F11");
        script.Add($"{At(t + 0.7)} keyup F11");
        script.Add($"{At(t + 1.2)} list");
        script.Add($"{At(t + 1.3)} keydown F11");
        script.Add($"{At(t + 1.4)} keyup F11");
        script.Add($"{At(t + 1.9)} list");
        // The pictures are taken at a size already visited, so it adds nothing to the distinct
        // sizes compared below.
        script.Add($"{At(t + 2.0)} size 1280x720");
        t += 2.6;
        // Front view, the glide up (light and projection half way), the top view, the glide down, and back.
        var shots = new[] { t, t + 2.2, t + 5.0, t + 5.7, t + 7.7 };
        // These clicks are written ahead of shots with earlier times, so the script depends on its
        // times and not on the order of its lines.
        script.Add($"{At(t + 0.1)} click @ViewTwoBarViewButton");
        script.Add($"{At(t + 5.1)} click @ViewOneBarViewButton");
        for (var i = 0; i < shots.Length; i++)
        {
            // Listing and shot share one time, so the key points fit the picture even in the
            // middle of a glide.
            script.Add($"{At(shots[i])} list");
            script.Add($"{At(shots[i])} shot {Path.Combine(_folder, Moments[i] + ".png")}");
        }
        script.Add($"{At(t + 7.8)} quit");
        var scriptFile = Path.Combine(_folder, "layout.txt");
        File.WriteAllLines(scriptFile, script);

        var outcome = DesktopProcess.RunUnderXvfb(["--size", "800x600", "--script", scriptFile, "--settings", _folder], screen: "2560x1440");

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Errors}");
        Assert.DoesNotContain("script line", outcome.Errors);
        var listings = Listings(outcome.Output);
        // 1 + 6 + 4 + 3 + 5 = 19: the start, the panels, the resizes, the Songs panel with full
        // screen and back, and the moments.
        Assert.Equal(1 + Panels.Length + Sizes.Length + 3 + Moments.Length, listings.Count);
        // Distinct would swallow the return from full screen to 2560x1080, so that size is
        // appended from the listing just before the moments.
        Assert.Equal(["800x600", "1024x768", "1280x720", "1920x1080", "2560x1080", "2560x1440", "2560x1080"],
            listings.Select(l => $"{l.Width}x{l.Height}").Distinct().Append($"{listings[^(Moments.Length + 1)].Width}x{listings[^(Moments.Length + 1)].Height}"));

        foreach (var listing in listings.Take(listings.Count - Moments.Length))
        {
            var played = listing.Nodes.Where(n => n.Active && n.Reach != "-" && PlayedWith(n.Name)).ToList();
            // Without this floor a listing with no playable nodes would pass, as there would be
            // nothing to find wrong.
            Assert.True(played.Count >= KeyLayout.KeyCount + 5, $"only {played.Count} keys and buttons listed at {listing.Width}x{listing.Height}");
            var wrong = played.Where(n => n.Reach != "reachable" || n.Point.X < 0 || n.Point.Y < 0 || n.Point.X >= listing.Width || n.Point.Y >= listing.Height)
                .Select(n => $"{n.Name} {n.Reach} at {n.Point}").ToList();
            Assert.True(wrong.Count == 0, $"{listing.Width}x{listing.Height}: {string.Join("; ", wrong)}");
        }

        var moments = listings.TakeLast(Moments.Length).ToList();
        var brightness = Moments.Select((name, i) => WhiteKeyBrightness(PngPixels.Read(Path.Combine(_folder, name + ".png")), moments[i])).ToArray();
        var figures = string.Join(", ", Moments.Select((name, i) => $"{name} {brightness[i]:0.00}"));
        Assert.All(brightness, b => Assert.True(b > 0.85f, $"white keys not white: {figures}"));
        Assert.True(MathF.Abs(brightness[0] - brightness[^1]) < 0.02f, $"the round trip changed the picture: {figures}");
    }
}
