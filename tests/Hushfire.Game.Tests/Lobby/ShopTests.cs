/*
 * Tests the weapon shop, the page of gold packs and the stat bar they are drawn with or beside,
 * the first two inside a lobby on a fake backend. ShopTests scripts the catalogs and purchases,
 * opens the shop at a chosen page with OpenShop, and compares the visible state as one line of
 * text built by View. Run lets the backend answer as frames pass, while WaitFor and Release let
 * one answer through at a time, so a test can look at the shop in between. GoodsTests checks
 * sorting and picture paths directly and then through the page's rows. StatItemTests builds a bar
 * by hand and needs no lobby.
 */
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Hushfire.Game.Tests.Online;
using Xunit;

namespace Hushfire.Game.Tests.Lobby;

/// <summary>The weapon shop on the fake backend, driven through the shell's buttons.</summary>
public class ShopTests : LobbyFixture
{
    // the catalogs: two weapons that are sold, and a sniper of the gold catalog that is not
    static readonly CatalogItem Awp = Item("Weapon", "AWP", "Sniper", 0);
    /// <summary>
    /// The price that the tests on either side of the limit, 2000 and 1999 gold, rely on.
    /// </summary>
    static readonly CatalogItem Rifle = Item("Weapon", "Rifle", "Rifle", 2000);
    /// <summary>
    /// The shop lists it for its weapon class, as the third page, but offers no purchase because it
    /// comes from the other catalog.
    /// </summary>
    static readonly CatalogItem Scout = Item("Golds", "Scout", "Sniper", 900);
    /// <summary>
    /// Its class is no weapon's, so the shop leaves it out and has just three pages: AWP, Rifle and
    /// Scout.
    /// </summary>
    static readonly CatalogItem Pack = Item("Golds", "GOLD_001", "Gold", 0, """{"Value":"1000","Image":"Sprites/Gold/gold_001.png"}""");

    /// <summary>
    /// A price of 0 leaves the item without any "GD" entry, which is not the same as an entry of
    /// zero. The id doubles as the display name.
    /// </summary>
    static CatalogItem Item(string catalog, string id, string cls, uint price, string? custom = null)
    {
        var item = new CatalogItem { ItemId = id, ItemClass = cls, CatalogVersion = catalog, DisplayName = id, CustomData = custom };
        if (price > 0) item.VirtualCurrencyPrices["GD"] = price;
        return item;
    }

    /// <summary>
    /// Puts a handler in front of the one the fixture installed. Catalog requests are answered
    /// here, and everything else is passed on to the earlier handler.
    /// </summary>
    public ShopTests()
    {
        var logins = Backend.Override;
        Backend.Override = p =>
        {
            if (p.Request is GetCatalogItemsRequest r)
                return new GetCatalogItemsResult { Catalog = r.CatalogVersion == "Weapon" ? [Awp, Rifle] : [Pack, Scout] };
            if (p.Request is PurchaseItemRequest buy)
            {
                // A purchase changes the fake's inventory and balance and then falls through to
                // the earlier handler for its reply. The game learns of the new rifle only when it
                // loads the inventory again.
                Backend.Inventory.Add(FakeBackendClient.Weapon(buy.ItemId!, "1"));
                // There is no check of the balance here, so a refusal for lack of gold has to come
                // from the shop itself.
                Backend.Balances["GD"] -= buy.Price;
            }
            return logins?.Invoke(p);
        };
        // This only reports success and leaves the stored level alone. A test that needs the level
        // to rise adds WithUpgrade.
        Backend.FunctionResults["UpgradeItem"] = new System.Text.Json.Nodes.JsonObject { ["result"] = "success" };
    }

    ShopLayout Shop => (ShopLayout)Shell.shopLayout!;

    /// <summary>
    /// Gold and inventory are set before the lobby starts, so that the login loads them. The AWP is
    /// owned without being added here, and a null rifleLevel leaves the rifle unowned. The page is
    /// the number of taps on the next button: 1 for the rifle, 2 for the Scout.
    /// </summary>
    void OpenShop(int gold = 500, string? rifleLevel = null, int page = 0)
    {
        Backend.Balances["GD"] = gold;
        if (rifleLevel != null) Backend.Inventory.Add(FakeBackendClient.Weapon("Rifle", rifleLevel));
        Backend.LoggedIn = true;
        StartLobby();
        Run(60);
        Host.StepSeconds(1);
        Tap(Shell.shopButton!);
        Host.StepSeconds(0.6);
        Assert.True(Shop.IsOpen);
        for (int i = 0; i < page; i++) Tap(Shop.nextButton!);
    }

    /// <summary>Frames pass, nothing answered, until the call is the one waiting.</summary>
    void WaitFor(string call) =>
        Assert.True(Host.RunUntil(() => Backend.Waiting > 0 && Backend.Calls[^1].Name == call, 60), "waited for " + call + "; calls: " + string.Join(",", Backend.Names));

    /// <summary>
    /// Looks at the object's own active flag and not at its parents, and counts a missing object as
    /// not shown.
    /// </summary>
    static bool Shown(GameObject? go) => go != null && go.ActiveSelf;
    static bool Shown(Component? c) => c != null && c.GameObject.ActiveSelf;

    /// <summary>
    /// Counts the active blocks and adds a star if one of them is blinking. The blinking preview
    /// block is counted too, so a stat of 2 with a preview reads "3*".
    /// </summary>
    static string Lit(StatItem bar)
    {
        var blocks = bar.blocks!.Children.ToList();
        int on = blocks.Count(b => b.GameObject.ActiveSelf);
        bool blinking = blocks.Any(b => b.GameObject.ActiveSelf && Tween.IsTweening(b.GetChild(0).GetComponent<Image>()!));
        return on + (blinking ? "*" : "");
    }

    /// <summary>The shown weapon as "name | badge | mark | action | stat bars | pips | arrows".</summary>
    string View()
    {
        // Reads the shown objects and not the shop's data, so a view that was not redrawn is
        // noticed even when the data is right.
        var s = Shop;
        // The first visible badge wins. The upgrade badge is written with both its texts, such as
        // "LV 1>LV 2", and "?" means that no badge is visible.
        string badge = Shown(s.Level1) ? "LV1" : Shown(s.LevelMax) ? "MAX"
            : Shown(s.LevelUpgrade) ? s.LevelUpgrade!.Transform.Find("Current")!.GetComponent<Text>()!.Content + ">" + s.LevelUpgrade.Transform.Find("Next")!.GetComponent<Text>()!.Content : "?";
        // Visible marks are all joined, so two at once would read "equipped+owned" and fail the
        // comparison instead of hiding behind each other.
        string mark = string.Join("+", new[] { ("equipped", s.equiping), ("owned", s.unequip), ("not-owned", s.empty) }.Where(m => Shown(m.Item2)).Select(m => m.Item1));
        string action = Shown(s.buyState) ? "buy " + s.buyText!.Content
            : Shown(s.upgradeState) ? "upgrade " + s.upgradeText!.Content
            : Shown(s.maxState) ? "max" : "none";
        // Added on its own to whatever the action is. It is no sign of too little gold: with 500
        // gold and an upgrade at 100 the expected view still has it.
        if (Shown(s.needState)) action += " (need)";
        string bars = $"{Lit(s.damageItem!)}/{Lit(s.speedItem!)}/{Lit(s.countItem!)}";
        // Pips are lit by enabling their "On" image, so the active state would not tell them
        // apart.
        int pips = s.levelPips.Count(p => p.Transform.Find("On")!.GetComponent<Image>()!.Enabled);
        string arrows = (Shown(s.prevButton) ? "<" : "") + (Shown(s.nextButton) ? ">" : "");
        return $"{s.itemName!.Content} | {badge} | {mark} | {action} | {bars} | {pips} | {arrows}";
    }

    [Theory]
    // AWP, owned at level 1 and equipped; its stats preview the next block
    [InlineData(null, 0, "AWP | LV 1>LV 2 | equipped | upgrade 100 (need) | 4*/4*/3* | 1 | >")]
    // the rifle not owned: its first level's stats, no preview, the catalog price
    [InlineData(null, 1, "Rifle | LV1 | not-owned | buy 2,000 (need) | 2/12/10 | 1 | <>")]
    [InlineData("1", 1, "Rifle | LV 1>LV 2 | owned | upgrade 100 (need) | 3*/13*/11* | 1 | <>")]
    // level 3 with the costs 100;200;300;400 upgrades for 300
    [InlineData("3", 1, "Rifle | LV 3>LV 4 | owned | upgrade 300 (need) | 5*/14*/13* | 3 | <>")]
    [InlineData("5", 1, "Rifle | MAX | owned | max | 6/14/14 | 5 | <>")]
    // a sniper of the gold catalog is shown but not sold here, and has no weapon record
    [InlineData(null, 2, " | LV1 | not-owned | none (need) | 0/0/0 | 1 | <")]
    public void TheViewFollowsOwnershipLevelAndCatalog(string? rifleLevel, int page, string expected)
    {
        OpenShop(rifleLevel: rifleLevel, page: page);
        Assert.Equal(expected, View());
    }

    [Fact]
    public void EmptyCatalogsShowNoActionAndTheButtonsDoNothing()
    {
        // This handler goes in front of the constructor's, so catalog requests get a result with
        // no list set, and the rest are answered as before.
        var inner = Backend.Override;
        Backend.Override = p => p.Request is GetCatalogItemsRequest ? new GetCatalogItemsResult() : inner?.Invoke(p);
        OpenShop(gold: 5000);
        Assert.Empty(Shop.Items);
        Assert.False(Shown(Shop.buyState) || Shown(Shop.upgradeState) || Shown(Shop.maxState) || Shown(Shop.prevButton) || Shown(Shop.nextButton));
        // The number of calls is noted once the lobby has settled, so that any call made by the
        // clicks below shows up as a difference.
        int calls = Backend.Calls.Count;
        // The handlers are called directly because the arrows are hidden and could not be tapped.
        Shop.OnClickNext();
        Shop.OnClickPrev();
        Tap(Shop.upgradeButton!);
        Tap(Shop.equipButton!);
        Run(10);
        Assert.Equal(calls, Backend.Calls.Count);
        Assert.Equal(0, Shop.CurrentItemIndex);
    }

    /// <summary>
    /// The costs are separated by semicolons, and the one at index level - 1 applies: level 3 takes
    /// the third entry, 300. The result is null when the list is missing, empty or too short, as at
    /// level 5 with four costs, and when the entry is not a number or is negative.
    /// </summary>
    [Theory]
    [InlineData("100;200;300;400", 3, 300)]
    [InlineData("100;200;300;400", 1, 100)]
    [InlineData("100;200;300;400", 4, 400)]
    [InlineData("100;200;300;400", 5, null)]
    [InlineData("100;200", 3, null)]
    [InlineData("100;lots;300", 2, null)]
    [InlineData("100;-5", 2, null)]
    [InlineData("", 1, null)]
    [InlineData(null, 1, null)]
    public void TheUpgradeCostIsTheEntryBeforeTheLevel(string? upgrade, int level, int? cost) =>
        Assert.Equal(cost, ShopLayout.UpgradeCost(upgrade, level));

    [Fact]
    public void PagingStaysPutAtBothEndsAndTheArrowsHideThere()
    {
        OpenShop();
        // Called directly, since the arrow is hidden on the first page. The index must stay at 0
        // and not wrap round to the last page.
        Shop.OnClickPrev();
        Assert.Equal(0, Shop.CurrentItemIndex);
        Assert.False(Shown(Shop.prevButton));
        Tap(Shop.nextButton!);
        Tap(Shop.nextButton!);
        Assert.Equal(2, Shop.CurrentItemIndex);
        // The same at the other end: index 2 is the last of three items.
        Shop.OnClickNext();
        Assert.Equal(2, Shop.CurrentItemIndex);
        Assert.False(Shown(Shop.nextButton));
        Tap(Shop.prevButton!);
        Assert.Equal(1, Shop.CurrentItemIndex);
    }

    /// <summary>
    /// Tests both sides of the comparison: 2000 gold against a price of 2000 buys, 1999 does not.
    /// </summary>
    [Theory]
    [InlineData(2000, true)]
    [InlineData(1999, false)]
    public void GoldEqualToThePriceBuysTheRifleAndOneLessIsRefused(int gold, bool buys)
    {
        OpenShop(gold: gold, page: 1);
        // Counted before the tap, so that the check below sees just the sound added by the
        // refusal.
        int negation = LobbySound.Instance!.soundPopupNegation!.ActiveOneShots;
        Tap(Shop.upgradeButton!);
        Run(20);
        // In the refused case the request must not be sent at all, so the shop compares the gold
        // before it calls the backend.
        Assert.Equal(buys, Backend.Names.Contains("PurchaseItem"));
        var popup = Shell.popup!;
        if (buys)
        {
            Assert.Equal("Rifle", ((PurchaseItemRequest)Backend.Calls.Single(c => c.Name == "PurchaseItem").Request).ItemId);
            Assert.Equal("Rifle | LV 1>LV 2 | owned | upgrade 100 (need) | 3*/13*/11* | 1 | <>", View());
        }
        else
        {
            Assert.True(popup.GameObject.ActiveSelf);
            Assert.Equal("Not enough gold. You need 2,000 gold for this.", popup.message!.Content);
            Assert.Equal(negation + 1, LobbySound.Instance.soundPopupNegation.ActiveOneShots);
            Assert.Equal("Rifle | LV1 | not-owned | buy 2,000 (need) | 2/12/10 | 1 | <>", View());
        }
    }

    [Theory]
    [InlineData(300, true)]
    [InlineData(299, false)]
    public void GoldEqualToTheUpgradeCostUpgradesAndOneLessIsRefused(int gold, bool upgrades)
    {
        OpenShop(gold: gold, rifleLevel: "3", page: 1);
        Tap(Shop.upgradeButton!);
        // SingleOrDefault throws on a second match, so this also checks that one tap does not send
        // the upgrade twice.
        var call = Backend.Calls.SingleOrDefault(c => c.Name == "UpgradeItem");
        Assert.Equal(upgrades, call != null);
        if (call != null)
        {
            var arg = (System.Text.Json.Nodes.JsonObject)((ExecuteCloudScriptRequest)call.Request).FunctionParameter!;
            Assert.Equal("inst-Rifle", (string)arg["ItemInstanceID"]!);
            // The level is sent counted from zero, so a rifle at level 3 sends 2, the same index
            // as its entry in the cost list.
            Assert.Equal(2, (int)arg["Level"]!); // the current level less one
        }
        else Assert.Equal("Not enough gold. You need 300 gold for this.", Shell.popup!.message!.Content);
    }

    [Fact]
    public void AWeaponAtTheTopLevelOrNotSoldHereSendsNothing()
    {
        // The large sum rules out a lack of gold as the reason why nothing is sent.
        OpenShop(gold: 100000, rifleLevel: "5", page: 1);
        int calls = Backend.Calls.Count;
        Tap(Shop.upgradeButton!);
        Tap(Shop.nextButton!); // the gold catalog's sniper
        Tap(Shop.upgradeButton!);
        Tap(Shop.equipButton!);
        Run(20);
        Assert.Equal(calls, Backend.Calls.Count);
        // Unlike a lack of gold, these taps are passed over without a message.
        Assert.False(Shell.popup!.GameObject.ActiveSelf);
    }

    [Fact]
    public void APurchaseRedrawsAndSoundsOnlyWhenTheInventoryHoldsTheRifle()
    {
        OpenShop(gold: 5000, page: 1);
        var sound = LobbySound.Instance!.soundConfirm!; // the lobby's player carries the state's clip
        // The text before the purchase is the reference for each step: until the last answer is
        // in, the view must equal it.
        var before = View();
        Tap(Shop.upgradeButton!);
        // the purchase, then the user data and the inventory reloads, one answer at a time
        foreach (var step in new[] { "PurchaseItem", "GetUserData", "GetUserInventory" })
        {
            // Checked before each answer is released. The purchase's own reply and the user data
            // must therefore leave both the sound and the view alone, and only the inventory,
            // released last, may change them.
            Assert.Equal(0, sound.ActiveOneShots);
            Assert.Equal(before, View());
            WaitFor(step);
            Backend.Release();
            // Gives the released answer two frames to reach the shop before the next check.
            Host.Step(2);
        }
        Assert.Equal(1, sound.ActiveOneShots);
        Assert.StartsWith("Rifle | LV 1>LV 2 | owned | upgrade 100", View());
        Assert.True(Shell.buyPopup!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFailedPurchaseOrUpgradeChangesNothingAndPlaysNoSound()
    {
        OpenShop(gold: 5000, rifleLevel: null, page: 1);
        var buy = LobbySound.Instance!.soundConfirm!;
        var before = View();
        // Here the call itself fails. The second half of the test covers a call that succeeds but
        // reports a refusal in its result.
        Backend.Failing.Add("PurchaseItem");
        Tap(Shop.upgradeButton!);
        Run(30);
        Assert.Equal(before, View());
        Assert.Equal(0, buy.ActiveOneShots);

        Tap(Shop.prevButton!); // the AWP, owned at level 1
        var upgrade = LobbySound.Instance!.soundConfirm!;
        before = View();
        // The call is answered normally, so the shop has to read the result text and not just take
        // the arrival of an answer for success.
        Backend.FunctionResults["UpgradeItem"] = new System.Text.Json.Nodes.JsonObject { ["result"] = "shortage cost" };
        Tap(Shop.upgradeButton!);
        Run(30);
        Assert.Equal(before, View());
        Assert.Equal(0, upgrade.ActiveOneShots);
        Assert.False(Shell.buyPopup!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnUpgradeSoundsAndRedrawsOnceTheInventoryAnswers()
    {
        OpenShop(gold: 5000);
        var upgrade = LobbySound.Instance!.soundConfirm!;
        // The current handler is read before the new one is assigned, so WithUpgrade wraps the old
        // handler and does not end up calling itself.
        Backend.Override = WithUpgrade(Backend.Override);
        Tap(Shop.upgradeButton!);
        WaitFor("UpgradeItem");
        Backend.Release();
        Host.Step(2);
        Assert.Equal(0, upgrade.ActiveOneShots); // the upgrade's own answer (12) is not yet the inventory
        Assert.StartsWith("AWP | LV 1>LV 2", View());
        // Lets the remaining reloads be answered. The inventory then brings level 2, whose cost is
        // the second entry, 200.
        Run(20);
        Assert.Equal(1, upgrade.ActiveOneShots);
        Assert.StartsWith("AWP | LV 2>LV 3 | equipped | upgrade 200", View());
    }

    /// <summary>
    /// Builds a handler that raises the AWP's stored level by one when an upgrade is answered, then
    /// passes the request on for the actual reply. It changes the AWP whichever item was named, and
    /// Single throws unless the inventory holds exactly one. Levels are stored as text, hence the
    /// parsing and formatting.
    /// </summary>
    Func<FakeBackendClient.Pending, object?> WithUpgrade(Func<FakeBackendClient.Pending, object?>? inner) => p =>
    {
        if (p.Name == "UpgradeItem")
        {
            var awp = Backend.Inventory.Single(i => i.ItemId == "AWP");
            awp.CustomData!["Level"] = (int.Parse(awp.CustomData["Level"]) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return inner?.Invoke(p);
    };

    [Fact]
    public void EquippingRedrawsTheMarksOnlyOnTheUserDataReload()
    {
        OpenShop(rifleLevel: "2", page: 1);
        Assert.Contains("| owned |", View());
        Tap(Shop.equipButton!);
        WaitFor("UpdateUserData");
        Backend.Release(); // stored (4): the marks wait for the reload
        Host.Step(2);
        Assert.Contains("| owned |", View());
        Assert.Equal("AWP", UserManager.Instance!.OwnerUser.Data!.weapon); // only the reload changes the profile's record
        Run(20);
        Assert.Contains("| equipped |", View());
        Assert.Equal("Rifle", UserManager.Instance!.OwnerUser.Data!.weapon);
        // Going back to the AWP shows that the mark has moved and is not set on both weapons.
        Tap(Shop.prevButton!);
        Assert.Contains("| owned |", View()); // the AWP is no longer the equipped one
    }

    [Fact]
    public void AFailedEquipLeavesTheMarks()
    {
        OpenShop(rifleLevel: "2", page: 1);
        Backend.Failing.Add("UpdateUserData");
        Tap(Shop.equipButton!);
        // Enough frames for a reload to have arrived, so the unchanged marks are not just a matter
        // of looking too early.
        Run(30);
        Assert.Contains("| owned |", View());
        Assert.Equal("AWP", UserManager.Instance!.OwnerUser.Data!.weapon);
    }
}

/// <summary>The goods: the gold packs of the catalog, sorted by amount, only the gold ones.</summary>
public class GoodsTests : LobbyFixture
{
    /// <summary>
    /// The "name-" in front keeps the display name apart from the id, so a row that showed the id
    /// instead would be caught.
    /// </summary>
    static CatalogItem Pack(string id, string? custom) => new() { ItemId = id, ItemClass = "Gold", CatalogVersion = "Golds", DisplayName = "name-" + id, CustomData = custom };

    /// <summary>
    /// Deliberately out of order, and mixed in what can go wrong: no data, broken JSON, an amount
    /// that is no number, and picture paths that must be refused. GEMS_100 has the same class as
    /// the others, so only its id can keep it off the list, while "GOLD_" and "gold_" both count.
    /// </summary>
    static readonly CatalogItem[] Catalog =
    [
        Pack("GOLD_big", """{"Value":"5000","Image":"Sprites/Gold/gold_003.png"}"""),
        Pack("GOLD_bare", null),
        Pack("gold_small", """{"Value":"1000","Image":"Sprites/Gold/gold_001.png"}"""),
        Pack("GEMS_100", """{"Value":"10","Image":"Sprites/Gold/gold_001.png"}"""),
        Pack("gold_odd", """{"Value":"lots"}"""),
        Pack("gold_mid", """{"Value":"2000","Image":"../../secrets.png"}"""),
        Pack("gold_rooted", """{"Value":"3000","Image":"/etc/passwd.png"}"""),
        Pack("gold_broken", "{not json"),
    ];

    /// <summary>
    /// Amounts compare as numbers, 1000, 2000, 3000, 5000. The three packs without a readable
    /// amount follow in catalog order, so broken data moves a pack to the end but does not drop it.
    /// </summary>
    [Fact]
    public void PacksSortByAmountWithThoseWithoutOneLastAndOnlyGoldIdsListed() =>
        Assert.Equal(new[] { "gold_small", "gold_mid", "gold_rooted", "GOLD_big", "GOLD_bare", "gold_odd", "gold_broken" },
            GoodsLayout.Packs(Catalog).Select(i => i.ItemId));

    /// <summary>
    /// A ".png" ending is taken off, and a path without one stays as it is. Null comes back for an
    /// empty path, a leading slash, a drive letter, and a ".." step at the start or in the middle,
    /// with either kind of slash.
    /// </summary>
    [Theory]
    [InlineData("Sprites/Gold/gold_001.png", "Sprites/Gold/gold_001")]
    [InlineData("Sprites/Gold/gold_001", "Sprites/Gold/gold_001")]
    [InlineData("../Sprites/gold.png", null)]
    [InlineData("Sprites/../../x.png", null)]
    [InlineData("/etc/passwd.png", null)]
    [InlineData("C:/x.png", null)]
    [InlineData("Sprites\\..\\x.png", null)]
    [InlineData("", null)]
    public void APicturePathFromCatalogDataIsRefusedWhenRootedOrClimbingOut(string image, string? path) =>
        Assert.Equal(path, GoldItem.ResourcePath(image));

    [Fact]
    public void ThePlusBesideTheGoldListsTheRowsWithTheirNamesAndOnlySafePictures()
    {
        var logins = Backend.Override;
        // Only requests for the "Golds" catalog are answered with the test's packs. Others go to
        // the fixture's handler.
        Backend.Override = p => p.Request is GetCatalogItemsRequest r && r.CatalogVersion == "Golds"
            ? new GetCatalogItemsResult { Catalog = Catalog.ToList() } : logins?.Invoke(p);
        Backend.LoggedIn = true;
        StartLobby();
        Run(60);
        Host.StepSeconds(1);
        var goods = (GoodsLayout)Shell.goodsLayout!;
        Tap(Shell.linkGoodsButton!);
        Host.StepSeconds(0.6);
        Assert.True(goods.IsOpen);
        // The children are read in sibling order, so the comparison below checks the order on the
        // page as well as the set of packs.
        var rows = goods.goldGoodsTransform!.Children.Select(c => c.GetComponent<GoldItem>()!).ToList();
        Assert.Equal(new[] { "gold_small", "gold_mid", "gold_rooted", "GOLD_big", "GOLD_bare", "gold_odd", "gold_broken" }, rows.Select(r => r.Item!.ItemId));
        Assert.Equal("name-gold_small", rows[0].nameText!.Content);
        Assert.NotNull(rows[0].image!.Sprite);
        // A refused picture leaves the image empty, but the pack keeps its row.
        Assert.Null(rows[1].image!.Sprite); // "../../secrets.png"
        Assert.Null(rows[2].image!.Sprite); // "/etc/passwd.png"
        // Exactly the two bad paths are logged. Packs that name no picture must not add a line.
        Assert.Equal(2, Logs.Lines.Count(l => l.Contains("is refused", StringComparison.Ordinal)));
        // The buy button carries the id with its capitals as the catalog has it, although the
        // listing ignores case.
        Assert.Equal("GOLD_big", rows[3].GetComponentInChildren<StorePurchaseButton>()!.productId);

        // a second visit builds the rows afresh, and a tap on a row's buy button says the store is not there
        Tap(Shell.homeButton!);
        Host.StepSeconds(0.6);
        Tap(Shell.linkGoodsButton!);
        Host.StepSeconds(0.6);
        // The same count as on the first visit shows that the old rows were removed and not added
        // to.
        Assert.Equal(rows.Count, goods.goldGoodsTransform.ChildCount);
        Tap(goods.goldGoodsTransform.GetChild(0).GetComponentInChildren<StorePurchaseButton>()!);
        Assert.True(Shell.popup!.GameObject.ActiveSelf);
        Assert.Equal(LocalisationSystem.Get("ID_STORE_UNAVAILABLE"), Shell.popup.message!.Content);
        Assert.DoesNotContain(Backend.Names, n => n == "PurchaseItem");
    }
}

/// <summary>One stat bar of five blocks.</summary>
public class StatItemTests : GameTest
{
    /// <summary>
    /// The bar is built by hand as blocks with one "Fill" image each, since the blinking is a tween
    /// on the image and not on the block.
    /// </summary>
    [Fact]
    public void ABarLightsItsValueBlinksTheNextBlockAndARedrawStopsTheBlinkAtFullColour()
    {
        var canvas = MakeCanvasScene();
        var bar = new GameObject("Bar");
        bar.Transform.SetParent(canvas.Transform, false);
        var blocks = new GameObject("Blocks");
        blocks.Transform.SetParent(bar.Transform, false);
        var fills = new List<Image>();
        for (int k = 0; k < 5; k++)
        {
            var block = new GameObject("Block" + k);
            block.Transform.SetParent(blocks.Transform, false);
            var fill = new GameObject("Fill");
            fill.Transform.SetParent(block.Transform, false);
            fills.Add(fill.AddComponent<Image>());
        }
        var stat = bar.AddComponent<StatItem>();
        // Assigned before the first frame, so that the component has its blocks by the time it
        // starts running.
        stat.blocks = blocks.Transform;
        Host.Step();

        // Writes one character for each block: a dot for hidden, a star for blinking, a hash for
        // steadily lit. Open(2, true) therefore reads "##*..".
        string Shown() => string.Concat(blocks.Transform.Children.Select((b, k) =>
            !b.GameObject.ActiveSelf ? '.' : Tween.IsTweening(fills[k]) ? '*' : '#'));

        stat.Open(2, true);
        Assert.Equal("##*..", Shown());
        // Half a blink in, the image must be somewhere between clear and full, which a tween that
        // only counts as running would not show.
        Host.StepSeconds(StatItem.BlinkSeconds / 2);
        Assert.InRange(fills[2].Alpha, 0.1f, 0.9f); // fading
        Host.StepSeconds(StatItem.BlinkSeconds);
        Assert.True(Tween.IsTweening(fills[2])); // and back, for ever

        // the next level at the top: no blink is left over, and the faded block is whole again
        stat.Open(3, false);
        Assert.Equal("###..", Shown());
        // Stopping the tween alone would leave the image at whatever alpha it had reached, so the
        // redraw must also put the full colour back.
        Assert.Equal(1f, fills[2].Alpha);
        Assert.All(fills, f => Assert.Equal(stat.color, f.Color));

        stat.Open(0, false);
        Assert.Equal(".....", Shown());
        // A value above the number of blocks fills the bar and must not run past its end: 7 lights
        // all five.
        stat.Open(7, false); // more than the bar holds
        Assert.Equal("#####", Shown());
    }
}
