/*
 * Covers the item catalogs and the account workflows against a fake backend. CatalogCacheTests
 * fills ServerCatalogs by hand and checks lookups, prices and whether the player can afford an
 * item. LoginTests queues one workflow at a time, with its handlers attached first because adding
 * it starts it. Backend requests are then held until Backend.Release answers them, while Google
 * and platform sign-ins answer on other threads and need frames to be stepped. Account state is
 * read back through AuthService, which keeps the guest id in the protected store.
 */
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Online;

public class CatalogCacheTests : OnlineTest
{
    ServerCatalogs Cache => ServerCatalogs.Instance!;

    /// <summary>
    /// Builds a catalog item with one price. A null code leaves the price table empty, which stands
    /// for an item that cannot be priced.
    /// </summary>
    static CatalogItem Item(string id, string? code = "GD", uint price = 500, string cls = "Sniper")
    {
        var item = new CatalogItem { ItemId = id, ItemClass = cls };
        if (code != null) item.VirtualCurrencyPrices.Add(code, price);
        return item;
    }

    [Fact]
    public void AnAnswerReplacesOnlyItsOwnCatalog()
    {
        Assert.Empty(Cache.GetCatalogList("Golds")); // before any load
        Cache.AddItem("Weapon", [Item("AWP"), Item("Rifle", cls: "Rifle")]);
        Cache.AddItem("Golds", [Item("GOLD_001", null)]);
        Assert.Equal(new[] { "AWP", "Rifle" }, Cache.GetCatalogList("Weapon").Select(i => i.ItemId));
        Assert.Equal(new[] { "Rifle" }, Cache.GetCatalogList("Weapon", "Rifle").Select(i => i.ItemId));
        // A second answer for the same catalog replaces its whole content, so AWP and Rifle
        // disappear while Golds stays as it was.
        Cache.AddItem("Weapon", [Item("M24")]);
        Assert.Equal(new[] { "M24" }, Cache.GetCatalogList("Weapon").Select(i => i.ItemId));
        Assert.Equal("GOLD_001", Cache.GetCatalogList("Golds").Single().ItemId);
        Assert.Equal("Golds", Cache.GetCatalog("GOLD_001"));
        // The lookup by id has to follow the replacement: AWP was in the first Weapon answer only.
        Assert.Null(Cache.GetCatalog("AWP"));
        // An item without a price gives 0 and an empty currency instead of failing.
        Assert.Equal((0u, ""), (Cache.GetVirtualPrice("Golds", "GOLD_001"), Cache.GetVirtualCurrency("Golds", "GOLD_001")));
        Assert.Equal((500u, "GD"), (Cache.GetVirtualPrice("Weapon", "M24"), Cache.GetVirtualCurrency("Weapon", "M24")));
    }

    // the item's price code and amount, the gold balance, whether it is affordable
    [Theory]
    [InlineData("GD", 500u, "499", true, false)]
    [InlineData("GD", 500u, "500", true, true)]
    [InlineData("GE", 5u, "9999", true, false)] // gems are 0
    [InlineData("RM", 99u, "0", true, true)] // real money does not count
    [InlineData("GD", 1u, "9999", false, false)] // an id no catalog holds
    public void IsUsePurchaseComparesTheBalance(string code, uint price, string gold, bool cached, bool affordable)
    {
        // Balances are kept as text, yet must compare as numbers against the price. A balance
        // equal to the price is enough: 500 buys an item of 500, 499 does not.
        Owner.GOLD = gold;
        // With no gems, the GE row must be refused although the gold balance is 9999, which proves
        // that the item's own currency is looked at.
        Owner.GEM = "0";
        if (cached) Cache.AddItem("Weapon", [Item("X", code, price)]);
        Assert.Equal(affordable, Cache.IsUsePurchase("X"));
    }
}

public class LoginTests : OnlineTest
{
    [Fact]
    public void GuestLoginSendsTheCustomIdAndTellsThePlayerId()
    {
        var login = new PlayFabLoginWithGuestWorkflow("guid-1");
        string? id = null;
        login.OnPlayFabAuthSuccess += p => id = p;
        Queue.Add(login, true);
        // No frame is stepped and the request is already there, so adding the workflow sends it.
        // That is why the handler is attached before the Add.
        var req = (LoginWithCustomIDRequest)Backend.Calls.Single().Request;
        Assert.Equal(("TEST", true, "guid-1"), (req.TitleId, req.CreateAccount, req.CustomId));
        Assert.Null(req.InfoRequestParameters);
        Assert.False(Queue.IsComplete()); // waits for the answer
        Backend.Release();
        Assert.Equal("P1", id);
        Assert.Equal("P1", PlayFabLoginWithGuestWorkflow.PlayFabId);
        Assert.True(Queue.IsComplete());
    }

    [Fact]
    public void LoginFailureTellsTheMessageAndNeverLogsTheCustomId()
    {
        // Has to run before the failing login, so that the error event raised by it is collected.
        var events = BackendErrorEvents();
        Backend.Failing.Add("LoginWithCustomID");
        var login = new PlayFabLoginWithGuestWorkflow("secret-guid-7");
        string? message = null;
        login.OnPlayFabAuthFailure += m => message = m;
        Queue.Add(login, true);
        Backend.Release();
        Assert.Equal("LoginWithCustomID failed", message);
        Assert.Equal(new[] { "guest_login" }, events);
        // The custom id is what opens a guest account, so it must not reach the log on the failure
        // path either.
        Assert.DoesNotContain(Logs.Lines, l => l.Contains("secret-guid-7"));
        Assert.True(Queue.IsComplete());
    }

    [Fact]
    public void TheGuestIdLivesInTheProtectedStoreAndMovesThereFromThePreferences()
    {
        var auth = AuthService.Instance;
        Assert.Equal("", auth.PlayFabCustomID);
        Assert.Equal(0, auth.PlayFabAuthType);
        // Puts the id where an earlier install would have left it. The next read of
        // PlayFabCustomID does the move itself: it returns the id, writes it to the protected
        // store and deletes the preference.
        Preferences.SetString(AuthService._PlayFabCustomIDKey, "old-install-id");
        Assert.Equal("old-install-id", auth.PlayFabCustomID);
        Assert.False(Preferences.HasKey(AuthService._PlayFabCustomIDKey));
        Assert.Equal("old-install-id", ProtectedStore.GetString(AuthService._PlayFabCustomIDKey));
        Assert.DoesNotContain(Logs.Lines, l => l.Contains("old-install-id"));
        auth.PlayFabAuthType = (int)AuthTypes.AuthType_Guest;
        // With false, a logout clears only the account kind and keeps the guest id; with true, the
        // id goes too and that guest cannot be reopened from this device's store.
        auth.ResetAuthWhenLogout(false);
        Assert.Equal((0, "old-install-id"), (auth.PlayFabAuthType, auth.PlayFabCustomID)); // the same guest opens again
        auth.ResetAuthWhenLogout(true);
        Assert.Equal("", auth.PlayFabCustomID);
    }

    [Fact]
    public void LinkingAGoogleAccountClaimedElsewhereFailsWith1011()
    {
        // Only the link request is answered with the error; null leaves any other request alone.
        Backend.Override = p => p.Request is LinkGoogleAccountRequest ? FakeBackendClient.Error("claimed", 1011) : null;
        var link = new PlayFabLinkWithGoogleWorkflow(LocalGoogleAuthCode.Make("ann"));
        BackendError? error = null;
        link.OnPlayFabLinkFailure += e => error = e;
        Queue.Add(link, true);
        Backend.Release();
        // The workflow hands on the whole error, so a caller can tell 1011 from other refusals by
        // its code.
        Assert.Equal(1011, error!.Error);
        // The link is sent without force, so an account claimed by another player is reported and
        // not taken over.
        Assert.False(((LinkGoogleAccountRequest)Backend.Calls[0].Request).ForceLink);
    }

    /// <summary>
    /// An empty component whose only use is to have something in the scene that can run a routine.
    /// </summary>
    sealed class RoutineHost : Behaviour;

    /// <summary>
    /// A play-games platform that answers with a fixed result. It counts activations, and its
    /// picture stays null until a test sets it, as with an avatar that is still downloading.
    /// </summary>
    sealed class Platform(bool answer, string name = "Ann") : ISocialPlatform
    {
        public bool IsSupported => true;
        public bool IsAuthenticated { get; set; } = true;
        public string UserName => name;
        public string AvatarUrl => "https://example.invalid/a.png";
        public Texture2D? ProfileImage { get; set; }
        public string ServerAuthCode => "code";
        public int Activations;
        public void Activate() => Activations++;
        /// <summary>
        /// Answers from a new thread, so a workflow that passed the answer straight on would be
        /// caught by the thread id check.
        /// </summary>
        public void Authenticate(Action<bool> done) => new Thread(() => done(answer)).Start();
    }

    [Fact]
    public void PlatformAnswersOnAnotherThreadReachThePanelInAFrameUpdate()
    {
        SocialService.PlayGames = new Platform(true);
        var login = new GPGSLoginWorkflow();
        var heard = new List<(bool, int)>();
        // Keeps the thread id with the answer, to be compared with the test's own thread, on which
        // the frames run.
        login.OnGPGSLoginFinished += ok => heard.Add((ok, Environment.CurrentManagedThreadId));
        Queue.Add(login, true);
        // Frames are stepped inside the wait, because the answer is delivered only by a frame
        // update; after two seconds the test fails.
        Assert.True(SpinWait.SpinUntil(() => { Host.Step(); return heard.Count > 0; }, 2000));
        Assert.Equal((true, Environment.CurrentManagedThreadId), heard.Single());
        Assert.True(Queue.IsComplete());
    }

    [Fact]
    public void ThePlatformStartsOnceAndTheAvatarReachesTheRankIconWhenItArrives()
    {
        var platform = new Platform(true);
        SocialService.PlayGames = platform;
        SocialService.Instance.InitSocial();
        SocialService.Instance.InitSocial(); // every lobby load calls it
        Assert.Equal(1, platform.Activations);

        // The routine gets no reference to this image, so it has to find it in the scene by
        // itself.
        var icon = new GameObject("RankIcon").AddComponent<Image>();
        var host = new GameObject("Lobby").AddComponent<RoutineHost>();
        host.StartRoutine(SocialService.Instance.ResetAvatarIcon());
        // The picture is still missing, so the routine must go on waiting through these frames and
        // leave the sprite empty.
        Host.Step(3);
        Assert.Null(icon.Sprite);
        var image = new Texture2D(2, 2);
        platform.ProfileImage = image;
        Host.Step(2);
        Assert.Same(image, icon.Sprite?.TextureAsset);
        Assert.Equal("https://example.invalid/a.png", SocialService.Instance.avatarURL);
    }

    [Fact]
    public void TheDesktopHasNoPlayGamesNorGameCenter()
    {
        Assert.False(SocialService.Instance.IsGPGSInstalled());
        var login = new GameCenterLoginWorkflow();
        bool? ok = null;
        login.OnGameCenterLoginFinished += b => ok = b;
        Queue.Add(login, true);
        // An unsupported platform must still answer, with false, or the queue would be stuck
        // behind the login.
        Assert.True(SpinWait.SpinUntil(() => { Host.Step(); return ok != null; }, 2000));
        Assert.False(ok);
    }

    [Theory]
    [InlineData("ann", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public async Task GoogleSignInAsksForAnAccountAndAnswersWithACodeTheBackendReads(string? typed, bool signedIn)
    {
        // The prompt is answered on a pool thread, so the result has to come back through a frame
        // here too.
        LocalGoogleSignIn.Prompt = () => Task.Run(() => typed);
        var signIn = new GoogleSignInWorkflow(AuthService.Instance.WebClientId);
        Task<GoogleSignInUser>? task = null;
        signIn.OnGoogleAuthFinished += t => task = t;
        Queue.Add(signIn, true);
        Assert.True(SpinWait.SpinUntil(() => { Host.Step(); return task != null; }, 2000));
        // The step ends for a refused account as well: an empty or null name gives a finished but
        // unsuccessful task.
        Assert.True(Queue.IsComplete());
        Assert.Equal(signedIn, task!.IsCompletedSuccessfully);
        // Awaiting an unsuccessful task would throw, and there is no code to read from it.
        if (!signedIn) return;
        var user = await task;
        Assert.True(LocalGoogleAuthCode.TryRead(user.AuthCode, out var account));
        Assert.Equal("ann", account);
        // the silent sign-in now finds the same account
        var silent = new GoogleSilentSignInWorkflow(AuthService.Instance.WebClientId);
        Task<GoogleSignInUser>? again = null;
        silent.OnGoogleAuthFinished += t => again = t;
        Queue.Add(silent, true);
        Assert.True(SpinWait.SpinUntil(() => { Host.Step(); return again != null; }, 2000));
        Assert.Equal(user.AuthCode, (await again!).AuthCode);
    }

    [Theory]
    [InlineData("Ann", true, true)]
    [InlineData("", true, false)]
    [InlineData("Ann", false, false)]
    public void ThePlayGamesNameReplacesADifferentBackendName(string platformName, bool authenticated, bool sent)
    {
        SocialService.PlayGames = new Platform(true, platformName) { IsAuthenticated = authenticated };
        SocialService.Instance.CheckDisplayName("P1");
        // The rename is sent only with a signed-in platform and a name that is not empty. The
        // request is recorded as soon as it is made, so no Release is needed.
        Assert.Equal(sent, Backend.Calls.Any(c => c.Request is UpdateUserTitleDisplayNameRequest { DisplayName: "Ann" }));
    }
}
