/*
 * Checks each panel operation against a row of expected control states. For both starting values
 * the test builds a new panel, forces the controls with SetAll, takes a snapshot, performs the
 * operation through Run, and compares the result with what Expected makes of the snapshot and the
 * row. Operations that depend on background work are waited for inside Run, so the comparison sees
 * the settled state.
 */
using Piano.Online;

namespace Piano.Tests.Online;

/// <summary>
/// Each operation sets exactly its row of the view-state table and leaves every other control alone.
/// Every row runs from two opposite starting states, so a control the row does not name must keep
/// both its values.
/// </summary>
public class ViewStateTableTests
{
    private const string Link = "https://youtu.be/abc";
    private const string ListLink = "https://youtu.be/abc?list=PL";

    // Columns: field interactable, link group, playlist view, pause, play, download, search, close, loading, music and bars.
    [Theory]
    [InlineData("search", OnlinePlayer.EnterUrlMessage, "y y n n - y n n - n")]
    [InlineData("camera", OnlinePlayer.EnterUrlMessage, "y y n n - y y n n n")]
    [InlineData("pause", OnlinePlayer.PausedMessage, "y y - n y n y - - n")]
    [InlineData("play", null, "- n - y n n y - - y")]
    [InlineData("rejected", OnlinePlayer.WrongLinkMessage, "- - - - - - - - - -")]
    [InlineData("accepted", null, "n n - - - - - - y -")]
    [InlineData("single video playing", null, "- n - y n n y - n y")]
    [InlineData("playlist listed", OnlinePlayer.LoadingMessage, "- n y n n n y - n -")]
    [InlineData("entry tapped", OnlinePlayer.LoadingMessage, "- - n y - - - y - y")]
    [InlineData("entry playing", OnlinePlayer.LoadingMessage, "- n n y - - - y - y")]
    [InlineData("entry closed", null, "- n y - - - - n - n")]
    public void An_operation_sets_its_row_and_leaves_the_rest(string operation, string? text, string row)
    {
        // One start cannot tell "left alone" from "set to the value it already had". With both, a
        // cell marked "-" has to stay true in one run and false in the other.
        foreach (var start in new[] { true, false })
        {
            using var panel = new OnlinePanelHarness();
            panel.BackEnd.Answer(Link, StandInResolverBackEnd.Video(OnlinePanelHarness.Stream));
            panel.BackEnd.Answer(ListLink, StandInResolverBackEnd.Playlist(("e1", "One")));
            // A tapped entry is resolved by its full address, so the answer is registered under
            // that and not under the bare id.
            panel.BackEnd.Answer(LinkRules.GetFullUrl("e1"), StandInResolverBackEnd.Video(OnlinePanelHarness.Stream));
            // The text is chosen before the snapshot because the operations read the link from the
            // field: one that fails the check, one with a list, or a plain video.
            var typed = operation == "rejected" ? "not a link" : operation == "playlist listed" ? ListLink : Link;
            SetAll(panel, start, typed);
            var before = panel.State();

            Run(panel, operation);

            Assert.Equal(Expected(before, text, row), panel.State());
        }
    }

    private static void Run(OnlinePanelHarness panel, string operation)
    {
        var player = panel.Player;
        switch (operation)
        {
            case "search": player.HandleOnClickSearchButton(); break;
            case "camera": player.ChangeCamera(); break;
            case "pause": player.HandleOnClickPause(); break;
            case "play": player.HandleOnClickPlay(); break;
            case "rejected":
            case "accepted":
                // Replaces the video answer registered earlier for the same link. The rejected
                // case does not get as far as asking, because its field holds "not a link".
                panel.BackEnd.Answer(Link, "{}"); // never reaches a playing state
                player.HandleOnClickDownload();
                break;
            case "single video playing":
                // Calls the flow directly, past the download handler, so the changes made on
                // accepting a link do not mix into this row.
                player.SimpleMusic();
                panel.StepUntil(() => panel.VideoPlayer.IsPlaying, "the video to play");
                break;
            case "playlist listed":
                player.PlaylistMusics();
                panel.StepUntil(() => panel.Content.Children.Count == 1, "the playlist");
                break;
            case "entry tapped":
                // This id has no registered answer, so the panel stays in the state that the tap
                // itself produces.
                player.OnItemClicked(new PlaylistEntry("unknown-id", "Never answers"));
                break;
            case "entry playing":
                player.OnItemClicked(new PlaylistEntry("e1", "One"));
                panel.StepUntil(() => panel.VideoPlayer.IsPlaying, "the entry to play");
                break;
            case "entry closed": player.OnCloseButtonClicked(); break;
        }
    }

    private static void SetAll(OnlinePanelHarness panel, bool value, string typed)
    {
        // Play and Pause set the music flag and the bars, but also write the text and several
        // controls. They must run first so that the assignments below overwrite those side
        // effects.
        if (value) panel.Player.HandleOnClickPlay();
        else panel.Player.HandleOnClickPause();
        panel.VideoPlayer.Stop();
        panel.Field.Text = typed;
        panel.Field.Interactable = value;
        foreach (var node in new[] { "OnlineLinkGroup", "OnlinePlaylistView", "OnlineLoadingAnimation" }) panel.Node(node).SetActive(value);
        foreach (var button in new[] { "OnlinePauseButton", "OnlinePlayButton", "OnlineDownloadButton", "OnlineSearchButton", "OnlineCloseEntryButton" })
            panel.Button(button).Interactable = value;
    }

    /// <summary>
    /// Builds the wanted state from the snapshot: "y" is true, "n" is false, "-" keeps the old
    /// value, and a null text keeps the old text. For "pause", cell 2 is "-", so the playlist view
    /// stays as it was, while cell 4 is "y", so the play button must be enabled.
    /// </summary>
    private static ViewState Expected(ViewState before, string? text, string row)
    {
        var cells = row.Split(' ');
        bool Cell(int index, bool kept) => cells[index] == "-" ? kept : cells[index] == "y";
        // The tenth cell stands for both the music flag and the bars, so they are expected to
        // change together. When it is "-", both take the snapshot's music value, which relies on
        // SetAll having left the two equal.
        var music = Cell(9, before.Music);
        return new ViewState(
            text ?? before.Text, Cell(0, before.FieldInteractable), Cell(1, before.LinkGroup), Cell(2, before.Playlist),
            Cell(3, before.Pause), Cell(4, before.Play), Cell(5, before.Download), Cell(6, before.Search), Cell(7, before.Close),
            Cell(8, before.Loading), music, music);
    }
}
