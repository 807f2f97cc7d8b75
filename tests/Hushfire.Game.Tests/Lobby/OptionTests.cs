/*
 * Drives the lobby's option screen through simulated taps and stepped time, then checks what is
 * drawn against what the options hold. Most tests enter through OpenOptions, which sets the
 * backend login state, starts the lobby and opens the screen. Options then reaches the layout
 * through the current Shell, and Stored runs the option load again and returns its result.
 * Addresses the screen opens land in a list. The order matters: login state before StartLobby, and
 * time stepped after a tap wherever an animation has to finish before the next check.
 */
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Lobby;

public class OptionTests : LobbyFixture
{
    readonly List<string> opened = new();

    /// <summary>
    /// Runs once per test case, because xUnit builds a new instance for each, so the list starts
    /// empty. Using Add as the opener records the addresses in the order they were tapped.
    /// </summary>
    public OptionTests() => Device.UrlOpener = opened.Add;

    /// <summary>
    /// Evaluated on each use, so after a second StartLobby it follows whatever Shell holds by then.
    /// The cast throws if the layout is of another type.
    /// </summary>
    OptionLayout Options => (OptionLayout)Shell.optionLayout!;

    /// <summary>
    /// LoggedIn is set first so that the lobby already starts with it. The 60 runs and the full
    /// second let start-up settle before the tap, and 0.6 s covers the opening movement. The
    /// closing assertion makes a failed opening show up here rather than as a puzzling failure in
    /// the calling test.
    /// </summary>
    void OpenOptions(AuthTypes stored = AuthTypes.AuthType_Guest, bool online = true)
    {
        Backend.LoggedIn = online;
        StartLobby(stored);
        Run(60);
        Host.StepSeconds(1);
        Tap(Shell.optionButton!);
        Host.StepSeconds(0.6);
        Assert.True(Options.IsOpen);
    }

    /// <summary>
    /// Reads what is drawn, not the option behind it: a switch counts as on when the "On" child of
    /// its board is active.
    /// </summary>
    static bool Shows(Button button) => button.Transform.Find("Board/On")!.GameObject.ActiveSelf;

    /// <summary>
    /// Loads again on each call and takes GameOptionData afterwards, so a test compares with what
    /// the load left there rather than with an object fetched before the tap.
    /// </summary>
    static SniperKit.GameOptionDatas Stored()
    {
        var file = SniperKit.LocalFile.Instance!;
        file.GameOptionLoad();
        return file.GameOptionData;
    }

    public static TheoryData<string> Switches => new() { "haptic", "bgm", "sound" };

    [Theory]
    [MemberData(nameof(Switches))]
    public void ASwitchFlipsItsOptionStoresItAtOnceAndRedraws(string which)
    {
        OpenOptions();
        // Pairs the button with a reader for its flag. The cast on the first arm gives the switch
        // a delegate type to which the other two lambdas can convert. Any name besides "haptic"
        // and "bgm" falls through to the sound effects.
        var (button, read) = which switch
        {
            "haptic" => (Options.hapticButton!, (Func<SniperKit.GameOptionDatas, bool>)(o => o.isHaptic)),
            "bgm" => (Options.bgmButton!, o => o.isBGM),
            _ => (Options.soundEffectButton!, o => o.isSoundEffect),
        };
        // The sequence is on, off, on, so the option has to start out true. The test adds no wait
        // of its own between a tap and its checks: the stored flag and the On and Off children
        // must have changed by the time Tap returns.
        Assert.True(read(Stored()));
        Assert.True(Shows(button));
        Tap(button);
        Assert.False(read(Stored()));
        Assert.False(Shows(button));
        Assert.True(button.Transform.Find("Board/Off")!.GameObject.ActiveSelf);
        Tap(button);
        Assert.True(read(Stored()));
        Assert.True(Shows(button));
    }

    [Fact]
    public void TheMusicSwitchStopsAndRestartsTheLobbyMusicAndTheChoiceOutlivesARestart()
    {
        OpenOptions();
        // Good only until the restart; the checks after it go through LobbySound.Instance again,
        // as this source was taken from the first lobby.
        var music = LobbySound.Instance!.soundBGM!;
        Assert.True(music.IsPlaying);
        Tap(Options.bgmButton!);
        Assert.False(music.IsPlaying);

        // Starts again without touching the options, so silent music and a switch drawn as off can
        // only come from what the earlier tap left behind.
        StartLobby();
        Run(60);
        Host.StepSeconds(1);
        Assert.False(LobbySound.Instance!.soundBGM!.IsPlaying);
        Tap(Shell.optionButton!);
        Host.StepSeconds(0.6);
        Assert.False(Shows(Options.bgmButton!));
        Tap(Options.bgmButton!);
        Assert.True(LobbySound.Instance!.soundBGM!.IsPlaying);
    }

    [Fact]
    public void TheLayoutShowsThePlayerIdTheVersionAndEveryLanguageWithTheStoredOneChosen()
    {
        OpenOptions();
        Assert.Equal("P1", Options.idContext!.Content);
        // Anchored at both ends: "ver 1.2.3" passes, while "ver 1.2" or an added suffix fails.
        Assert.Matches(@"^ver \d+\.\d+\.\d+$", Options.verContext!.Content);
        var names = Options.languageRoot!.Children.Select(c => c.GameObject.Name).ToArray();
        // Compares in order, so a missing language and a changed order both fail. The count of 15
        // below catches a table that loaded short, where the two sides would still agree.
        Assert.Equal(TableManager.Instance!.languageDatas.Select(l => l.languageName), names);
        Assert.Equal(15, names.Length);
        Assert.Equal("English", Options.languageButtonText!.Content);
        Assert.False(Options.accountButton!.GameObject.ActiveSelf);

        Options.Close(BaseLayout.LayoutMovement.None); // reopening builds the list again, not twice
        Host.StepSeconds(0.6);
        Options.Open(BaseLayout.LayoutMovement.None, default);
        Host.Step();
        Assert.Equal(15, Options.languageRoot.ChildCount);
    }

    [Fact]
    public void ChoosingALanguageSavesItRefreshesTheTextsAndClosesTheListAfterAQuarterSecond()
    {
        OpenOptions();
        Tap(Options.languageButton!);
        // Slightly longer than the quarter-second movement, so the checks see its end state: Main
        // squeezed to an x scale of 0 while the list is up, and back at 1 once the list has gone.
        Host.StepSeconds(0.3);
        var panel = Options.languagePanel!;
        Assert.True(panel.ActiveSelf);
        var english = Options.languageRoot!.Find("English")!;
        Assert.True(english.Find("Select")!.GameObject.ActiveSelf);
        Assert.Equal(0f, Options.Transform.Find("Main")!.LocalScale.X, 3);
        // Kept from before the choice. Afterwards the text must differ from this and equal a newly
        // computed GetLevelTitle, which shows it was redrawn in the new language and not just
        // changed or blanked.
        var title = Shell.textNickName!.Content;

        // The language, the stored value and the button text are checked straight after this tap,
        // the hidden panel only 0.3 s later: the choice takes effect before the list has finished
        // closing.
        Tap(Options.languageRoot.Find("Korean")!.GameObject);
        Assert.Equal("Korean", LocalisationSystem.language);
        Assert.Equal("Korean", Stored().language);
        Assert.Equal("한국어", Options.languageButtonText!.Content);
        Host.StepSeconds(0.3);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, Options.Transform.Find("Main")!.LocalScale.X, 3);
        Assert.NotEqual(title, Shell.textNickName.Content);
        Assert.Equal(GlobalFunc.GetLevelTitle(), Shell.textNickName.Content);

        Tap(Options.languageButton!); // the stored language is the one marked
        Host.StepSeconds(0.3);
        Assert.True(Options.languageRoot.Find("Korean")!.Find("Select")!.GameObject.ActiveSelf);
        Assert.False(Options.languageRoot.Find("English")!.Find("Select")!.GameObject.ActiveSelf);
    }

    // every localised caption under the canvas that is shown now, with its key
    static List<(string key, Text text)> ShownCaptions() =>
        GameObject.Find("Canvas")!.GetComponentsInChildren<TextLocaliserUI>()
            .Select(l => (l.key, l.GetComponent<Text>()!)).ToList();

    /// <summary>
    /// Each row gives the expected home caption and stage text. The Arabic ones are written as
    /// unshaped base letters, which is why the comparisons go through ArabicShaping.
    /// </summary>
    [Theory]
    [InlineData("Korean", "홈", "스테이지 1 - 1")]
    [InlineData("Russian", "ГЛАВНАЯ", "УРОВЕНЬ 1 - 1")]
    [InlineData("Japanese", "ホーム", "ステージ 1 - 1")]
    [InlineData("Arabic", "\u0627\u0644\u0631\u0626\u064A\u0633\u064A\u0629", "\u0627\u0644\u0645\u0631\u062D\u0644\u0629 1 - 1")]
    public void ChoosingALanguageRedrawsTheWholeLobbyInItAndTheNextStartOpensInIt(string language, string home, string stage)
    {
        OpenOptions();
        Tap(Options.languageButton!);
        Host.StepSeconds(0.3);
        Tap(Options.languageRoot!.Find(language)!.GameObject);
        Host.StepSeconds(0.3);

        // Called on the option screen, on the main layout and after a restart; it looks up Canvas
        // and Shell on each call, so the last round sees the restarted lobby. Captions are
        // compared with LocalisationSystem by key, and the home caption also with the literal from
        // the test data, because a wrong text in the table would satisfy the first check.
        void AllIn()
        {
            var shown = ShownCaptions();
            // Assert.All passes on an empty list, so a minimum count is needed for the next check
            // to mean anything.
            Assert.True(shown.Count >= 9, $"{shown.Count} captions");
            Assert.All(shown, c => Assert.Equal(LocalisationSystem.Get(c.key), c.text.Content));
            // Both sides are brought to their drawn form first, the literal by Fix and the content
            // by ForDisplay. For Arabic, the drawn runs are then joined and sent through
            // ForDisplay once more: if that changes nothing, they were already shaped.
            Assert.Equal(ArabicShaping.Fix(home), ArabicShaping.ForDisplay(Shell.homeButton!.Transform.Find("Text")!.GetComponent<Text>()!.Content));
            // nothing drawn keeps plain Arabic letters: every caption reaches the screen shaped
            if (language == "Arabic")
                Assert.All(GameObject.Find("Canvas")!.GetComponentsInChildren<Text>(), t =>
                    Assert.Equal(string.Concat(t.Runs.Select(r => r.Text)), ArabicShaping.ForDisplay(string.Concat(t.Runs.Select(r => r.Text)))));
        }
        AllIn();
        // AllIn would not notice if the option screen's own captions were absent from its list, so
        // one of them is checked by name.
        Assert.Equal(LocalisationSystem.Get("ID_LOBBY_HAPTICS"), Options.hapticButton!.Transform.Find("Text")!.GetComponent<Text>()!.Content);
        Tap(Shell.homeButton!);
        Host.StepSeconds(1);
        AllIn();
        Assert.Equal(ArabicShaping.Fix(stage), ArabicShaping.ForDisplay(Shell.mainLayout!.stageText!.Content));

        StartLobby();
        Run(60);
        Host.StepSeconds(1);
        Assert.Equal(language, Stored().language);
        AllIn();
    }

    [Fact]
    public void LeavingTheLayoutWithTheCreditsShownClosesThemAndTheBodyIsWholeNextTime()
    {
        OpenOptions();
        Tap(Options.buttonCredit!);
        Host.StepSeconds(0.3);
        Assert.True(Options.creditPanel!.ActiveSelf);
        Assert.Equal(0f, Options.Transform.Find("Main")!.LocalScale.X, 3);

        // Leaves while Main is still at x scale 0. The home button must both hide the credits and
        // lead to Main's scale being restored, or the next visit would open on a squeezed body.
        Tap(Shell.homeButton!);
        Assert.False(Options.creditPanel.ActiveSelf);
        Host.StepSeconds(1);
        Tap(Shell.optionButton!);
        Host.StepSeconds(0.6);
        Assert.Equal(1f, Options.Transform.Find("Main")!.LocalScale.X, 3);
        Assert.False(Options.creditPanel.ActiveSelf);

        Tap(Options.buttonCredit!); // and its own close button hides it
        Host.StepSeconds(0.3);
        Tap(Options.creditPanel.Transform.Find("CloseButton")!.GameObject);
        Host.StepSeconds(0.3);
        Assert.False(Options.creditPanel.ActiveSelf);
        Assert.Equal(1f, Options.Transform.Find("Main")!.LocalScale.X, 3);
    }

    [Fact]
    public void ThePageButtonsOpenTheConfiguredAddresses()
    {
        OpenOptions();
        Tap(Options.buttonPrivacy!);
        Tap(Options.buttonTermsofService!);
        // Sequence equality covers order and count, so each tap must open just one address.
        Assert.Equal(new[] { Options.privacyUrl, Options.termsOfServiceUrl }, opened);
        Assert.All(opened, u => Assert.StartsWith("https://", u));
    }

    /// <summary>
    /// A null key means that no message box may open; otherwise the key names the text expected in
    /// it.
    /// </summary>
    public static TheoryData<ConnectPanel.ConnectResult, string?> LinkResults => new()
    {
        { ConnectPanel.ConnectResult.ConnectResult_Success, "ID_OPTION_CONNECT_SUCCESS" },
        { ConnectPanel.ConnectResult.ConnectResult_AuthFail, "ID_OPTION_CONNECT_AUTHFAIL" },
        { ConnectPanel.ConnectResult.ConnectResult_LinkFail, "ID_OPTION_CONNECT_FAILED" },
        { ConnectPanel.ConnectResult.ConnectResult_LinkAlready, "ID_OPTION_CONNECT_ALREADY" },
        { ConnectPanel.ConnectResult.ConnectResult_Exit, null },
        { ConnectPanel.ConnectResult.ConnectResult_None, null },
    };

    [Theory]
    [MemberData(nameof(LinkResults))]
    public void TheLinkPanelsAnswerShowsItsMessage(ConnectPanel.ConnectResult result, string? key)
    {
        OpenOptions();
        Tap(Options.connectButton!);
        var link = Options.connectPanel!;
        Assert.True(link.IsShown);
        // Closing the panel directly with a result stands in for a finished link attempt, so no
        // sign-in has to run.
        link.Close(result);
        var box = Shell.popup!;
        Assert.Equal(key != null, box.GameObject.ActiveSelf);
        if (key != null) Assert.Equal(LocalisationSystem.Get(key), box.message!.Content);
    }

    public static TheoryData<AuthTypes, bool, string> LinkAsked => new()
    {
        // stored login kind, backend logged in -> the message the link button gives instead of the panel
        { AuthTypes.AuthType_Google, true, "ID_OPTION_CONNECT_ALREADY" },
        { AuthTypes.AuthType_PlayGame, true, "ID_OPTION_CONNECT_ALREADY" },
        { AuthTypes.AuthType_Offline, false, "ID_LOBBY_LOGIN_003" },
    };

    /// <summary>
    /// These rows are the refusals. A guest with a live login, the default of OpenOptions, does get
    /// the panel, as TheLinkPanelsAnswerShowsItsMessage asserts.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinkAsked))]
    public void OnlyALoggedInGuestGetsTheLinkPanelAndAnOfflinePlayerIsAskedToSignIn(AuthTypes stored, bool online, string key)
    {
        OpenOptions(stored, online);
        Tap(Options.connectButton!);
        Assert.False(Options.connectPanel!.IsShown);
        Assert.Equal(LocalisationSystem.Get(key), Shell.popup!.message!.Content);
    }

    public static TheoryData<AuthTypes> Logouts => new() { AuthTypes.AuthType_Guest, AuthTypes.AuthType_Google };

    [Theory]
    [MemberData(nameof(Logouts))]
    public void LogoutAsksThenForgetsTheSessionKeepsTheGuestIdClosesEveryLayoutAndOffersTheSignIn(AuthTypes stored)
    {
        OpenOptions(stored);
        // Taken before the logout for comparison: the login kind must fall back to None while this
        // id stays the same.
        var guestId = AuthService.Instance.PlayFabCustomID;
        Tap(Options.logoutButton!);
        var box = Shell.popup!;
        Assert.Equal(LocalisationSystem.Get("ID_OPTION_LOGOUT_DESC"), box.message!.Content);
        Assert.True(BackendClient.IsClientLoggedIn()); // nothing happens before the answer
        // The extra 0.1 s puts the tap on Yes clear of the time in which the popup does not react.
        Host.StepSeconds(Popup.InertSeconds + 0.1);
        Tap(box.yesButton!);
        Assert.False(BackendClient.IsClientLoggedIn());
        Assert.Equal((int)AuthTypes.AuthType_None, AuthService.Instance.PlayFabAuthType);
        Assert.Equal(guestId, AuthService.Instance.PlayFabCustomID);
        Assert.True(Auth.IsShown);
        // The sign-in has to be up right after the answer, but the layouts are given a second to
        // close before they are checked.
        Host.StepSeconds(1);
        Assert.False(Options.IsOpen);
        Assert.False(Shell.mainLayout!.IsOpen);
    }
}
