using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>The goods: the gold packs of the backend catalog, smallest first, one row each.</summary>
public class GoodsLayout : BaseLayout
{
    public RectTransform? content;
    public Transform? goldGoodsTransform;
    public GameObject? goldGoodsPrefab;

    public override void Open(LayoutMovement layoutMovement, Vector2 touchPos)
    {
        base.Open(layoutMovement, touchPos);
        // far past the top: the scroll view clamps it back to the first row
        if (content != null) content.AnchoredPosition = new Vector2(0, -1000);
        if (goldGoodsTransform is null) return;
        GlobalFunc.DestroyChildren(goldGoodsTransform);
        if (goldGoodsPrefab is null) return;
        foreach (var item in Packs(ServerCatalogs.Instance?.GetCatalogList(ShopLayout.GoldsCatalog) ?? new()))
        {
            var row = Instantiate(goldGoodsPrefab, goldGoodsTransform);
            row.SetActive(true);
            row.Transform.LocalPosition = Vector3.Zero;
            row.Transform.LocalScale = Vector3.One;
            row.Transform.LocalRotation = Quaternion.Identity;
            if (row.GetComponentInChildren<StorePurchaseButton>(true) is { } store) store.productId = item.ItemId;
            row.GetComponent<GoldItem>()?.OpenSimple(item, null);
        }
        goldGoodsTransform.GetComponent<AutoSizeContent>()?.UpdateSize();
    }

    public override void Close(LayoutMovement layoutMovement) => base.Close(layoutMovement);

    /// <summary>
    /// The rows to list: items whose id contains "gold", by their gold amount ascending; an item
    /// without an amount comes after those with one, in catalog order.
    /// </summary>
    public static List<CatalogItem> Packs(IEnumerable<CatalogItem> items) =>
        items.Select((item, i) => (item, i, amount: GoldItem.Parse(item)?.Amount))
            .OrderBy(e => e.amount is null).ThenBy(e => e.amount ?? 0).ThenBy(e => e.i)
            .Where(e => e.item.ItemId.Contains("gold", StringComparison.OrdinalIgnoreCase))
            .Select(e => e.item).ToList();
}

/// <summary>One gold pack: its name and its picture in a rounded frame.</summary>
public class GoldItem : Behaviour
{
    public Text? nameText;
    public Image? image;
    public Button? button;

    CatalogItem? item;

    public CatalogItem? Item => item;

    /// <summary>The custom data of a gold pack.</summary>
    public sealed class GoldCustomData
    {
        public string? Value { get; set; }
        public string? Image { get; set; }

        /// <summary>The gold amount as a whole number, or null.</summary>
        public long? Amount => long.TryParse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    /// <summary>The item's custom data; null when it has none or it is not a JSON object.</summary>
    public static GoldCustomData? Parse(CatalogItem item)
    {
        if (string.IsNullOrWhiteSpace(item.CustomData)) return null;
        try
        {
            using var doc = JsonDocument.Parse(item.CustomData);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            string? Field(string name) => doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            return new GoldCustomData { Value = Field("Value"), Image = Field("Image") };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The resource path of a picture named in catalog data, without its ".png"; null for a path that
    /// is empty, rooted or climbs out of the resources with "..".
    /// </summary>
    public static string? ResourcePath(string? image)
    {
        if (string.IsNullOrWhiteSpace(image)) return null;
        var path = image.Replace('\\', '/');
        if (Path.IsPathRooted(image) || path.StartsWith('/') || path.Split('/').Any(part => part == "..") || path.Contains(':')) return null;
        return path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? path[..^4] : path;
    }

    public void OpenSimple(CatalogItem gold, DelegateFunc.callParam02? _call)
    {
        item = gold;
        if (nameText != null) nameText.Content = LobbyManager.Text(gold.DisplayName ?? "");
        var data = Parse(gold);
        if (image is null || data?.Image is not { } picture) return;
        if (ResourcePath(picture) is not { } path)
        {
            Log.Warning($"Gold pack '{gold.ItemId}': the picture path '{picture}' is refused (rooted or with '..'); no picture is shown.");
            return;
        }
        if (Resources.Load<Sprite>(path) is { } sprite) image.Sprite = sprite;
    }
}

/// <summary>
/// The store's purchase control of a goods row, bound to a product id. No store is reached on the
/// desktop: a tap says so and buys nothing.
/// </summary>
public class StorePurchaseButton : Behaviour
{
    public string productId = "";

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void OnClick()
    {
        Log.Info($"Store purchase of '{productId}' asked; no store is reached on this device.");
        LobbySound.Instance?.PlaySoundPopupNegation();
        LobbyManager.Instance?.OpenPopup(Popup.PopupType.OK, LobbyManager.Text("ID_STORE_UNAVAILABLE"), null, null);
    }
}
