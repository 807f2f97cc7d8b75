/*
 * Checks the mission screen: the detail shown for a row, paging, and claiming a reward. The
 * constructor builds a table of twelve missions and Records stores the progress they are measured
 * against; both must be in place before OpenMissions loads the lobby. Detail folds the visible
 * parts of the detail area into one string, so a test can compare them in a single assert. Rows
 * and SelectIndex count within a page of five, not over the whole list.
 */
using Hushfire.Engine;
using Hushfire.Engine.UI;
using SniperKit;
using Xunit;

namespace Hushfire.Game.Tests.Lobby;

public class MissionTests : LobbyFixture
{
    // twelve missions, three pages; the first six each show one rule or state
    static readonly int[] Types = { 1, 2, 2, 9, 2, 2, 2, 2, 2, 2, 2, 2 };
    /// <summary>
    /// The arrays run in parallel: position i in each describes mission i. Mission 2, for example,
    /// has type 2, target 5, reward type 0, reward 250 and state 1.
    /// </summary>
    static readonly int[] Targets = { 30, 10, 5, 10, 0, 3, 10, 10, 10, 10, 10, 10 };
    static readonly int[] RewardTypes = { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
    static readonly int[] Rewards = { 100, 7, 250, 300, 400, 500, 1, 1, 1, 1, 1, 1 };
    /// <summary>
    /// As the tests use them, 0 is still running, 1 can be claimed and 2 is claimed. The array
    /// belongs to the instance because one test changes an element, and xUnit creates a new
    /// instance for each test case.
    /// </summary>
    readonly int[] states = { 0, 0, 1, 0, 0, 2, 0, 0, 0, 0, 0, 0 };

    public MissionTests()
    {
        // Runs after the fixture's constructor and so replaces its table of two missions.
        Backend.MainMissionTable = System.Text.Json.JsonSerializer.Serialize(new
        {
            mainMissionType = Types, mainMissionValue = Targets, mainMissionRewardType = RewardTypes, mainMissionRewardValue = Rewards,
        });
        Records();
        Backend.FunctionResults["UpdateMainMission"] = new System.Text.Json.Nodes.JsonObject();
    }

    /// <summary>14 stages with three stars (42 stars), seven stage wins, and the mission states.</summary>
    void Records()
    {
        // Copies the current states into the fake's data, so a change to the array has no effect
        // until this runs again.
        var mission = new PublicMissionData();
        for (int i = 0; i < 20; i++) mission.missionData.Add(i < 14 ? "1;1;1" : "0;0;0");
        var user = new PublicUserData { stageSuccess = 7 };
        var main = new PublicMainMissionData();
        main.mainMissionData.AddRange(states);
        foreach (var map in new[] { mission.ToServer(), user.ToServer(), main.ToServer() })
            foreach (var kv in map) Backend.UserData[kv.Key] = kv.Value;
    }

    MissionLayout Missions => (MissionLayout)Shell.missionLayout!;

    void OpenMissions()
    {
        // The session exists beforehand, so the start goes straight to loading the records.
        Backend.LoggedIn = true;
        StartLobby();
        Run(60);
        Host.StepSeconds(1);
        Reopen();
    }

    void Reopen()
    {
        // Also serves as the way back after a visit to home, which is how the paging test checks
        // what survives between visits.
        Tap(Shell.missionButton!);
        Host.StepSeconds(0.6);
        Assert.True(Missions.IsOpen);
    }

    static bool Shown(Component? c) => c != null && c.GameObject.ActiveSelf;

    /// <summary>The detail area: bar text and fill, check, which reward image, reward text.</summary>
    string Detail()
    {
        // A hidden bar gives the words no bar, so its stale text is not read. The image part joins
        // the numbers of the visible images, so two shown at once would read as 12 and fail the
        // comparison.
        var m = Missions;
        string bar = Shown(m.barAmount) ? $"{m.barText!.Content} {m.barAmount!.FillAmount:0.##}" : "no bar";
        string image = string.Join("", new[] { m.rewardImage01, m.rewardImage02, m.rewardImage03 }.Select((im, k) => Shown(im) ? (k + 1).ToString() : ""));
        return $"{bar} check={m.rewardCheck!.ActiveSelf} image={image} reward='{m.rewardText!.Content}'";
    }

    /// <summary>
    /// Progress is capped at the target: 42 stars against 30 show 30/30, and seven wins against 5
    /// show 5/5. The image follows the stored state and not the bar: rows 0 and 4 are full but have
    /// state 0 and show image 2, while row 2 has state 1 and shows image 1.
    /// </summary>
    public static TheoryData<int, string> Rows => new()
    {
        // row -> the detail it shows
        { 0, "30/30 1 check=False image=2 reward='100'" }, // 42 stars against 30
        { 1, "7/10 0.7 check=False image=2 reward=''" },  // a reward that is not gold keeps no other mission's text
        { 2, "5/5 1 check=False image=1 reward='250'" },
        { 3, "0/10 0 check=False image=2 reward='300'" },  // an unknown rule makes no progress
        { 4, "0/0 1 check=False image=2 reward='400'" },   // a target of nothing is reached, not divided by
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void TheSelectedRowsRuleStateAndRewardFillTheDetail(int row, string detail)
    {
        OpenMissions();
        Tap(Missions.mainMissionItems[row]);
        Assert.Equal(row, Missions.SelectIndex);
        Assert.Equal(detail, Detail());
        Assert.Equal(LobbyManager.Format("{0} - {1} {2}", LocalisationSystem.Get("ID_LOBBY_MISSION"), row + 1,
            LocalisationSystem.Get(LobbyManager.Format("ID_MAIN_MISSION_{0:D5}", row + 1))), Missions.subText!.Content);
        // Text keys count from 1: row 1 uses ID_MAIN_MISSION_00002, and its type 2 uses
        // ID_MAIN_MISSION_TYPE_03.
        Assert.Equal(LocalisationSystem.Get(LobbyManager.Format("ID_MAIN_MISSION_TYPE_{0:D2}", Types[row] + 1)), Missions.descText!.Content);
        Assert.Equal(1, Missions.mainMissionItems.Count(i => i.select!.ActiveSelf));
    }

    [Fact]
    public void TwelveMissionsPageInThreesOfFiveWithTheLastPagesEmptyRowsHiddenAndThePageKeptBetweenVisits()
    {
        // Twelve missions at five a page give pages 0, 1 and 2, the last with two rows. Mission 5
        // is row 0 of page 1.
        OpenMissions();
        Assert.False(Missions.prevButton!.GameObject.ActiveSelf);
        Assert.True(Missions.nextButton!.GameObject.ActiveSelf);
        Tap(Missions.mainMissionItems[0]); // the claimed sixth mission is on the second page
        Tap(Missions.nextButton);
        Assert.Equal(0, Missions.SelectIndex);
        Assert.Equal("no bar check=True image=3 reward='500'", Detail());
        Assert.True(Missions.mainMissionItems[0].off!.ActiveSelf == false && Missions.mainMissionItems[0].on!.ActiveSelf);
        Tap(Missions.nextButton);
        Assert.Equal(2, Missions.CurrentPage);
        Assert.False(Missions.nextButton.GameObject.ActiveSelf);
        Assert.True(Missions.prevButton.GameObject.ActiveSelf);
        Assert.Equal(new[] { true, true, false, false, false }, Missions.mainMissionItems.Select(i => i.GameObject.ActiveSelf));
        // Called directly because the button is hidden on the last page and cannot be tapped; the
        // method must hold the limit by itself.
        Missions.OnClickNextButton(); // past the last page: nothing
        Assert.Equal(2, Missions.CurrentPage);
        Missions.OnClickItem(3); // an empty row cannot be selected
        Assert.Equal(0, Missions.SelectIndex);

        // Row 1 is selected before leaving, so the final asserts show that the page is kept while
        // the selection returns to row 0.
        Tap(Missions.mainMissionItems[1]);
        Tap(Shell.homeButton!);
        Host.StepSeconds(0.6);
        Reopen();
        Assert.Equal(2, Missions.CurrentPage);
        Assert.Equal(0, Missions.SelectIndex);
    }

    [Fact]
    public void AReachedMissionsRewardIsClaimedAndShownAfterTheReloadWhileOthersSendNothing()
    {
        OpenMissions();
        int Claims() => Logs.Lines.Count(l => l.Contains("RecvUpdateMainMissionWorkflow begin"));
        // Loading the lobby already begins this workflow, so claims are counted against this
        // starting value.
        int before = Claims();
        Tap(Missions.rewardButton!); // the first mission is still running
        Tap(Missions.mainMissionItems[2]);
        Run(5);
        Assert.Equal(before, Claims());

        // The stored state is changed before the tap, so the reload after the claim reads the
        // mission as claimed.
        states[2] = 2;
        Records();
        Tap(Missions.rewardButton!);
        // The popup can be active before its amount is filled in, so both are waited for.
        Assert.True(RunUntil(() => Shell.buyPopup!.GameObject.ActiveSelf && Shell.buyPopup.goldText!.Content.Length > 0));
        Assert.Equal(before + 1, Claims());
        Assert.Contains("250", Shell.buyPopup!.goldText!.Content);
        Assert.Equal("no bar check=True image=3 reward='250'", Detail());
    }
}
