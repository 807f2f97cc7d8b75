/*
 * Caches catalog items in memory and answers lookups about their prices and whether the player can
 * afford them. AddItem fills the cache, and every lookup reads only what it has stored, so a
 * catalog must be added first. Unknown catalogs or ids give null, an empty string, 0, an empty
 * list or false instead of throwing.
 */
using System.Globalization;

/// <summary>The backend's catalogs for the process: catalog version to its items, in the answer's order.</summary>
public class ServerCatalogs : Singleton<ServerCatalogs>
{
    readonly OrderedDictionary<string, OrderedDictionary<string, CatalogItem>> catalog_items = new();

    public IReadOnlyDictionary<string, OrderedDictionary<string, CatalogItem>> CatalogItems => catalog_items;

    /// <summary>Replaces the cached items of one catalog with an answer's items.</summary>
    public void AddItem(string catalog, List<CatalogItem> items)
    {
        // Clearing the existing map keeps the catalog's position, which matters because GetCatalog
        // returns the first match in insertion order.
        if (catalog_items.TryGetValue(catalog, out var map)) map.Clear();
        else catalog_items.Add(catalog, map = new());
        foreach (var item in items)
            if (item?.ItemId != null) map[item.ItemId] = item;
    }

    public CatalogItem? GetItem(string catalog, string id) =>
        catalog_items.TryGetValue(catalog, out var map) && map.TryGetValue(id, out var item) ? item : null;

    /// <summary>The first catalog that holds the id, or null.</summary>
    public string? GetCatalog(string id)
    {
        foreach (var (name, map) in catalog_items)
            if (map.ContainsKey(id)) return name;
        return null;
    }

    public List<CatalogItem> GetCatalogList(string catalogType) =>
        catalog_items.TryGetValue(catalogType, out var map) ? map.Values.ToList() : new();

    public List<CatalogItem> GetCatalogList(string catalogType, string itemClass) =>
        GetCatalogList(catalogType).Where(i => i.ItemClass == itemClass).ToList();

    public string GetVirtualCurrency(string catalog, string id)
    {
        var item = GetItem(catalog, id);
        return item is { VirtualCurrencyPrices.Count: > 0 } ? item.VirtualCurrencyPrices.GetAt(0).Key : "";
    }

    public uint GetVirtualPrice(string catalog, string id) => GetItem(catalog, id) is { } item ? GetVirtualPrice(item) : 0u;

    public uint GetVirtualPrice(CatalogItem item) => item.VirtualCurrencyPrices is { Count: > 0 } prices ? prices.GetAt(0).Value : 0u;

    public bool IsUsePurchase(string catalog, string itemID)
    {
        var item = GetItem(catalog, itemID);
        if (item is null) return false;
        var user = UserManager.Instance?.OwnerUser;
        // Each GD and GE price must be covered, and other currencies are ignored. With prices GD
        // 100 and GE 5, a player holding 250 gold and 4 gems gets false. A missing user or a
        // balance that is not plain digits also fails, even for a price of 0.
        foreach (var (code, price) in item.VirtualCurrencyPrices)
        {
            string? balance = code switch { "GD" => user?.GOLD, "GE" => user?.GEM, _ => null };
            if (code is not ("GD" or "GE")) continue;
            if (!uint.TryParse(balance, NumberStyles.None, CultureInfo.InvariantCulture, out var have) || have < price) return false;
        }
        return true;
    }

    public bool IsUsePurchase(string itemID) => GetCatalog(itemID) is { } catalog && IsUsePurchase(catalog, itemID);
}
