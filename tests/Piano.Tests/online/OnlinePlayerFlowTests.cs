/*
 * Drives the online panel from link entry to sound and back, through single videos, playlists,
 * playlist entries, failures and closing. Each test builds its own harness, registers what the
 * resolver will answer for a link, acts by clicks or direct player calls, and then steps frames
 * until the result shows. What reached the resolver is read from Asked, what reached the decoder
 * from Opened, and what can be heard from the peak of a rendered block. A link without a
 * registered answer stays pending, which several tests use to hold a load open.
 */
using Piano.Online;
using Piano.Platform;

namespace Piano.Tests.Online;

/// <summary>The five flows on the headless host, against a stand-in resolver and an in-memory decoder.</summary>
public class OnlinePlayerFlowTests
{
    private const string Link = "https://youtu.be/abc";
    /// <summary>
    /// The list parameter sends this link down the playlist flow, where the resolver records it
    /// with the prefix "flat ".
    /// </summary>
    private const string ListLink = "https://www.youtube.com/watch?v=abc&list=PL";

    [Fact]
    public void A_single_video_plays_through_the_mixer_and_moves_the_bars()
    {
        using var panel = new OnlinePanelHarness();
        panel.BackEnd.Answer(Link, StandInResolverBackEnd.Video(OnlinePanelHarness.Stream));
        // Taken before anything plays, so the later comparison shows that the sound moved the
        // bars.
        var resting = panel.BarScales();

        panel.Submit(Link);
        panel.StepUntil(() => panel.Player.IsMusicActive, "the video to play");

        Assert.Equal([Link], panel.BackEnd.Asked);
        Assert.Equal([OnlinePanelHarness.Stream], panel.Decoders.Opened);
        // The order matters: this renders a block of the playing sound, and the frame stepped next
        // turns it into new bar heights.
        Assert.True(panel.HeardPeak() > 0.4f);
        panel.Host.Step();
        var moved = panel.BarScales();
        Assert.NotEqual(resting, moved);
        // Bars move in height only: width stays 0.15, depth stays 1, and the height is kept within
        // 0 to 1.
        Assert.All(moved, scale => Assert.True(scale.X == 0.15f && scale.Y is >= 0f and <= 1f && scale.Z == 1f));
        // Skip(29) passes over bars 0 to 28; the bars from index 29 up hold a height of 0.1 even
        // while music plays.
        Assert.All(moved.Skip(29), scale => Assert.Equal(0.1f, scale.Y));
    }

    [Fact]
    public void In_silence_no_bar_changes_and_bars_keep_their_heights()
    {
        using var panel = new OnlinePanelHarness();
        panel.Player.HandleOnClickPlay(); // music on, but nothing plays
        var before = panel.BarScales();
        // Renders a silent block before stepping, the same sequence that moves the bars when a
        // stream is playing.
        panel.HeardPeak();
        panel.Host.StepFrames(5);
        Assert.Equal(before, panel.BarScales());
    }

    [Fact]
    public void Pause_silences_the_player_play_resumes_and_search_leaves_the_music_on()
    {
        using var panel = new OnlinePanelHarness();
        panel.BackEnd.Answer(Link, StandInResolverBackEnd.Video(OnlinePanelHarness.Stream));
        panel.Submit(Link);
        panel.StepUntil(() => panel.Player.IsMusicActive, "the video to play");

        panel.Host.Click(panel.Node("OnlinePauseButton"));
        // No frames are stepped between the click and the listening, so pausing has to take effect
        // at once.
        Assert.Equal(0f, panel.HeardPeak());
        panel.Host.Click(panel.Node("OnlinePlayButton"));
        Assert.True(panel.HeardPeak() > 0.4f);

        panel.Host.Click(panel.Node("OnlineSearchButton"));
        Assert.False(panel.Node("OnlineSpectrum").ActiveSelf);
        // Search hides the spectrum but does not stop the stream, so hidden bars do not mean
        // silence.
        Assert.True(panel.HeardPeak() > 0.4f);
        Assert.Equal(OnlinePlayer.EnterUrlMessage, panel.Field.Text);
    }

    /// <summary>
    /// The three cases are nothing typed, text that is no address, and a well-formed address on
    /// another site.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc123")]
    [InlineData("https://vimeo.com/1")]
    public void A_rejected_link_only_writes_the_message(string typed)
    {
        using var panel = new OnlinePanelHarness();
        var before = panel.State();
        panel.Submit(typed);
        // Comparing the whole state with just the text replaced proves that no other control
        // changed. Rejection happens within the click, so there is nothing to wait for.
        Assert.Equal(before with { Text = OnlinePlayer.WrongLinkMessage }, panel.State());
        Assert.Empty(panel.BackEnd.Asked);
    }

    [Fact]
    public void A_playlist_is_listed_in_order_a_second_one_appends_and_an_empty_one_hides_the_loading()
    {
        using var panel = new OnlinePanelHarness();
        panel.BackEnd.Answer(ListLink, StandInResolverBackEnd.Playlist(("https://www.youtube.com/watch?v=a", "First"), ("b", "Second")));
        panel.BackEnd.Answer("https://youtu.be/x?list=2", StandInResolverBackEnd.Playlist(("c", "Third")));
        panel.BackEnd.Answer("https://youtu.be/x?list=empty", """{"title":"Nothing","entries":[]}""");

        panel.Submit(ListLink);
        panel.StepUntil(() => panel.Content.Children.Count == 2, "the first playlist");
        // Listing a playlist hides the link group and disables the download button; Search brings
        // both back, so it has to come before the next Submit.
        panel.Host.Click(panel.Node("OnlineSearchButton"));
        panel.Submit("https://youtu.be/x?list=2");
        panel.StepUntil(() => panel.Content.Children.Count == 3, "the second playlist");

        // Checked before the third playlist is submitted, hence two requests. Both carry the
        // prefix that marks a playlist request.
        Assert.Equal(["flat " + ListLink, "flat https://youtu.be/x?list=2"], panel.BackEnd.Asked);
        // An item's node is named after the entry's address or id exactly as the resolver gave it,
        // while the title goes into its text. The second playlist follows the first instead of
        // replacing it.
        Assert.Equal(["https://www.youtube.com/watch?v=a", "b", "c"], panel.Content.Children.Select(n => n.Name));
        Assert.Equal(["First", "Second", "Third"], panel.Content.Children.Select(n => n.GetComponentInChildren<UiText>()!.Text));

        panel.Host.Click(panel.Node("OnlineSearchButton"));
        panel.Submit("https://youtu.be/x?list=empty");
        // An empty playlist adds no items, so the child count cannot signal its end. Accepting the
        // link turns the loading animation on, and its going off marks the end.
        panel.StepUntil(() => !panel.Node("OnlineLoadingAnimation").ActiveSelf, "the empty playlist");
        Assert.Equal(3, panel.Content.Children.Count);
        Assert.True(panel.Node("OnlinePlaylistView").ActiveSelf);
    }

    [Fact]
    public void An_entry_plays_by_its_full_address_and_closing_it_returns_to_the_list_with_the_music_on()
    {
        using var panel = new OnlinePanelHarness();
        panel.BackEnd.Answer(ListLink, StandInResolverBackEnd.Playlist(("b", "Bare id")));
        // The playlist gives the bare id "b", but the answer is registered under the full watch
        // address, because that is what a tapped entry asks the resolver for.
        panel.BackEnd.Answer("https://www.youtube.com/watch?v=b", StandInResolverBackEnd.Video(OnlinePanelHarness.Stream));
        panel.Submit(ListLink);
        panel.StepUntil(() => panel.Content.Children.Count == 1, "the playlist");

        panel.Host.Click(panel.Content.Children[0]);
        panel.StepUntil(() => panel.VideoPlayer.IsPlaying, "the entry to play");
        // The last request is the one checked, since the playlist request comes before it.
        Assert.Equal("https://www.youtube.com/watch?v=b", panel.BackEnd.Asked[^1]);
        Assert.NotNull(ResolverPlayer.Of(panel.Node("OnlineVideoPlayer")));
        Assert.True(panel.Player.IsMusicActive);

        panel.Host.Click(panel.Node("OnlineCloseEntryButton"));
        var closed = panel.State();
        // The node has a ResolverPlayer while the entry is open and none once it is closed.
        Assert.Null(ResolverPlayer.Of(panel.Node("OnlineVideoPlayer")));
        Assert.True(closed.Playlist && !closed.Music && !closed.Close);
        // IsMusicActive is false by now, yet the stream is still heard: closing an entry clears
        // the flag and leaves the sound running.
        Assert.True(panel.HeardPeak() > 0.4f);

        // A second close with no entry open has to leave the state as it was.
        panel.Player.OnCloseButtonClicked();
        Assert.Equal(closed, panel.State());
    }

    [Fact]
    public void Closing_an_entry_that_is_still_loading_drops_it()
    {
        using var panel = new OnlinePanelHarness();
        panel.Player.OnItemClicked(new PlaylistEntry("slow", "Slow"));
        panel.Player.OnCloseButtonClicked();
        // The answer is registered after the close, so any playback in the next ten frames would
        // come from a load that should have been dropped.
        panel.BackEnd.Answer("https://www.youtube.com/watch?v=slow", StandInResolverBackEnd.Video(OnlinePanelHarness.Stream));
        panel.Host.StepFrames(10);
        Assert.False(panel.VideoPlayer.IsPlaying);
        Assert.Empty(panel.Decoders.Opened);
    }

    [Theory]
    [InlineData("video")]
    [InlineData("playlist")]
    [InlineData("entry")]
    public void A_failure_stops_the_loader_says_what_failed_and_returns_to_link_entry(string flow)
    {
        using var panel = new OnlinePanelHarness();
        // The entry id "bad" expands to this same address, so one registered failure serves both
        // the video and the entry flow.
        var link = flow == "playlist" ? ListLink : "https://www.youtube.com/watch?v=bad";
        panel.BackEnd.Fail(link, "video unavailable");
        if (flow == "entry") panel.Player.OnItemClicked(new PlaylistEntry("bad", "Bad"));
        else panel.Submit(link);
        panel.StepUntil(() => panel.Log.Entries.Count > 0, "the failure to be logged");

        var failed = panel.State();
        Assert.Equal("Failed: video unavailable.", failed.Text);
        Assert.True(failed.LinkGroup && failed.FieldInteractable && failed.Download, "link entry is back");
        Assert.False(failed.Loading || failed.Music || failed.Bars || failed.Close || failed.Pause);
        // After a failed entry the list stays visible beside the link entry; the other two flows
        // end without it.
        Assert.Equal(flow == "entry", failed.Playlist);
        var line = Assert.Single(panel.Log.Entries).Message;
        Assert.Contains("video unavailable", line);
        // The log message has to stay on one line.
        Assert.DoesNotContain('\n', line);

        // The next link goes through as if nothing had failed.
        panel.BackEnd.Answer(Link, StandInResolverBackEnd.Video(OnlinePanelHarness.Stream));
        // The failure text counts as a message, so focusing the field clears it, as it does for
        // the other messages.
        panel.Host.Click(panel.Node("OnlineLinkField"));
        Assert.Equal("", panel.Field.Text);
        panel.Submit(Link);
        panel.StepUntil(() => panel.Player.IsMusicActive && panel.VideoPlayer.IsPlaying, "the next link to play");
    }

    [Fact]
    public void A_link_off_the_video_site_never_reaches_the_resolver()
    {
        using var panel = new OnlinePanelHarness();
        // The query contains "youtu.be/x", but the host is 127.0.0.1. The link passes the check
        // that writes WrongLinkMessage and is refused afterwards, so it ends as a logged failure
        // before the resolver is asked.
        panel.Submit("http://127.0.0.1:9/?youtu.be/x");
        panel.StepUntil(() => panel.Log.Entries.Count > 0, "the refusal");
        Assert.Empty(panel.BackEnd.Asked);
        Assert.StartsWith(OnlinePlayer.FailurePrefix, panel.Field.Text);
        Assert.True(panel.State().LinkGroup);
    }

    [Fact]
    public void A_huge_playlist_lists_a_bounded_number_of_entries_and_says_how_many_more_there_are()
    {
        using var panel = new OnlinePanelHarness();
        var entries = Enumerable.Range(0, 200_000).Select(i => ($"id{i}", $"Song {i}")).ToArray();
        panel.BackEnd.Answer(ListLink, StandInResolverBackEnd.Playlist(entries));
        panel.BackEnd.Answer("https://youtu.be/x?list=2", StandInResolverBackEnd.Playlist(("c", "Third")));
        panel.Submit(ListLink);
        // The list fills in over a few frames, a bounded number of items each.
        var counts = new List<int> { 0 };
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // Runs until the list is non-empty and one frame adds nothing. With the single starting 0
        // the first condition already holds, so counts[^2] is not read before it exists.
        while (counts[^1] == 0 || counts[^1] != counts[^2])
        {
            Assert.True(DateTime.UtcNow < deadline, "waited in vain for the playlist");
            panel.Host.Step();
            counts.Add(panel.Content.Children.Count);
        }
        // Each difference is what one frame added. The extra 1 allows for the closing "more not
        // listed" item being made in the same frame as a full batch.
        Assert.All(counts.Zip(counts.Skip(1), (was, now) => now - was), made => Assert.InRange(made, 0, OnlinePlayer.ItemsPerFrame + 1));

        var items = panel.Content.Children;
        // Of 200,000 entries 300 are listed, id0 to id299, and one item is added for the remaining
        // 199,700. The last real entry is therefore at [^2] and the notice at [^1].
        Assert.Equal(OnlinePlayer.MaxListedEntries + 1, items.Count);
        Assert.Equal("id0", items[0].Name);
        Assert.Equal($"id{OnlinePlayer.MaxListedEntries - 1}", items[^2].Name);
        Assert.Equal(OnlinePlayer.UnlistedItemName, items[^1].Name);
        Assert.False(items[^1].GetComponent<UiButton>()!.Interactable);
        Assert.Equal("… and 199,700 more not listed", items[^1].GetComponentInChildren<UiText>()!.Text);

        // A second playlist finds the list full: its entries are counted, not listed.
        panel.Host.Click(panel.Node("OnlineSearchButton"));
        panel.Submit("https://youtu.be/x?list=2");
        // The full list gains no item, so the wait is on the loading animation instead of the
        // child count.
        panel.StepUntil(() => !panel.Node("OnlineLoadingAnimation").ActiveSelf, "the second playlist");
        Assert.Equal(OnlinePlayer.MaxListedEntries + 1, items.Count);
        // The one new entry raises the count from 199,700 to 199,701 in the existing notice; no
        // second notice is added.
        Assert.Equal("… and 199,701 more not listed", items[^1].GetComponentInChildren<UiText>()!.Text);
    }

    [Fact]
    public void Closing_the_panel_calls_off_a_resolve_stops_the_music_and_returns_to_link_entry()
    {
        using var panel = new OnlinePanelHarness();
        panel.BackEnd.Answer(Link, StandInResolverBackEnd.Video(OnlinePanelHarness.Stream));
        panel.Submit(Link);
        panel.StepUntil(() => panel.VideoPlayer.IsPlaying, "the video to play");
        panel.Host.Click(panel.Node("OnlineSearchButton"));
        panel.Submit("https://youtu.be/never");
        // No answer is registered for this link, so its resolve stays pending. It must have
        // started before the panel closes, or there would be nothing to call off.
        panel.StepUntil(() => panel.BackEnd.Asked.Contains("https://youtu.be/never"), "the resolve to start");

        // Deactivating the root closes the panel. Playback stops within this call, while the
        // cancelled resolve may take some frames to be recorded.
        panel.Panel.Root.SetActive(false);
        Assert.False(panel.VideoPlayer.IsPlaying);
        Assert.Equal(0f, panel.HeardPeak());
        panel.StepUntil(() => panel.BackEnd.CalledOff.Contains("https://youtu.be/never"), "the pending resolve to be called off");

        panel.Panel.Root.SetActive(true);
        var reopened = panel.State();
        Assert.True(reopened.LinkGroup && reopened.FieldInteractable && !reopened.Loading && !reopened.Music);
        // Reopening does not bring back the link that was being resolved; the field shows the
        // prompt again.
        Assert.Equal(OnlinePlayer.EnterUrlMessage, reopened.Text);
    }

    [Fact]
    public void Each_tap_adds_one_close_callback_and_they_all_close()
    {
        using var panel = new OnlinePanelHarness();
        panel.Player.OnItemClicked(new PlaylistEntry("x", "X"));
        panel.Player.OnItemClicked(new PlaylistEntry("y", "Y"));
        // Neither entry gets an answer and neither is closed, so both callbacks are still
        // registered after the second tap.
        Assert.Equal(2, panel.Button("OnlineCloseEntryButton").OnClick.Count);
    }

    [Fact]
    public void Focusing_the_field_clears_a_message_but_not_a_typed_link()
    {
        using var panel = new OnlinePanelHarness();
        panel.Submit("nope");
        panel.Host.Click(panel.Node("OnlineLinkField"));
        Assert.Equal("", panel.Field.Text);
        panel.Host.TypeText(Link);
        panel.Host.Step();
        // Clicking elsewhere takes the focus off the field, so that the next click focuses it anew
        // with a real link in it.
        panel.Host.Click(panel.Node("OnlinePanel"));
        panel.Host.Click(panel.Node("OnlineLinkField"));
        Assert.Equal(Link, panel.Field.Text);
    }
}
