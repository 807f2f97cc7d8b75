/*
 * Drives the lobby shell through its buttons and checks what a player would see: layout movements,
 * the sign-in panel, the top bar, the review prompt and the drifting background camera. OpenLobby
 * is the common start: it sets the fake backend's login state, starts the lobby and lets it
 * settle. A test then taps, steps the host by a chosen number of seconds and asserts. Those waits
 * are part of what is tested, since a movement that is still running gives other positions and
 * refuses other taps than one that has ended.
 */
using System.Globalization;
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Lobby;

public class ShellTests : LobbyFixture
{
    /// <summary>
    /// The login state has to be set before StartLobby, because the start-up chain acts on it. The
    /// movement is set on the shell afterwards, so it governs the taps the test makes, and the
    /// frames and the extra second let the first layout finish opening.
    /// </summary>
    void OpenLobby(BaseLayout.LayoutMovement movement = BaseLayout.LayoutMovement.None, bool online = true)
    {
        Backend.LoggedIn = online;
        StartLobby(online ? AuthTypes.AuthType_Guest : AuthTypes.AuthType_Offline);
        Shell.layoutMovement = movement;
        Run(60);
        Host.StepSeconds(1);
    }

    RectTransform Rect(BaseLayout layout) => (RectTransform)layout.Transform;

    public static TheoryData<BaseLayout.LayoutMovement, float, float, float, float> Movements => new()
    {
        // movement -> where the opened layout starts (x, scale) and where the left one ends (x, scale)
        { BaseLayout.LayoutMovement.None, 0, 1, 0, 1 },
        { BaseLayout.LayoutMovement.Left, 1280, 1, -1280, 1 },
        { BaseLayout.LayoutMovement.Right, -1280, 1, 1280, 1 },
        { BaseLayout.LayoutMovement.CenterScale, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Movements))]
    public void ALayoutChangeMovesTheNewLayoutInAndTheOldOneOutThenHidesIt(BaseLayout.LayoutMovement movement, float startX, float startScale, float endX, float endScale)
    {
        // The same movement is used for both layouts. With Left, for example, the stage layout
        // comes in from 1280 while home goes out to -1280.
        OpenLobby(movement);
        var home = Shell.mainLayout!;
        var stages = Shell.stageSelectLayout!;
        Tap(Shell.stageButton!);
        // the tap's frames have run a little of the movement: compare with the first frame's values loosely
        Assert.True(stages.IsOpen);
        // Long enough for both movements to end, so the new layout must rest exactly at zero with
        // full scale.
        Host.StepSeconds(0.6);
        Assert.Equal(Vector2.Zero, Rect(stages).AnchoredPosition);
        Assert.Equal(1f, Rect(stages).LocalScale.X, 3);
        Assert.False(home.IsOpen);
        // A hidden layout keeps the values its movement ended on, which is why they can still be
        // read after it has closed.
        Assert.Equal(endX, Rect(home).AnchoredPosition.X, 1);
        Assert.Equal(endScale, Rect(home).LocalScale.X, 3);

        stages.Open(movement, Vector2.Zero); // straight after an open: the start of the movement
        // No frame is stepped between Open and these reads, so they see the untouched starting
        // values, such as scale 0 for CenterScale.
        Assert.Equal(startX, Rect(stages).AnchoredPosition.X, 1);
        Assert.Equal(startScale, Rect(stages).LocalScale.X, 3);
    }

    [Fact]
    public void TouchScaleGrowsFromTheTappedPointAndShrinksBackIntoIt()
    {
        OpenLobby(BaseLayout.LayoutMovement.TouchScale);
        var stages = Shell.stageSelectLayout!;
        Tap(Shell.stageButton!);
        Host.StepSeconds(0.6);
        Assert.Equal(Vector2.Zero, Rect(stages).AnchoredPosition);
        Tap(Shell.homeButton!);
        // Shorter than the 0.6 seconds used for a finished movement, so the position is caught
        // near the end of the shrink, with the scale already below a tenth.
        Host.StepSeconds(0.45);
        var from = Rect(stages).AnchoredPosition;
        Assert.True(from.X > 50 && from.Y < -200, $"shrinks toward the stage button below the centre, at {from}");
        Assert.True(Rect(stages).LocalScale.X < 0.1f);
    }

    [Fact]
    public void ALayoutStillLeavingCannotBeOpenedAgainAndTheShownOneIgnoresItsButton()
    {
        OpenLobby();
        var home = Shell.mainLayout!;
        var stages = Shell.stageSelectLayout!;
        Tap(Shell.homeButton!); // already shown
        Assert.False(stages.IsOpen);
        Tap(Shell.stageButton!);
        // No time is stepped after the previous tap, so home is still on its way out even with
        // movement None, and the tap must be ignored. The same tap works below once home has
        // closed.
        Tap(Shell.homeButton!); // home is still leaving
        Assert.True(stages.IsOpen);
        Host.StepSeconds(0.6);
        Assert.False(home.IsOpen);
        Assert.True(stages.IsOpen);
        Tap(Shell.homeButton!);
        Assert.True(home.IsOpen);
        // The lit state of a tab is the Enabled flag of its "On" image, not the active state of
        // the object.
        Assert.True(Shell.homeButton!.Transform.Find("On")!.GetComponent<Image>()!.Enabled);
        Assert.False(Shell.stageButton!.Transform.Find("On")!.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void OfflineALoginBoundLayoutAsksForASignInAndYesOpensTheSignInPanel()
    {
        OpenLobby(online: false);
        // The handler is called directly with a touch position. Offline it must end in the message
        // box instead of opening the shop.
        Shell.OnClickShopButton(Vector2.Zero);
        var box = Shell.popup!;
        Assert.True(box.GameObject.ActiveSelf);
        Assert.Equal(LocalisationSystem.Get("ID_LOBBY_LOGIN_003"), box.message!.Content);
        // Waits past the popup's inert time with a tenth of a second to spare, so that the tap on
        // Yes counts.
        Host.StepSeconds(Popup.InertSeconds + 0.1);
        Tap(box.yesButton!);
        Assert.True(Auth.IsShown);
        Host.StepSeconds(1); // the message box is gone
        Assert.False(Shell.mainLayout!.IsOpen);
        // Reading the property twice must give the same object. Two nulls would pass this check as
        // well, so the NotNull after it is needed.
        Assert.Same(Auth.Background, Auth.Background);
        Assert.NotNull(Auth.Background);

        Tap(Auth.guestButton!); // signing in runs the whole chain again and opens home
        Run(80);
        Assert.True(Shell.mainLayout!.IsOpen, Began());
        Assert.Equal((int)AuthTypes.AuthType_Guest, AuthService.Instance.PlayFabAuthType);
    }

    [Fact]
    public void APanelReopenedWhileClosingKeepsItsBackgroundAndOneClosedGoesWithIt()
    {
        OpenLobby();
        Auth.Open(_ => { });
        var background = Auth.Background;
        Assert.NotNull(background);
        // One sibling index lower means the background is drawn directly behind the panel.
        Assert.Equal(Auth.Transform.GetSiblingIndex() - 1, background!.Transform.GetSiblingIndex());
        Assert.Equal(((RectTransform)GameObject.Find("Canvas")!.Transform).WorldRect, ((RectTransform)background.Transform).WorldRect); // the whole screen
        Auth.Close();
        // Stops partway through the closing. The full second after the reopening would have let
        // that closing finish, so a living, opaque background shows that it was abandoned.
        Host.StepSeconds(0.3);
        Auth.Open(_ => { });
        Host.StepSeconds(1);
        Assert.True(Auth.IsShown);
        Assert.Same(background, Auth.Background);
        Assert.Equal(1f, background.GetComponent<Image>()!.Alpha, 3);
        Auth.Close();
        Host.StepSeconds(0.6);
        Assert.False(Auth.IsShown);
        // The local still holds a reference after the object is destroyed, so a null check would
        // not do here.
        Assert.False(background.IsAlive());
    }

    [Fact]
    public void TheFacadeDoesNothingOnceTheLobbyIsGone()
    {
        OpenLobby();
        // Kept in a local so that its methods can still be called after the scene that held it has
        // been replaced.
        var lobby = LobbyManager.Instance!;
        Host.LoadScene("SampleScene");
        Host.Step(2);
        Assert.Null(lobby.Shell);
        lobby.OpenPopup(Popup.PopupType.OK, "x", null, null);
        lobby.UpdateVirtualCurrencys();
        lobby.UpdateNickName();
        lobby.UpdateLevel();
        lobby.ChangeLanguage();
        lobby.CheckReview();
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void TheTopBarShowsTheProfile()
    {
        // Set before the lobby opens, because the profile is loaded while it starts.
        Backend.Balances["GD"] = 1234567;
        OpenLobby();
        Assert.Equal(1234567L.ToString("n0", CultureInfo.CurrentCulture), Shell.textGold!.Content);
        Assert.Equal("LV : 1", Shell.textLevel!.Content);
        Assert.Equal(UserManager.Instance!.OwnerUser.GetExpInfo(), Shell.textExp!.Content);
        Assert.Equal(GlobalFunc.GetLevelTitle(), Shell.textNickName!.Content);
        Assert.Equal(0f, ((RectTransform)Shell.topLayout!.Transform).AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Counts up from zero to the lowest experience that gives the level. It needs a live
    /// UserManager, so call it after OpenLobby, and only with a level that GetLevel can reach, or
    /// the loop does not end normally.
    /// </summary>
    static int ExpForLevel(int level)
    {
        var user = UserManager.Instance!.OwnerUser;
        int exp = 0;
        while (user.GetLevel(exp) < level) exp++;
        return exp;
    }

    [Theory]
    [InlineData(5, false, false)]
    [InlineData(6, false, true)]
    [InlineData(6, true, false)]
    public void TheReviewPromptComesFromLevelSixUntilAnswered(int level, bool answered, bool shown)
    {
        OpenLobby();
        SniperKit.LocalFile.Instance!.GameOptionData.review = answered;
        UserManager.Instance!.OwnerUser.EXP = ExpForLevel(level);
        LobbyManager.Instance!.CheckReview();
        Assert.Equal(shown, Shell.reviewPopup!.ActiveSelf);
        if (!shown) return;
        // Cancelling counts as an answer too: it sets the review flag, so the second CheckReview
        // shows nothing.
        Tap(Shell.reviewPopup.Transform.Find("Card/CancelButton")!.GameObject);
        Assert.False(Shell.reviewPopup.ActiveSelf);
        Assert.True(SniperKit.LocalFile.Instance.GameOptionData.review);
        LobbyManager.Instance.CheckReview();
        Assert.False(Shell.reviewPopup.ActiveSelf);
    }

    [Fact]
    public void TheBackgroundCameraDriftsWithinItsBounds()
    {
        OpenLobby();
        var camera = Camera.Main!.Transform;
        // Taking the current drift off the position gives the centre the camera swings around,
        // whatever moment the test starts at.
        float x0 = camera.Position.X - Shell.CameraDrift;
        float far = 0;
        for (int i = 0; i < 90; i++)
        {
            Host.StepSeconds(1);
            far = Math.Max(far, Math.Abs(camera.Position.X - x0));
        }
        // The position is sampled once a second and can miss the turning point, so the lower bound
        // is looser (0.2) than the upper one (0.01).
        Assert.InRange(far, Shell.maxCameraDrift - 0.2f, Shell.maxCameraDrift + 0.01f);
    }
}
