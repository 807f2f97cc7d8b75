/*
 * Plays one long shop session against a BackendService that runs in the test process on a SQLite
 * store, so purchases, upgrades and ranks are worked out by the service and not scripted. The
 * constructor prepares a private copy of the title data and installs the client before any scene
 * loads. The test then buys, upgrades and equips the rifle, wins a stage with it and compares the
 * ranking before and after. Each step builds on the state the one before left behind, so their
 * order cannot be changed. Until waits for answers and scene changes, while the fixed 0.6-second
 * steps cover layout and popup animations.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Hushfire.Backend;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Lobby;

/// <summary>The shop through the backend embedded in the game, played as a player would through the lobby's buttons.</summary>
public class ShopRoundTripTests : GameTest
{
    /// <summary>
    /// Kept as a field because the rival's calls go straight to the service, without passing
    /// through the game's client.
    /// </summary>
    readonly BackendService service;
    readonly GameBackendClient client;

    public ShopRoundTripTests()
    {
        // the title as shipped, with starting gold enough for the rifle and two upgrades
        var dir = Path.Combine(DataDir, "title");
        // The files are copied first and only the copy is edited, so the game's own title data
        // stays as it is for other tests.
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(Path.Combine(Content.Root, "backend")))
            File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        var title = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "title.json")))!;
        // The rifle costs 2000 and the two upgrades 400 and 800, 3200 together, so 4000 is enough
        // for all three.
        title["startingBalances"]!["GD"] = 4000;
        File.WriteAllText(Path.Combine(dir, "title.json"), title.ToJsonString());

        var content = TitleContent.Load(dir);
        service = new BackendService(BackendStore.Sqlite(Path.Combine(DataDir, "backend.db")), content);
        client = new GameBackendClient(new EmbeddedTransport(service), InUpdateEventExecutor.ExecuteInUpdate, content.TitleId);
        // The game reaches its backend through this static instance, so it has to be in place
        // before the lobby scene loads and logs in.
        BackendClient.Instance = client;
    }

    /// <summary>
    /// Steps the game until the condition holds, and fails with the awaited thing and the logged
    /// errors if it does not. The limit passed on is 30 for each second asked for, so 3600 by
    /// default.
    /// </summary>
    void Until(Func<bool> done, string what, int seconds = 120) =>
        Assert.True(RunUntilAnswered(done, 30 * seconds, 1), "waited for " + what + "\n" + string.Join("\n", Logs.Errors));

    /// <summary>
    /// Checks first that the target is active along with its parents, so a hidden button fails by
    /// name instead of the tap silently hitting nothing. The three frames give the scripted tap
    /// time to be handled.
    /// </summary>
    void Tap(Component target)
    {
        Assert.True(target.GameObject.ActiveInHierarchy, target.GameObject.Name + " is not shown");
        Input.Source = new ScriptedInput().Tap(1, ((RectTransform)target.Transform).WorldRect.Center);
        Host.Step(3);
    }

    /// <summary>
    /// Looked up afresh on each use, because the lobby scene is loaded a second time after the
    /// stage and brings a new shell.
    /// </summary>
    MainPanel Shell => LobbyManager.Instance!.Shell!;
    SniperKit.User Owner => UserManager.Instance!.OwnerUser;
    bool Idle => WorkflowManager.Instance!.IsComplete();

    /// <summary>Another player who has lost stage 1 once: some experience, less than a win gives.</summary>
    void ARivalWhoLostOnce()
    {
        JsonNode Call(string op, string? ticket, object request)
        {
            var answer = service.Handle(op, ticket, JsonSerializer.Serialize(request));
            Assert.Equal(200, answer.HttpCode);
            return JsonNode.Parse(answer.Body)!["data"]!;
        }
        // The login creates the account and returns the session ticket, without which the result
        // could not be credited to the rival.
        var login = Call("LoginWithCustomID", null, new { TitleId = "H5F1", CreateAccount = true, CustomId = "rival-device" });
        var ticket = (string)login["SessionTicket"]!;
        Call("ExecuteCloudScript", ticket, new { FunctionName = "GameResult", FunctionParameter = new { stageIndex = 0, success = false } });
    }

    (string place, bool medal) OwnRank()
    {
        // The place is the text itself and the medal is the child object named "1" below it, so
        // first place reads as ("1", true).
        var rank = (RankLayout)Shell.rankLayout!;
        var own = rank.myRankItem!;
        return (own.no!.Content, own.no.Transform.Find("1")!.GameObject.ActiveSelf);
    }

    void OpenRanking()
    {
        Tap(Shell.rankButton!);
        // An open layout may not have its rows yet, so this also waits for the running workflow to
        // end and for at least one row.
        Until(() => Shell.rankLayout!.IsOpen && Idle && ((RankLayout)Shell.rankLayout).Items!.ChildCount > 0, "the ranking");
    }

    [Fact]
    public void ARifleBoughtUpgradedToLevelThreeAndEquippedWinsAStageAndThePlayerClimbsTheRanking()
    {
        // The rival has to be in the ranking before the player looks at it, or there would be
        // nobody to stand below.
        ARivalWhoLostOnce();
        AuthService.Instance.PlayFabAuthType = (int)AuthTypes.AuthType_Guest;
        var file = SniperKit.LocalFile.Instance!;
        file.GameOptionLoad();
        // Set after the options are loaded, so that the load cannot overwrite it.
        file.isFirstFile = false;
        Host.LoadScene("LobbyScene");
        Until(() => LobbyManager.Instance?.Shell != null && Shell.mainLayout!.IsOpen && Idle, "the lobby");
        var streak = Shell.progressiveRewardsPanel!;
        // The popup is closed only once it is armed, otherwise the tap could come too early and
        // leave it over the lobby.
        Until(() => streak.Armed, "the check-in popup");
        Tap(streak.closeButton!);
        Host.StepSeconds(0.6);
        // Later checks subtract from the gold read here and not from 4000, so they do not depend
        // on what login itself did to the balance.
        int gold = int.Parse(Owner.GOLD, System.Globalization.CultureInfo.InvariantCulture);

        // below the rival before any win
        OpenRanking();
        Assert.Equal(("2", false), OwnRank());

        // the shop: page to the rifle and buy it
        Tap(Shell.shopButton!);
        Host.StepSeconds(0.6);
        var shop = (ShopLayout)Shell.shopLayout!;
        Assert.True(shop.IsOpen);
        Assert.Equal("AWP", shop.itemName!.Content);
        Tap(shop.nextButton!);
        Assert.Equal("Rifle", shop.itemName.Content);
        Assert.Equal("2,000", shop.buyText!.Content);
        Tap(shop.upgradeButton!);
        var reward = Shell.buyPopup!;
        Until(() => shop.InvenItem != null && reward.Armed, "the bought rifle");
        Assert.NotNull(reward.weapon!.Sprite); // the popup shows the rifle's picture
        Tap(reward);
        Host.StepSeconds(0.6);
        Assert.Equal(gold - 2000, int.Parse(Owner.GOLD, System.Globalization.CultureInfo.InvariantCulture));

        // two upgrades, each waiting for the inventory before the next tap
        foreach (var (level, cost) in new[] { (2, "400"), (3, "800") })
        {
            // The label shows the price of the next upgrade, so it moves from 400 at level 1 to
            // 800 at level 2, and to 1,600 after the loop.
            Assert.Equal(cost, shop.upgradeText!.Content);
            Tap(shop.upgradeButton!);
            Until(() => Idle && ShopLayout.LevelOf(Owner.FindInventory("Rifle")!) == level, "level " + level);
        }
        Assert.Equal("LV 3", shop.LevelUpgrade!.Transform.Find("Current")!.GetComponent<Text>()!.Content);
        Assert.Equal(gold - 2000 - 400 - 800, int.Parse(Owner.GOLD, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("1,600", shop.upgradeText!.Content);

        // equip it: the marks follow once the record is stored and loaded again
        Assert.True(shop.unequip!.ActiveSelf);
        Tap(shop.equipButton!);
        Until(() => Idle && shop.equiping!.ActiveSelf, "the equipped rifle");
        Assert.Equal("Rifle", Owner.Data!.weapon);

        // home shows the rifle, and its Play button starts the stage with the rifle at level 3
        Tap(Shell.homeButton!);
        Host.StepSeconds(0.6);
        var home = Shell.mainLayout!;
        Assert.Same(TableManager.Instance!.GetItemUI_Weapon("Rifle"), home.itemView!.Sprite);
        Tap(home.lastPlayStartButton!);
        // The active scene alone is not enough: the game mode must be alive and hold the data of
        // stage 1 before it is read.
        Until(() => SceneManager.ActiveScene?.Name == "Stage_Town" && GameMode.Instance.IsAlive() && GameMode.Instance!.stageData?.name == "1", "stage 1");
        var mode = GameMode.Instance!;
        Until(() => mode.weaponData != null, "the stage's weapon");
        Assert.Equal(("Rifle", 3), (mode.weaponData!.categoryID, mode.weaponData.level));
        var driver = StageLauncher.StartAutoplay();
        // A whole stage is played here, so the limit is raised from 120 to 200 seconds.
        Until(() => mode.resultBoard!.IsOpenComplete, "the result board", 200);
        Assert.Equal(GameMode.GameState.stage_success, mode.state);
        // The autoplay driver is removed, and a frame stepped, before the home button is tapped,
        // so that it no longer acts while the test gives its own input.
        GameObject.Destroy(driver.GameObject);
        Host.Step();
        Tap(mode.resultBoard!.homeButton!);
        Until(() => SceneManager.ActiveScene?.Name == "LobbyScene" && LobbyManager.Instance?.Shell != null && Idle, "the lobby again");
        // Whether the win also raises the player's level is left open. If the popup is up it has
        // to be dismissed, since it would be in the way of the ranking button.
        if (Shell.levelupPanel!.GameObject.ActiveSelf)
        {
            Until(() => Shell.levelupPanel.Armed, "the level-up popup");
            Tap(Shell.levelupPanel);
            Host.StepSeconds(0.6);
        }

        // the win's experience puts the player above the rival, with the first place's medal
        OpenRanking();
        Assert.Equal(("1", true), OwnRank());
        Assert.Equal("Rifle", Owner.Data!.weapon);
        Assert.Empty(Logs.Errors);
    }
}
