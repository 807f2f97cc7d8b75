/*
 * Drives the lobby's home screen and stage selection on the fake backend and checks what they show
 * and start. A test first writes stored records with Progress, then calls Open, which starts the
 * lobby and lets the fake answer the loading calls; records written later would miss that first
 * load. OpenStages then goes from home to stage selection by a tap. Stage indexes count from 0
 * across chapters of five, while labels and stage names count from 1, so index 7 reads as STAGE 2
 * - 3 and index 2 is the stage named 3.
 */
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Hushfire.Platform;
using SniperKit;
using Xunit;

namespace Hushfire.Game.Tests.Lobby;

public class HomeAndStageTests : LobbyFixture
{
    /// <summary>Records where the stages of <paramref name="cleared"/> have all three stars and <paramref name="next"/> is the next stage.</summary>
    void Progress(int next, int cleared, string rewards = "0;0;0")
    {
        // The records cover 20 stages and 4 chapters, and the claimed flags go to the first
        // chapter alone. With cleared at 2 the star total is 2 * 3 = 6. The closing loop
        // overwrites the keys these records produce and leaves the rest of the fixture's user data
        // in place.
        var user = new PublicUserData { lastClearStage = next };
        var mission = new PublicMissionData();
        for (int i = 0; i < 20; i++) mission.missionData.Add(i < cleared ? "1;1;1" : "0;0;0");
        var reward = new PublicStageMissionRewardData();
        for (int i = 0; i < 4; i++) reward.stageMissionRewardData.Add(i == 0 ? rewards : "0;0;0");
        foreach (var map in new[] { user.ToServer(), mission.ToServer(), reward.ToServer() })
            foreach (var kv in map) Backend.UserData[kv.Key] = kv.Value;
    }

    void Open(bool online = true)
    {
        // LoggedIn is set before the scene loads, so an online start finds a session and begins no
        // login workflow. Run hands out the backend's answers frame by frame; the further second
        // gives the screen time to settle.
        Backend.LoggedIn = online;
        StartLobby(online ? AuthTypes.AuthType_Guest : AuthTypes.AuthType_Offline);
        Run(60);
        Host.StepSeconds(1);
    }

    HomeLayout Home => Shell.mainLayout!;
    StageSelectLayout Select => Shell.stageSelectLayout!;

    void OpenStages()
    {
        Tap(Shell.stageButton!);
        Host.StepSeconds(0.6);
    }

    /// <summary>
    /// Index 7 gives 7 / 5 = 1 and 7 % 5 = 2, hence chapter 2, stage 3, and 99 is held to the last
    /// index, 19. Offline the stored records play no part, so the stars are 0 and the stage is the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(true, 7, 2, "6", "/60", "STAGE 2 - 3")]
    [InlineData(true, 99, 2, "6", "/60", "STAGE 4 - 5")] // past the last stage: the last one
    [InlineData(false, 7, 2, "0", "/100", "STAGE 1 - 1")]
    public void HomeShowsTheStarsAndTheNextStage(bool online, int next, int cleared, string stars, string total, string stage)
    {
        Progress(next, cleared);
        Open(online);
        Assert.Equal(stars, Home.starText1!.Content);
        Assert.Equal(total, Home.starText2!.Content);
        Assert.Equal(stage, Home.stageText!.Content);
    }

    /// <summary>
    /// The stored level 3 reaches the stage when online. Offline the same records are present, yet
    /// play starts at stage 1 with the weapon at level 1.
    /// </summary>
    [Theory]
    [InlineData(true, 2, "3", 3)]
    [InlineData(false, 2, "1", 1)]
    public void PlayStartsTheNextStageWithTheEquippedWeapon(bool online, int next, string stage, int level)
    {
        Backend.Inventory = [Online.FakeBackendClient.Weapon("AWP", "3")];
        Progress(next, next);
        Open(online);
        Tap(Home.lastPlayStartButton!);
        Host.Step(2);
        Assert.Equal(stage, StageManager.Instance!.stageData!.name);
        Assert.Equal(("AWP", level), (StageManager.Instance.weaponData!.categoryID, StageManager.Instance.weaponData.level));
        Assert.Equal("Stage_Town", SceneManager.ActiveScene?.Name);
    }

    [Fact]
    public void TheHomeAdRewardsOncePerVisit()
    {
        Backend.FunctionResults["LobbyWatchAD"] = new System.Text.Json.Nodes.JsonObject();
        Open();
        var box = Shell.popup!;
        // The close button is tapped only after the full watch time. Waiting for both the
        // LobbyWatchAD call and an idle workflow manager keeps the later asserts from running
        // while the claim is still in progress.
        void WatchAd()
        {
            Tap(Home.rewardAdButton!);
            var overlay = LocalAdNetwork.Shared.Showing!;
            Host.StepSeconds(LocalAdNetwork.Shared.WatchSeconds + 0.2);
            Tap(overlay.CloseButton!);
            Assert.True(RunUntil(() => Backend.Names.Count(n => n == "LobbyWatchAD") > 0 && !WorkflowManager.Instance!.IsWork(), 600));
            Thread.Sleep(5);
            Run(10);
        }
        WatchAd();
        Assert.Equal(1, Backend.Names.Count(n => n == "LobbyWatchAD"));
        // Still the same visit to home, so the tap must open the refusal popup and no ad.
        Tap(Home.rewardAdButton!);
        Assert.Null(LocalAdNetwork.Shared.Showing);
        Assert.Equal(LocalisationSystem.Get("ID_AD_ERROR_TWICE"), box.message!.Content);
        Host.StepSeconds(2);
        Tap(box.okButton!);
        Host.StepSeconds(1);

        OpenStages(); // a new visit of home allows another
        Tap(Shell.homeButton!);
        Host.StepSeconds(0.6);
        // The first visit's call would otherwise satisfy WatchAd's wait at once and make the count
        // below 2.
        Backend.Calls.Clear();
        WatchAd();
        Assert.Equal(1, Backend.Names.Count(n => n == "LobbyWatchAD"));
    }

    [Fact]
    public void StageSelectionLocksStagesPastTheFirstUnclearedOneAndDrawsTheLine()
    {
        Progress(next: 6, cleared: 6);
        Open();
        OpenStages();
        Assert.Equal(1, Select.CurrentChapter);
        Assert.Equal(6, Select.SelectIndex);
        var slots = Select.lobbyStageItems;
        // Index 6 lies in chapter 1, whose slots hold indexes 5 to 9. Indexes 5 and 6 are open,
        // and 7, 8 and 9 are locked.
        Assert.Equal("F,F,T,T,T", string.Join(",", slots.Select(s => s!.StageLock ? "T" : "F")));
        Assert.Equal("2 - 2", slots[1]!.textStageName!.Content);
        // Six cleared stages are indexes 0 to 5, so slot 0 has its first star lit and slot 1, the
        // stage to play next, does not.
        Assert.True(slots[0]!.clear01!.Transform.Find("On")!.GetComponent<Image>()!.Enabled);
        Assert.False(slots[1]!.clear01!.Transform.Find("On")!.GetComponent<Image>()!.Enabled);

        // the second slot is the last open one: the line fills to 0.15 over a second, again and again
        float most = 0;
        // The fill restarts, so the highest value over 40 frames is checked; a single reading
        // could fall just after a restart.
        for (int i = 0; i < 40; i++)
        {
            Host.Step();
            most = Math.Max(most, Select.drawStageLine!.FillAmount);
        }
        Assert.InRange(most, 0.13f, 0.15f);

        Tap(slots[3]!); // locked
        Assert.Equal(6, Select.SelectIndex);
        // Slot 0 of chapter 1 is index 5, and its description key counts from 1, hence
        // ID_STAGE_EX_6.
        Tap(slots[0]!);
        Assert.Equal(5, Select.SelectIndex);
        Assert.Equal(LocalisationSystem.Get("ID_STAGE_EX_6"), Select.titleDesc!.Content);
    }

    [Fact]
    public void FlippingChaptersHidesTheEndButtonsAndBeyondTheProgressNothingIsSelected()
    {
        Progress(next: 1, cleared: 1);
        Open();
        OpenStages();
        Assert.False(Select.prevButton!.GameObject.ActiveSelf);
        // Progress ends at index 1, in chapter 0, so the next chapter holds no open stage and the
        // selection becomes -1.
        Tap(Select.nextButton!);
        Assert.Equal(1, Select.CurrentChapter);
        Assert.Equal(-1, Select.SelectIndex);
        Tap(Select.startButton!);
        // A queued scene load is looked at before the active scene, so a start that was merely
        // pending would fail here too.
        Assert.Equal("LobbyScene", SceneManager.PendingLoad ?? SceneManager.ActiveScene?.Name);
        Tap(Select.nextButton!);
        Tap(Select.nextButton!);
        Assert.Equal(3, Select.CurrentChapter);
        Assert.False(Select.nextButton!.GameObject.ActiveSelf);
        Assert.True(Select.prevButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void OfflineNothingIsLockedAndTheFirstStageIsSelected()
    {
        // Progress at index 6 would open chapter 1 with locks if it were used; offline the layout
        // must ignore it.
        Progress(next: 6, cleared: 0);
        Open(online: false);
        OpenStages();
        Assert.Equal(0, Select.CurrentChapter);
        Assert.Equal(0, Select.SelectIndex);
        Assert.All(Select.lobbyStageItems, s => Assert.False(s!.StageLock));
        Tap(Select.startButton!);
        Host.Step(2);
        Assert.Equal("1", StageManager.Instance!.stageData!.name);
    }

    /// <summary>
    /// Gives one word per reward button, in order. Check is tested before Shine, so a claimed
    /// reward reads as check whatever its shine object does.
    /// </summary>
    static string Rewards(StageSelectLayout s) => string.Join(",", new[] { s.rewardButton1, s.rewardButton2, s.rewardButton3 }.Select(b =>
        b!.Transform.Find("Check")!.GameObject.ActiveSelf ? "check" : b.Transform.Find("Shine")!.GameObject.ActiveSelf ? "shine" : "-"));

    [Theory]
    [InlineData(1, "0;0;0", "1", "-,-,-")]     // 3 stars
    [InlineData(2, "0;0;0", "2", "shine,-,-")]   // 6 stars
    [InlineData(4, "1;0;0", "4", "check,shine,-")] // 12 stars, the first reward claimed
    [InlineData(5, "0;0;0", "5", "shine,shine,shine")] // 15 stars
    public void ChapterRewardsOpenAtFiveTenAndFifteenStars(int cleared, string claimed, string _, string expected)
    {
        // next is capped at 4 because index 5 already belongs to chapter 1, and the screen would
        // then open on a chapter without these stars. Four cleared stages give 12 stars and a
        // gauge of 12 / 15 = 0.8: past 5 and 10, short of 15.
        Progress(next: Math.Min(cleared, 4), cleared: cleared, rewards: claimed);
        Open();
        OpenStages();
        Assert.Equal((cleared * 3).ToString(System.Globalization.CultureInfo.InvariantCulture), Select.starText1!.Content);
        Assert.Equal(cleared * 3 / 15f, Select.stageGage!.FillAmount, 3);
        Assert.Equal(expected, Rewards(Select));
    }

    [Fact]
    public void ClaimingAChapterRewardMarksItAndShowsTheGoldOnce()
    {
        Backend.FunctionResults["UpgradeStageMissionReward"] = new System.Text.Json.Nodes.JsonObject();
        // Twelve stars with the first reward claimed leave the second, at ten stars, as the one
        // that can be claimed.
        Progress(next: 4, cleared: 4, rewards: "1;0;0");
        Open();
        OpenStages();
        Tap(Select.rewardButton2!);
        Tap(Select.rewardButton2!); // a second tap while the claim is on its way
        Run(30);
        Assert.Equal(1, Backend.Names.Count(n => n == "UpgradeStageMissionReward"));
        Assert.Equal("check,check,-", Rewards(Select));
        var popup = Shell.buyPopup!;
        Assert.True(popup.GameObject.ActiveSelf);
        // Half a second keeps the next tap inside the popup's first second, when it must not
        // close. The second that follows takes it past that limit, and 0.6 seconds cover the
        // closing.
        Host.StepSeconds(0.5);
        Assert.Equal("200", popup.goldText!.Content);
        Tap(popup);               // within its first second: ignored
        Assert.True(popup.GameObject.ActiveSelf);
        Host.StepSeconds(1);
        Tap(popup);
        Host.StepSeconds(0.6);
        Assert.False(popup.GameObject.ActiveSelf);
    }
}
