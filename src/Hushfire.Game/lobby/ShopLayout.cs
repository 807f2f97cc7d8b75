using System.Globalization;
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>
/// The weapon shop: pages through the rifles of the catalogs one at a time with their name, picture,
/// stats and owned level, and buys, upgrades or equips the one shown with gold.
/// </summary>
public class ShopLayout : BaseLayout
{
    public const int MaxLevel = 5;
    public const string WeaponCatalog = "Weapon";
    public const string GoldsCatalog = "Golds";

    public TableManager? tableManager;
    public Text? itemName, descText, buyText, upgradeText;
    public Image? itemView;
    public GameObject? equiping, unequip, empty;
    public GameObject? Level1, LevelMax, LevelUpgrade;
    public GameObject? buyState, upgradeState, maxState, needState;
    public StatItem? damageItem, speedItem, countItem;
    public Button? prevButton, nextButton, equipButton, upgradeButton;
    /// <summary>One mark for each level, lit up to the owned level (the first alone for a weapon not owned).</summary>
    public GameObject[] levelPips = Array.Empty<GameObject>();

    int currentItemIndex;
    ItemInstance? invenItem;
    List<CatalogItem> items = new();
    int price;
    int? upgradeCost;

    public int CurrentItemIndex => currentItemIndex;
    public IReadOnlyList<CatalogItem> Items => items;
    public ItemInstance? InvenItem => invenItem;

    TableManager? Table => tableManager ?? TableManager.Instance;
    static SniperKit.User Owner => UserManager.Instance?.OwnerUser ?? new SniperKit.User();

    public override void Open(LayoutMovement layoutMovement, Vector2 touchPos)
    {
        base.Open(layoutMovement, touchPos);
        currentItemIndex = 0;
        var catalogs = ServerCatalogs.Instance;
        items = catalogs is null ? new() : catalogs.GetCatalogList(WeaponCatalog).Concat(catalogs.GetCatalogList(GoldsCatalog, "Sniper")).ToList();
        SetWeaponView(0);
        Disarm();
        prevButton?.OnClick.AddListener(OnClickPrev);
        nextButton?.OnClick.AddListener(OnClickNext);
        equipButton?.OnClick.AddListener(OnClickEquip);
        upgradeButton?.OnClick.AddListener(OnClickUpgrade);
    }

    public override void Close(LayoutMovement layoutMovement)
    {
        base.Close(layoutMovement);
        Disarm();
    }

    void Disarm()
    {
        prevButton?.OnClick.RemoveListener(OnClickPrev);
        nextButton?.OnClick.RemoveListener(OnClickNext);
        equipButton?.OnClick.RemoveListener(OnClickEquip);
        upgradeButton?.OnClick.RemoveListener(OnClickUpgrade);
    }

    static void Show(GameObject? go, bool on) => go?.SetActive(on);

    /// <summary>The owned level of an inventory item: its "Level" entry held within 1 to 5 (1 when unreadable).</summary>
    public static int LevelOf(ItemInstance item)
    {
        if (item.CustomData?.TryGetValue("Level", out var text) == true
            && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
            return Math.Clamp(level, 1, MaxLevel);
        Log.Warning($"Weapon '{item.ItemId}' has no readable level; it is shown at level 1.");
        return 1;
    }

    /// <summary>The gold cost of going from <paramref name="level"/> to the next: entry level - 1 of the ";" list, or null.</summary>
    public static int? UpgradeCost(string? upgrade, int level)
    {
        var costs = (upgrade ?? "").Split(';');
        int i = level - 1;
        if (i < 0 || i >= costs.Length) return null;
        return int.TryParse(costs[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int cost) && cost >= 0 ? cost : null;
    }

    static string Amount(int value) => value.ToString("n0", CultureInfo.InvariantCulture);

    /// <summary>The gold balance as a whole number; 0 when it cannot be read.</summary>
    static long Gold => long.TryParse(Owner.GOLD, NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) ? g : 0;

    public void SetWeaponView(int index)
    {
        if (index < 0 || index >= items.Count)
        {
            // nothing to show: every action stays hidden
            foreach (var go in new[] { buyState, upgradeState, maxState, needState, prevButton?.GameObject, nextButton?.GameObject }) Show(go, false);
            invenItem = null;
            return;
        }
        var item = items[index];
        var user = Owner;
        invenItem = user.FindInventory(item.ItemId);
        var table = Table;
        string name = table?.GetItemName_Weapon(item.ItemId) ?? "";
        if (itemName != null) itemName.Content = name;
        if (itemView != null)
        {
            itemView.Sprite = table?.GetItemUI_Weapon(item.ItemId);
            // the picture's own frame is clear when there is no picture
            itemView.Color = itemView.Sprite is null ? new Color(1, 1, 1, 0) : Color.White;
        }
        SetEquipMarks();
        if (descText != null) descText.Content = LobbyManager.Text(LobbyManager.Format("ID_WEAPPON_{0}", name.ToUpperInvariant()));

        int level = invenItem is null ? 1 : LevelOf(invenItem);
        Show(Level1, invenItem is null);
        Show(LevelMax, invenItem is not null && level >= MaxLevel);
        Show(LevelUpgrade, invenItem is not null && level < MaxLevel);
        if (invenItem is not null && level < MaxLevel && LevelUpgrade != null)
        {
            if (LevelUpgrade.Transform.Find("Current")?.GetComponent<Text>() is { } current) current.Content = LobbyManager.Format("LV {0}", level);
            if (LevelUpgrade.Transform.Find("Next")?.GetComponent<Text>() is { } next) next.Content = LobbyManager.Format("LV {0}", level + 1);
        }
        for (int k = 0; k < levelPips.Length; k++)
            if (levelPips[k] != null) GlobalFunc.OnOff(levelPips[k], k < level);

        WeaponData? data = null;
        bool preview = false;
        if (invenItem is not null)
        {
            data = table?.GetWeaponData(item.ItemId, level);
            preview = level < MaxLevel;
        }
        else
            for (int l = 1; l <= MaxLevel && data is null; l++) data = table?.GetWeaponData(item.ItemId, l);
        damageItem?.Open(data?.UIDamage ?? 0, preview);
        speedItem?.Open(data?.UISpeed ?? 0, preview);
        countItem?.Open(data?.UICount ?? 0, preview);

        Show(needState, true);
        upgradeCost = null;
        if (invenItem is not null)
        {
            Show(buyState, false);
            if (level >= MaxLevel)
            {
                Show(upgradeState, false);
                Show(needState, false);
                Show(maxState, true);
            }
            else
            {
                Show(upgradeState, true);
                Show(maxState, false);
                upgradeCost = UpgradeCost(invenItem.CustomData?.GetValueOrDefault("Upgrade"), level);
                if (upgradeCost is null) Log.Warning($"Weapon '{item.ItemId}' has no upgrade cost for level {level}.");
                if (upgradeText != null) upgradeText.Content = upgradeCost is int c ? Amount(c) : "-";
            }
        }
        else
        {
            Show(buyState, item.CatalogVersion != GoldsCatalog);
            Show(upgradeState, false);
            Show(maxState, false);
            price = (int)Math.Min(ServerCatalogs.Instance?.GetVirtualPrice(item) ?? 0u, int.MaxValue);
            if (buyText != null) buyText.Content = Amount(price);
        }

        Show(prevButton?.GameObject, true);
        Show(nextButton?.GameObject, true);
        if (index == 0) Show(prevButton?.GameObject, false);
        if (index == items.Count - 1) Show(nextButton?.GameObject, false);
    }

    /// <summary>Equipped, owned or not owned, from the player's record and inventory as they stand.</summary>
    void SetEquipMarks()
    {
        if (invenItem is not null)
        {
            bool equipped = Owner.Data?.weapon == invenItem.ItemId;
            Show(equiping, equipped);
            Show(unequip, !equipped);
            Show(empty, false);
        }
        else
        {
            Show(equiping, false);
            Show(unequip, false);
            Show(empty, true);
        }
    }

    public void OnClickPrev()
    {
        currentItemIndex = Math.Max(currentItemIndex - 1, 0);
        SetWeaponView(currentItemIndex);
    }

    public void OnClickNext()
    {
        currentItemIndex = Math.Max(Math.Min(currentItemIndex + 1, items.Count - 1), 0);
        SetWeaponView(currentItemIndex);
    }

    public void OnClickEquip()
    {
        // only an owned weapon is equipped, so the equipped id always names an inventory item
        if (invenItem is null || Owner.Data is not { } data) return;
        LobbySound.Instance?.PlaySoundConfirm();
        var copy = data.Clone();
        copy.weapon = invenItem.ItemId;
        WorkflowManager.Instance?.Add(new RecvUpdateUserDataWorkflow(copy, OnEquipResult), true);
    }

    void OnEquipResult(NetworkReaction.CloudServer result)
    {
        if (result != NetworkReaction.CloudServer.RECV_GET_USERDATA_SUCCESS) return;
        SetEquipMarks();
    }

    public void OnClickUpgrade()
    {
        if (currentItemIndex < 0 || currentItemIndex >= items.Count) return;
        var item = items[currentItemIndex];
        long gold = Gold;
        int need;
        if (buyState is { ActiveSelf: true })
        {
            if (gold >= price)
            {
                var bought = item.ItemId;
                WorkflowManager.Instance?.Add(new RecvPurchaseItemWorkflow(WeaponCatalog, bought, r => OnPurchaseResult(r, bought)), true);
                return;
            }
            need = price;
        }
        else if (upgradeState is { ActiveSelf: true } && invenItem is not null)
        {
            if (upgradeCost is not int cost) return;
            if (gold >= cost)
            {
                WorkflowManager.Instance?.Add(new RecvUpgradeItemWorkflow(invenItem.ItemInstanceId, LevelOf(invenItem) - 1, OnUpgradeResult), true);
                return;
            }
            need = cost;
        }
        else return;
        LobbySound.Instance?.PlaySoundPopupNegation();
        LobbyManager.Instance?.OpenPopup(Popup.PopupType.OK, ShortGoldMessage(need), null, null);
    }

    /// <summary>
    /// The short-gold message with the amount the action costs ("ID_GOLD_ERROR" names the skill board's
    /// fixed 100); a translation whose placeholder is broken falls back to that plain message.
    /// </summary>
    public static string ShortGoldMessage(int need)
    {
        var format = LobbyManager.Text("ID_SHOP_GOLD_ERROR");
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, Amount(need));
        }
        catch (FormatException)
        {
            Log.Warning($"The text of ID_SHOP_GOLD_ERROR has a broken placeholder: '{format}'.");
            return LobbyManager.Text("ID_GOLD_ERROR");
        }
    }

    // The workflows report their own result and then the reloads'; the shop acts once the inventory holds the change.

    void OnPurchaseResult(NetworkReaction.CloudServer result, string itemId)
    {
        if (result != NetworkReaction.CloudServer.RECV_GET_INVENTORY_SUCCESS) return;
        PlayStateSound(buyState);
        if (IsOpen) SetWeaponView(currentItemIndex); // left (or the lobby gone) before the answer: nothing to redraw
        LobbyManager.Instance?.Shell?.OpenBuypopup(itemId);
    }

    void OnUpgradeResult(NetworkReaction.CloudServer result)
    {
        if (result != NetworkReaction.CloudServer.RECV_GET_INVENTORY_SUCCESS) return;
        PlayStateSound(upgradeState);
        if (IsOpen) SetWeaponView(currentItemIndex); // left (or the lobby gone) before the answer: nothing to redraw
    }

    /// <summary>
    /// The state's clip, played through the lobby's sound player: the redraw that follows hides the
    /// state, and a hidden source would cut its own sound off.
    /// </summary>
    static void PlayStateSound(GameObject? state)
    {
        if (!state.IsAlive() || state!.GetComponent<AudioSource>() is not { Clip: { } clip } source) return;
        if (!(SniperKit.LocalFile.Instance?.GameOptionData.isSoundEffect ?? true)) return;
        if (LobbySound.Instance?.soundConfirm is not { IsActiveAndEnabled: true } player) return;
        player.PlayOneShot(clip, player.Volume > 0 ? source.Volume / player.Volume : 1f);
    }
}

/// <summary>One stat bar: a row of blocks lit up to the value; with a preview the block the next level adds blinks.</summary>
public class StatItem : Behaviour
{
    public const float BlinkSeconds = 0.5f;

    public Transform? blocks;
    public Color color = new(1, 0, 0, 1);

    public void Open(int value, bool next)
    {
        if (blocks is null) return;
        int k = 0;
        foreach (var block in blocks.Children)
        {
            var image = block.ChildCount > 0 ? block.GetChild(0).GetComponent<Image>() : null;
            if (image != null)
            {
                image.KillTweens();
                image.Color = color;
            }
            if (k < value) block.GameObject.SetActive(true);
            else if (next && k == value)
            {
                block.GameObject.SetActive(true);
                if (image != null)
                    Tween.To(() => image.Alpha, a => image.Alpha = a, 0f, BlinkSeconds).SetLoops(-1, LoopType.Yoyo).SetTarget(image);
            }
            else block.GameObject.SetActive(false);
            k++;
        }
    }
}
