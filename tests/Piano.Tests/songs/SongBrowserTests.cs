/*
 * Tests the paging, choosing and marking of songs in a SongBrowser on a bare headless scene.
 * AddBrowser builds the item template, a loader that works at once and the browser; Browser adds
 * the paging buttons, the two item images and the music-off button, and collects each announced
 * song. The tests then page or click and read the labels and images of the shown items. A chosen
 * song arrives one frame after the click, so Choose steps the host before it returns.
 */
using Piano.Keyboard;
using Piano.Platform;
using Piano.Songs;
using Piano.Sound.Midi;

namespace Piano.Tests.Songs;

public class SongBrowserTests
{
    private readonly HeadlessHost _host = new();
    private readonly Texture _selected = new("Selected", 1, 1);
    private readonly Texture _default = new("Default", 1, 1);
    private readonly List<RawResource?> _announced = new();
    private SongBrowser _browser = null!;
    private PushButton _musicOff = null!;

    /// <summary>
    /// The same bytes serve as the content of each song, since these tests tell songs apart only by
    /// name and position.
    /// </summary>
    private static readonly byte[] Tune = Song();

    private static byte[] Song()
    {
        var writer = new MidiFileWriter(120);
        writer.AddTrack("Melody", 0, 0).Note(0, 4, 60, 100);
        return writer.ToBytes();
    }

    /// <summary>A browser of <paramref name="songs"/> songs named song1.mid on, <paramref name="perPage"/> to a page, set up further by <paramref name="setUp"/>.</summary>
    internal static SongBrowser AddBrowser(Scene scene, int songs, int perPage, Action<SongBrowser> setUp)
    {
        // The template stays outside the list container and inactive, so it is never counted among
        // the listed items.
        var template = scene.CreateNode("Item");
        template.AddComponent<UiRect>();
        template.AddComponent<UiImage>();
        template.AddComponent<UiButton>();
        template.CreateChild("Label").AddComponent<UiText>();
        template.SetActive(false);
        // Songs are made ready when asked for; the next frame hands them on.
        var loader = scene.CreateNode("Loader").AddComponent<SongLoader>(l => l.RunInBackground = work =>
        {
            // The work runs inside the call and a finished task is returned, so no test depends on
            // thread timing.
            work();
            return Task.CompletedTask;
        });
        return scene.CreateNode("Songs").AddComponent<SongBrowser>(b =>
        {
            b.MidiFiles = Enumerable.Range(1, songs).Select(i => new RawResource($"song{i}.mid", Tune)).ToList();
            b.NumberOfElementsInScreen = perPage;
            b.ItemTemplate = template;
            b.Container = scene.CreateNode("List");
            b.SongLoader = loader;
            // Runs last, so a caller can replace any of the values set above.
            setUp(b);
        });
    }

    private SongBrowser Browser(int songs, int perPage)
    {
        var scene = _host.Scene;
        // Created before AddBrowser, because the set-up callback passes this button to the
        // browser.
        _musicOff = scene.CreateNode("MusicOff").AddComponent<PushButton>();
        _browser = AddBrowser(scene, songs, perPage, b =>
        {
            b.SelectedImage = _selected;
            b.DefaultImage = _default;
            b.PreviousButton = scene.CreateNode("Previous").AddComponent<UiButton>();
            b.NextButton = scene.CreateNode("Next").AddComponent<UiButton>();
            b.MusicSoundOffButton = _musicOff;
        });
        // Subscribed before the first step, so an announcement made in that frame would be caught
        // too.
        _browser.OnTrigger.Subscribe(_announced.Add);
        _host.Step();
        return _browser;
    }

    // The labels of the shown items as the container stacks them: in child order.
    private string[] Listed() => _browser.Container!.Children.Where(c => c.ActiveSelf)
        .Select(c => c.GetComponentInChildren<UiText>()!.Text).ToArray();

    /// <summary>
    /// For example, 6 and 8 give Music - 6, Music - 7 and Music - 8.
    /// </summary>
    private static string[] Numbered(int first, int last) =>
        Enumerable.Range(first, last - first + 1).Select(i => $"Music - {i}").ToArray();

    /// <summary>
    /// Single throws unless exactly one shown item has the label, so a song on another page cannot
    /// be chosen by mistake.
    /// </summary>
    private SceneNode Item(string label) =>
        _browser.ShownItems.Single(i => i.GetComponentInChildren<UiText>()!.Text == label);

    private void Choose(string label)
    {
        Item(label).GetComponent<UiButton>()!.Click();
        _host.Step();
    }

    /// <summary>
    /// Compares the texture instance, not its name or size.
    /// </summary>
    private bool IsMarked(SceneNode item) => ReferenceEquals(item.GetComponent<UiImage>()!.Sprite, _selected);

    /// <summary>
    /// Each &gt; or &lt; is one page forward or back. With 7 songs, 3 to a page, the pages are 1-3,
    /// 4-6 and 7, so &gt;&lt;&gt;&gt;&lt;&lt;&gt; visits 4-6, 1-3, 4-6, 7, 4-6, 1-3 and ends on
    /// 4-6.
    /// </summary>
    [Theory]
    [InlineData(8, 5, "><", 1, 5)]
    [InlineData(8, 5, "><><", 1, 5)]
    [InlineData(8, 5, "><>", 6, 8)]
    [InlineData(7, 3, ">><<", 1, 3)]
    [InlineData(7, 3, ">><", 4, 6)]
    [InlineData(7, 3, ">>", 7, 7)]
    [InlineData(7, 3, "><>><<>", 4, 6)]
    public void Every_page_lists_its_songs_in_list_order_after_any_paging(int songs, int perPage, string clicks, int first, int last)
    {
        var browser = Browser(songs, perPage);
        foreach (var click in clicks)
        {
            if (click == '>') browser.HandleOnClickNext();
            else browser.HandleOnClickPrevious();
            // Text order equals number order only while the numbers have one digit: Music - 10
            // would sort before Music - 2. Keep the cases below ten songs.
            Assert.True(Listed().SequenceEqual(Listed().Order(StringComparer.Ordinal)), $"after {click}: {string.Join(", ", Listed())}");
        }
        Assert.Equal(Numbered(first, last), Listed());
        Assert.Equal(Numbered(first, last), browser.ShownItems.Select(i => i.GetComponentInChildren<UiText>()!.Text));
        // The container keeps one child per place on the page. On the last page of 7 songs by 3,
        // one item shows and the other two stay as hidden children.
        Assert.Equal(perPage, browser.Container!.Children.Count);
    }

    [Fact]
    public void Music_off_clears_the_chosen_song_s_mark_and_the_next_tap_chooses_it_again()
    {
        var browser = Browser(7, 3);
        Choose("Music - 2");
        Assert.True(IsMarked(Item("Music - 2")));

        _musicOff.Trigger();
        // No frame is stepped after the trigger, so the choice and the mark must be cleared at
        // once.
        Assert.Null(browser.Current);
        Assert.DoesNotContain(browser.ShownItems, IsMarked);

        Choose("Music - 2");
        Assert.Same(browser.MidiFiles[1], browser.Current);
        // Exactly two entries: choosing the same song again announces it again, and music off
        // announces nothing.
        Assert.Equal(new[] { browser.MidiFiles[1], browser.MidiFiles[1] }, _announced);
    }

    [Fact]
    public void Music_off_while_the_browser_is_hidden_leaves_no_mark_when_it_shows_again()
    {
        var browser = Browser(7, 3);
        Choose("Music - 1");
        browser.Node.SetActive(false);
        // The browser's node is inactive here, so the mark must be gone whether it reacts while
        // hidden or when it is shown again.
        _musicOff.Trigger();
        browser.Node.SetActive(true);
        Assert.Equal(Numbered(1, 3), Listed());
        Assert.DoesNotContain(browser.ShownItems, IsMarked);
    }
}
