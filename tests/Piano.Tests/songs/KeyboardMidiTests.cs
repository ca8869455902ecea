/*
 * Tests the song browser's paging and its mark on the chosen song, in a bare scene with no piano
 * around it. AddBrowser builds the item template, a loader that works at once and the browser
 * itself; Browser adds the images and buttons, records each announced song and steps one frame
 * before a test begins. Tests then page through the handlers or tap an item with Choose, and read
 * the result from the container's children and the shown items. The mark is judged by which
 * texture an item's image carries.
 */
using Piano.Keyboard;
using Piano.Platform;
using Piano.Songs;
using Piano.Sound.Midi;

namespace Piano.Tests.Songs;

public class KeyboardMidiTests
{
    private readonly HeadlessHost _host = new();
    private readonly Texture _selected = new("Selected", 1, 1);
    private readonly Texture _default = new("Default", 1, 1);
    /// <summary>
    /// Songs in the order onTrigger announced them, so a test can see repeats as well as the latest
    /// choice.
    /// </summary>
    private readonly List<RawResource?> _announced = new();
    private KeyboardMidi _browser = null!;
    private KeyboardButton _musicOff = null!;

    /// <summary>
    /// Shared by all the songs in a browser, which therefore differ only in name and in the
    /// resource object that holds them.
    /// </summary>
    private static readonly byte[] Tune = Song();

    private static byte[] Song()
    {
        var writer = new MidiFileWriter(120);
        writer.AddTrack("Melody", 0, 0).Note(0, 4, 60, 100);
        return writer.ToBytes();
    }

    /// <summary>A browser of <paramref name="songs"/> songs named song1.mid on, <paramref name="perPage"/> to a page, set up further by <paramref name="setUp"/>.</summary>
    internal static KeyboardMidi AddBrowser(Scene scene, int songs, int perPage, Action<KeyboardMidi> setUp)
    {
        var template = scene.CreateNode("Item");
        template.AddComponent<UiRect>();
        template.AddComponent<UiImage>();
        template.AddComponent<UiButton>();
        template.CreateChild("Label").AddComponent<UiText>();
        template.SetActive(false);
        // Songs are made ready when asked for; the next frame hands them on.
        var loader = scene.CreateNode("Loader").AddComponent<SongLoader>(l => l.runInBackground = work =>
        {
            work();
            return Task.CompletedTask;
        });
        return scene.CreateNode("Songs").AddComponent<KeyboardMidi>(b =>
        {
            b.midiFiles = Enumerable.Range(1, songs).Select(i => new RawResource($"song{i}.mid", Tune)).ToList();
            b.numberOfElementsInScreen = perPage;
            b.itemTemplate = template;
            b.container = scene.CreateNode("List");
            b.loader = loader;
            // Runs last, so the caller can replace anything set above as well as add images and
            // buttons.
            setUp(b);
        });
    }

    private KeyboardMidi Browser(int songs, int perPage)
    {
        var scene = _host.Scene;
        _musicOff = scene.CreateNode("MusicOff").AddComponent<KeyboardButton>();
        _browser = AddBrowser(scene, songs, perPage, b =>
        {
            b.selectedImage = _selected;
            b.defaultImage = _default;
            b.previousButton = scene.CreateNode("Previous").AddComponent<UiButton>();
            b.nextButton = scene.CreateNode("Next").AddComponent<UiButton>();
            b.musicSoundOffButton = _musicOff;
        });
        _browser.onTrigger.Subscribe(_announced.Add);
        _host.Step();
        return _browser;
    }

    // The labels of the shown items as the container stacks them: in child order.
    private string[] Listed() => _browser.container!.Children.Where(c => c.ActiveSelf)
        .Select(c => c.GetComponentInChildren<UiText>()!.Text).ToArray();

    private static string[] Numbered(int first, int last) =>
        Enumerable.Range(first, last - first + 1).Select(i => $"Music - {i}").ToArray();

    /// <summary>
    /// Single throws if the label is not on the current page or appears twice, so a test must page
    /// to a song before choosing it.
    /// </summary>
    private SceneNode Item(string label) =>
        _browser.ShownItems.Single(i => i.GetComponentInChildren<UiText>()!.Text == label);

    private void Choose(string label)
    {
        Item(label).GetComponent<UiButton>()!.Click();
        _host.Step();
    }

    /// <summary>
    /// Compares by reference, since both test textures have the same size and only their identity
    /// tells marked from unmarked.
    /// </summary>
    private bool IsMarked(SceneNode item) => ReferenceEquals(item.GetComponent<UiImage>()!.Sprite, _selected);

    /// <summary>
    /// Seven songs at three to a page give 1–3, 4–6 and 7 alone. The clicks
    /// "&gt;&lt;&gt;&gt;&lt;&lt;&gt;" visit pages 2, 1, 2, 3, 2, 1 and 2, ending on 4–6. No case
    /// pages past either end.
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
            // Ordinal order matches number order only while the numbers have one digit: "Music -
            // 10" would sort before "Music - 2", so keep the cases to nine songs or fewer.
            Assert.True(Listed().SequenceEqual(Listed().Order(StringComparer.Ordinal)), $"after {click}: {string.Join(", ", Listed())}");
        }
        Assert.Equal(Numbered(first, last), Listed());
        Assert.Equal(Numbered(first, last), browser.ShownItems.Select(i => i.GetComponentInChildren<UiText>()!.Text));
        // Paging must reuse the items: even the last page of seven songs, which shows one, keeps
        // three children in the container.
        Assert.Equal(perPage, browser.container!.Children.Count);
    }

    [Fact]
    public void Music_off_clears_the_chosen_song_s_mark_and_the_next_tap_chooses_it_again()
    {
        var browser = Browser(7, 3);
        Choose("Music - 2");
        Assert.True(IsMarked(Item("Music - 2")));

        _musicOff.Trigger();
        Assert.Null(browser.Current);
        Assert.DoesNotContain(browser.ShownItems, IsMarked);

        Choose("Music - 2");
        Assert.Same(browser.midiFiles[1], browser.Current);
        // Exactly two entries: the second tap announces the song again because music off cleared
        // the choice, and music off itself announces nothing here.
        Assert.Equal(new[] { browser.midiFiles[1], browser.midiFiles[1] }, _announced);
    }

    [Fact]
    public void Music_off_while_the_browser_is_hidden_leaves_no_mark_when_it_shows_again()
    {
        var browser = Browser(7, 3);
        Choose("Music - 1");
        // The button is triggered while the browser's node is inactive, so the browser has to
        // react to it even when hidden, or the old mark would return with the list.
        browser.Node.SetActive(false);
        _musicOff.Trigger();
        browser.Node.SetActive(true);
        Assert.Equal(Numbered(1, 3), Listed());
        Assert.DoesNotContain(browser.ShownItems, IsMarked);
    }
}
