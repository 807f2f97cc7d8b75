/*
 * Checks which path the lobby's start-up takes for a given login kind, session, device and
 * first-run flag, and what happens when a login fails. Each test sets the fake backend's state,
 * calls StartLobby and runs frames until the loading is over. The outcome is read from the
 * workflows begun, the page views, the active scene and the stage and weapon held by StageManager.
 * A first run goes straight to stage 1, while other starts end in the open lobby.
 */
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Lobby;

public class LobbyStartTests : LobbyFixture
{
    /// <summary>
    /// Tails for NineSteps, each with its own leading comma because they are appended to it. A
    /// first run ends before the progressive rewards are fetched, so its tail is shorter.
    /// </summary>
    const string Lobby = ",FunctionCallWorkflow,RecvProgressiveRewardsWorkflow";
    const string FirstStage = ",FunctionCallWorkflow";

    /// <summary>
    /// A login workflow begins only when there is no session and the stored kind is not offline.
    /// With no stored kind, play-games on the device decides between a Google and a guest login,
    /// and only those rows log page views. On a first run login_complete is absent, as the lobby is
    /// not entered.
    /// </summary>
    public static TheoryData<AuthTypes, bool, bool, bool, string, string> Decisions => new()
    {
        // stored kind, logged in, play-games on the device, first run -> workflows begun, page views
        { AuthTypes.AuthType_None, false, false, true, "PlayFabLoginWithGuestWorkflow," + NineSteps + FirstStage, "login_start,login_success" },
        { AuthTypes.AuthType_None, false, true, false, "GPGSLoginWorkflow,PlayFabLoginWithGoogleWorkflow," + NineSteps + Lobby, "login_start,login_success,login_complete" },
        { AuthTypes.AuthType_Guest, false, false, false, "PlayFabLoginWithGuestWorkflow," + NineSteps + Lobby, "" },
        { AuthTypes.AuthType_Google, false, true, false, "GPGSLoginWorkflow,PlayFabLoginWithGoogleWorkflow," + NineSteps + Lobby, "" },
        { AuthTypes.AuthType_Guest, true, false, false, NineSteps + Lobby, "" },
        { AuthTypes.AuthType_PlayGame, true, true, true, NineSteps + FirstStage, "" },
        { AuthTypes.AuthType_Offline, false, true, false, NineSteps + Lobby, "" },
        { AuthTypes.AuthType_Offline, false, false, true, NineSteps + FirstStage, "" },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void TheStartUpTakesThePathItsStateCallsFor(AuthTypes stored, bool loggedIn, bool playGames, bool firstRun, string workflows, string views)
    {
        Backend.LoggedIn = loggedIn;
        // Without play-games the platform is left as it is, so those rows do not depend on a fake
        // that refuses.
        if (playGames) SocialService.PlayGames = new FakePlayGames(true);
        StartLobby(stored, firstRun);
        Run(150);
        // Compared as whole strings, so a missing, extra or reordered workflow fails the row.
        Assert.Equal(workflows, Began());
        Assert.Equal(views, string.Join(",", PageViews));
        if (firstRun)
        {
            Assert.Equal("Stage_Town", SceneManager.ActiveScene?.Name);
            Assert.Equal("1", StageManager.Instance!.stageData!.name);
            // The start-up clears the flag itself, which is what keeps the next start from taking
            // this branch again.
            Assert.False(SniperKit.LocalFile.Instance!.isFirstFile);
        }
        else
        {
            Assert.Equal("LobbyScene", SceneManager.ActiveScene?.Name);
            Assert.True(Shell.mainLayout!.IsOpen);
        }
        Assert.False(Auth.IsShown);
        Assert.Equal("", string.Join("\n", Logs.Errors));
    }

    [Theory]
    [InlineData(true, "AWP", 3)]   // logged in: the equipped weapon at its stored level
    [InlineData(false, "AWP", 1)]  // offline: "AWP" at level 1
    public void TheFirstRunStartsStageOneWithTheEquippedWeapon(bool online, string weapon, int level)
    {
        // The stored level 3 is present in both rows, so the offline row shows that the inventory
        // is not consulted there.
        Backend.Inventory = [Online.FakeBackendClient.Weapon("AWP", "3")];
        StartLobby(online ? AuthTypes.AuthType_Guest : AuthTypes.AuthType_Offline, firstRun: true);
        Run(150);
        Assert.Equal(weapon, StageManager.Instance!.weaponData!.categoryID);
        Assert.Equal(level, StageManager.Instance.weaponData.level);
        Assert.Equal("Stage_Town", SceneManager.ActiveScene?.Name);
    }

    [Fact]
    public void TheFirstRunBranchIsTakenOnceAndTheNextLobbyOpensTheShell()
    {
        StartLobby(AuthTypes.AuthType_Offline, firstRun: true);
        Run(150);
        Assert.Equal("Stage_Town", SceneManager.ActiveScene?.Name);
        // Loads the scene directly, since StartLobby would write isFirstFile itself and hide
        // whether the first start had cleared it.
        Host.LoadScene("LobbyScene");
        Run(150);
        Assert.Equal("LobbyScene", SceneManager.ActiveScene?.Name);
        Assert.True(Shell.mainLayout!.IsOpen);
    }

    /// <summary>
    /// The text is split at the colon into weapon and level, and an empty text means an empty
    /// inventory. A level of 0 marks the rows that expect the fallback, the AWP at level 1; the
    /// last row shows that a valid level 4 is kept.
    /// </summary>
    [Theory]
    [InlineData("", 0)]              // weapon not in the inventory
    [InlineData("AWP:", 0)]          // no readable level
    [InlineData("AWP:99", 0)]        // a level the table does not have
    [InlineData("AWP:4", 4)]
    public void AnEquippedWeaponThatCannotBeFoundFallsBackToTheStarterRifle(string item, int level)
    {
        Backend.Inventory = item.Length == 0 ? [] : [Online.FakeBackendClient.Weapon(item.Split(':')[0], item.Split(':')[1])];
        StartLobby(AuthTypes.AuthType_Guest, firstRun: true);
        Run(150);
        Assert.Equal("AWP", StageManager.Instance!.weaponData!.categoryID);
        Assert.Equal(level == 0 ? 1 : level, StageManager.Instance.weaponData.level);
    }

    [Fact]
    public void AGooglePlayerOnADeviceWithoutPlayGamesIsNotTurnedIntoAGuest()
    {
        // No play-games platform is installed here, so the Google sign-in cannot succeed. The
        // start must show the login panel and keep the stored kind, where falling back to a guest
        // would put the player on another account.
        StartLobby(AuthTypes.AuthType_Google);
        Assert.True(RunUntil(() =>
        {
            Thread.Sleep(1); // the sign-in answers from a worker thread
            return Auth.IsShown;
        }));
        Assert.DoesNotContain("PlayFabLoginWithGuestWorkflow", Began());
        Assert.True(Auth.IsShown);
        Assert.Contains("GoogleSignInRequired", Auth.StatusLines);
        Assert.Equal((int)AuthTypes.AuthType_Google, AuthService.Instance.PlayFabAuthType);
    }

    [Fact]
    public void AFailedLoginAsksAgainAndClosingThePanelOffersOfflinePlay()
    {
        // With no stored kind and no play-games the start chooses a guest login, which is the call
        // made to fail here.
        Backend.Failing.Add("LoginWithCustomID");
        StartLobby(AuthTypes.AuthType_None);
        Run(10);
        var box = Shell.popup!;
        Assert.True(box.GameObject.ActiveSelf);
        Assert.Equal(LocalisationSystem.Get("ID_LOBBY_LOGIN_004"), box.message!.Content);
        // The popup does not react to taps during its first InertSeconds, so the test waits
        // slightly longer. The same popup object is used again below with another text, and the
        // wait is needed again.
        Host.StepSeconds(Popup.InertSeconds + 0.1);
        Tap(box.okButton!);
        Assert.True(Auth.IsShown);
        Host.StepSeconds(1);
        Tap(Auth.exitButton!);
        Assert.Equal(LocalisationSystem.Get("ID_LOBBY_LOGIN_002"), box.message!.Content);
        Host.StepSeconds(Popup.InertSeconds + 0.1);
        Tap(box.yesButton!);
        Run(150);
        Assert.Equal((int)AuthTypes.AuthType_Offline, AuthService.Instance.PlayFabAuthType);
        Assert.True(Shell.mainLayout!.IsOpen);
        // No login_success appears, yet the lobby is entered and login_complete logged, because
        // the player chose offline play.
        Assert.Equal("login_start,login_fail,login_fail,login_complete", string.Join(",", PageViews));
    }
}
