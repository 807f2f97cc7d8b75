/*
 * Checks the ranking screen against a leaderboard the test supplies, and separately the timed
 * opening of an older rank panel. The RankTests constructor wraps the backend override:
 * leaderboard requests are answered from a field, and others go on to the earlier handler. A test
 * opens the lobby once, then alternates OpenRanking and Leave, assigning a new list in between to
 * change what the next visit gets. Rows are compared as short strings built by Show.
 */
using Hushfire.Backend;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Lobby;

public class RankTests : LobbyFixture
{
    List<PlayerLeaderboardEntry> board = new();
    int requests;

    public RankTests()
    {
        // The handler already installed is kept and called for other requests; replacing it
        // outright would lose its answers.
        var logins = Backend.Override;
        Backend.Override = p =>
        {
            if (p.Request is GetLeaderboardAroundPlayerRequest)
            {
                requests++;
                // Reads the field when the request arrives, so a list assigned later is served on
                // the next visit.
                return new GetLeaderboardAroundPlayerResult { Leaderboard = board };
            }
            return logins?.Invoke(p);
        };
    }

    RankLayout Rank => (RankLayout)Shell.rankLayout!;

    /// <summary>
    /// Positions count from zero while the rows show them from one: Entry(3, "P1", 300) appears as
    /// "4 name-P1 300 -".
    /// </summary>
    static PlayerLeaderboardEntry Entry(int position, string id, int score) =>
        new() { Position = position, PlayFabId = id, DisplayName = "name-" + id, StatValue = score };

    void OpenLobby()
    {
        Backend.LoggedIn = true;
        StartLobby();
        Run(60);
        Host.StepSeconds(1);
    }

    void OpenRanking()
    {
        Tap(Shell.rankButton!);
        // Gives the leaderboard reply time to arrive; otherwise the rows could still be those of
        // the last visit.
        Run(20);
        Host.StepSeconds(0.6);
        Assert.True(Rank.IsOpen);
    }

    void Leave()
    {
        Tap(Shell.homeButton!);
        Host.StepSeconds(0.6);
        Assert.False(Rank.IsOpen);
    }

    /// <summary>Each row as "place name score medal", the medal being the shown child of the place ("-" for none).</summary>
    static string Show(RankItem row)
    {
        // Collects all shown medals instead of stopping at the first, so a row with two of them
        // reads "1+2" and fails the comparison.
        var medals = new[] { "1", "2", "3" }.Where(m => row.no!.Transform.Find(m)!.GameObject.ActiveSelf).ToArray();
        return $"{row.no!.Content} {row.id!.Content} {row.point!.Content} {(medals.Length == 0 ? "-" : string.Join("+", medals))}";
    }

    string[] Rows() => Rank.Items!.Children.Select(c => Show(c.GetComponent<RankItem>()!)).ToArray();

    [Fact]
    public void TheRowsFollowTheListWithMedalsForTheFirstThreeAndThePlayersOwnRowHeldApart()
    {
        // P1 is the player's own id. The entry must appear in fourth place in the list and again,
        // with the same values, in the separate own row.
        board = [Entry(0, "A", 900), Entry(1, "B", 700), Entry(2, "C", 500), Entry(3, "P1", 300), Entry(4, "E", 100)];
        OpenLobby();
        OpenRanking();
        Assert.Equal(1, requests);
        Assert.Equal(new[] { "1 name-A 900 1", "2 name-B 700 2", "3 name-C 500 3", "4 name-P1 300 -", "5 name-E 100 -" }, Rows());
        Assert.Equal("4 name-P1 300 -", Show(Rank.myRankItem!));
    }

    [Fact]
    public void AnotherVisitRebuildsTheRowsAndTheReusedOwnRowKeepsNoMedalOfItsLastPlace()
    {
        board = [Entry(0, "P1", 900), Entry(1, "B", 700)];
        OpenLobby();
        OpenRanking();
        Assert.Equal("1 name-P1 900 1", Show(Rank.myRankItem!));
        Leave();

        // Moves P1 from first to fifth, so the own row has to drop its medal. Rows left over from
        // the first visit would make seven instead of five.
        board = [Entry(0, "B", 1200), Entry(1, "C", 1000), Entry(2, "D", 950), Entry(3, "E", 920), Entry(4, "P1", 900)];
        OpenRanking();
        Assert.Equal(2, requests);
        Assert.Equal(5, Rows().Length);
        Assert.Equal("5 name-P1 900 -", Show(Rank.myRankItem!));
        Assert.Equal("1 name-B 1200 1", Rows()[0]);
    }

    [Fact]
    public void AFailedOrEmptyAnswerLeavesTheLastRowsAndTheOwnRowAsTheyWere()
    {
        board = [Entry(0, "A", 900), Entry(1, "P1", 700)];
        OpenLobby();
        OpenRanking();
        // Held as text, so later changes to the row objects cannot alter it.
        var before = Rows();
        Leave();

        Backend.Failing.Add("GetLeaderboardAroundPlayer");
        OpenRanking();
        Assert.Equal(before, Rows());
        Assert.Equal("2 name-P1 700 2", Show(Rank.myRankItem!));
        Leave();

        board = [Entry(0, "A", 950)]; // the player is not among the entries: the fixed row stays
        OpenRanking();
        Assert.Equal(new[] { "1 name-A 950 1" }, Rows());
        Assert.Equal("2 name-P1 700 2", Show(Rank.myRankItem!));
    }
}

public class RankPanelTests : LobbyFixture
{
    [Fact]
    public void TheOlderPanelSlidesItsPartsOpenCountsTheRateDownAndGrowsTwentyRowsThenCloses()
    {
        Backend.LoggedIn = true;
        StartLobby();
        Run(60);
        var panel = Find<RankPanel>("Canvas/RankPanel");
        Assert.False(panel.myPointbar!.GameObject.ActiveSelf);
        Assert.False(panel.columnLayout!.GameObject.ActiveSelf);

        panel.Open(Shell);
        // No time has been stepped since Open, so these are the starting values of the animation.
        Assert.Equal(new System.Numerics.Vector2(0.97f, 0.9f), panel.myPointbar.AnchorMin);
        Assert.False(panel.columnBarStart!.GameObject.ActiveSelf);
        var rows = panel.content!.Transform.Children;
        // The count comes first because the check for zero width would pass on an empty list.
        Assert.Equal(RankPanel.RowCount, rows.Count);
        Assert.All(rows, r => Assert.Equal(0f, ((RectTransform)r).SizeDelta.X));

        // Ends the first slide, which takes the bar's left anchor from 0.97 to 0.5. The waits add
        // up: the columns and the rate are checked about 3 s after opening, the rows at about 5.5
        // s.
        Host.StepSeconds(0.55);
        Assert.Equal(0.5f, panel.myPointbar.AnchorMin.X, 3);
        Host.StepSeconds(2.5); // the columns are out and the rate has counted down to its target
        Assert.True(panel.columnLayout.GameObject.ActiveSelf);
        Assert.Equal(0.03f, panel.columnBarEnd!.AnchorMin.X, 3);
        Assert.Equal(0.755f, panel.columnBarEnd.AnchorMax.Y, 3);
        Assert.Equal("50%", panel.rateText!.Content);
        Host.StepSeconds(2.5);
        float width = ((RectTransform)panel.content.Transform).Rect.Width;
        // Rows start at width 0, so without this check a content area of width 0 would let the
        // comparison pass with nothing grown.
        Assert.True(width > 0);
        Assert.All(rows, r => Assert.Equal(width, ((RectTransform)r).SizeDelta.X, 1));

        Tap(panel.closeButton!);
        // The test adds no wait after the close tap, so the parts must be hidden by the time Tap
        // returns.
        Assert.False(panel.myPointbar.GameObject.ActiveSelf);
        Assert.False(panel.columnBarEnd.GameObject.ActiveSelf);
    }
}
