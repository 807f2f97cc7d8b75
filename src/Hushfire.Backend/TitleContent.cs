/*
 * Loads the title's settings, stages and catalogs from three JSON files into one object whose
 * properties are set only while it is built. Load has Read parse each file into a Doc, then takes
 * values from it by dotted path, each read checking presence and type. Rules that span several
 * values, such as equal list lengths or a starting weapon that exists, are tested before the
 * object is made. The first problem ends the load with a TitleContentException, so callers never
 * get partly filled content from Load.
 */
using System.Text.Json;

namespace Hushfire.Backend;

public sealed class TitleContentException(string message) : Exception(message);

/// <summary>
/// Value may be negative, as the reader sets no lower limit. BackendService.Rewards adds the second
/// mission's Value to the experience of a cleared stage.
/// </summary>
public sealed record StageMission(string Type, int Value);

/// <summary>
/// Stages read from the file have exactly three missions, and their order matters: the position is
/// also the flag part in the player's mission record.
/// </summary>
public sealed record StageRewards(string Name, int DefaultPoint, int DefaultGold, IReadOnlyList<StageMission> Missions)
{
    /// <summary>The flag part (0-2) of the stage's first "handle" mission, or -1.</summary>
    public int HandleMission
    {
        get
        {
            for (int i = 0; i < Missions.Count; i++) if (Missions[i].Type == "handle") return i;
            return -1;
        }
    }
}

/// <summary>
/// Four parallel lists, where index i in each describes mission i. Load refuses lists of different
/// lengths, which is why Count can rely on Type alone.
/// </summary>
public sealed record MainMissionTable(IReadOnlyList<int> Type, IReadOnlyList<int> Value, IReadOnlyList<int> RewardType, IReadOnlyList<int> RewardValue)
{
    public int Count => Type.Count;
}

/// <summary>
/// Prices keep the file's order. CustomData is the raw JSON text of an object whose values ReadItem
/// has checked to be strings.
/// </summary>
public sealed record CatalogEntry(string ItemId, string ItemClass, string DisplayName, IReadOnlyList<KeyValuePair<string, uint>> Prices, string CustomData)
{
    /// <summary>
    /// Parses the text on each call, so the caller owns the map and can change it without touching
    /// the catalog.
    /// </summary>
    public Dictionary<string, string> CustomDataMap() => JsonSerializer.Deserialize<Dictionary<string, string>>(CustomData) ?? new();
}

/// <summary>
/// The title's content from content/backend/: settings, catalogs and the server's copy of the stage
/// table. The reader is strict: an unknown, missing or mistyped member names the file and its path.
/// </summary>
public sealed class TitleContent
{
    public string TitleId { get; private init; } = "";
    public IReadOnlyDictionary<string, int> StartingBalances { get; private init; } = new Dictionary<string, int>();
    public string StartingWeapon { get; private init; } = "";
    /// <summary>
    /// Gold per streak day: streak 1 pays the first entry. Load refuses an empty list, because
    /// CheckIn takes the streak modulo its length.
    /// </summary>
    public IReadOnlyList<int> CheckInRewards { get; private init; } = [];
    public int LobbyWatchAdGold { get; private init; }
    /// <summary>
    /// A limit of 0 is valid and makes LobbyWatchAD refuse each call.
    /// </summary>
    public int LobbyWatchAdPerDay { get; private init; }
    public int SkillResetCost { get; private init; }
    public MainMissionTable MainMissions { get; private init; } = new([], [], [], []);
    /// <summary>The table's JSON text as the client reads it under "MainMissionTable".</summary>
    public string MainMissionTableJson { get; private init; } = "{}";
    public StageRewards Tutorial { get; private init; } = new("", 0, 0, []);
    public IReadOnlyList<StageRewards> Stages { get; private init; } = [];
    /// <summary>Catalog version to its items, in file order.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<CatalogEntry>> Catalogs { get; private init; } = new Dictionary<string, IReadOnlyList<CatalogEntry>>();

    /// <summary>
    /// Whole chapters of five stages only: 12 stages make 2 chapters, and the last two belong to
    /// none.
    /// </summary>
    public int ChapterCount => Stages.Count / 5;

    /// <summary>
    /// Gives null for an unknown catalog as well as for an unknown item. Both names are
    /// case-sensitive.
    /// </summary>
    public CatalogEntry? FindItem(string catalog, string itemId) =>
        Catalogs.TryGetValue(catalog, out var items) ? items.FirstOrDefault(i => i.ItemId == itemId) : null;

    /// <summary>
    /// Built from the program's own folder, so it does not depend on the current directory.
    /// </summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "backend");

    /// <summary>
    /// Either returns complete content or throws. The three files are read first, so a missing or
    /// malformed one is reported before any value is checked.
    /// </summary>
    public static TitleContent Load(string folder)
    {
        var title = Read(folder, "title.json");
        var stages = Read(folder, "stages.json");
        var catalogs = Read(folder, "catalogs.json");
        try
        {
            // The empty path means the root. This one call checks that each setting is present and
            // none is unknown; the types are checked as the values are read.
            title.Object("", "titleId", "startingBalances", "startingWeapon", "checkInRewards", "lobbyWatchAdGold", "lobbyWatchAdPerDay", "skillResetCost", "mainMissionTable");
            var mm = title.Object("mainMissionTable", "mainMissionType", "mainMissionValue", "mainMissionRewardType", "mainMissionRewardValue");
            var table = new MainMissionTable(title.IntList("mainMissionTable.mainMissionType"), title.IntList("mainMissionTable.mainMissionValue"),
                title.IntList("mainMissionTable.mainMissionRewardType"), title.IntList("mainMissionTable.mainMissionRewardValue"));
            // Without this, a short list would fail only later, when UpdateMainMission indexes it.
            if (table.Value.Count != table.Count || table.RewardType.Count != table.Count || table.RewardValue.Count != table.Count)
                throw title.Fail("mainMissionTable", "the four lists differ in length");
            var balances = new Dictionary<string, int>();
            // Only the listed currencies get an entry, so GD or GE may be left out.
            foreach (var p in title.Get("startingBalances").EnumerateObject())
            {
                if (p.Name is not ("GD" or "GE")) throw title.Fail("startingBalances." + p.Name, "unknown currency (GD or GE)");
                balances[p.Name] = title.Int("startingBalances." + p.Name, min: 0);
            }
            stages.Object("", "tutorial", "stages");
            var stageList = new List<StageRewards>();
            int n = stages.Get("stages").GetArrayLength();
            // With at least one stage, the highest stage index is 0 or more, which GameResult
            // needs for its range and its cap.
            if (n == 0) throw stages.Fail("stages", "no stages");
            for (int i = 0; i < n; i++) stageList.Add(ReadStage(stages, $"stages[{i}]"));
            var cats = new Dictionary<string, IReadOnlyList<CatalogEntry>>();
            // Each member of the root is a catalog, so names are free here and no fixed member
            // list is checked.
            foreach (var c in catalogs.Get("").EnumerateObject())
            {
                var list = new List<CatalogEntry>();
                int count = catalogs.Get(c.Name).GetArrayLength();
                for (int i = 0; i < count; i++) list.Add(ReadItem(catalogs, $"{c.Name}[{i}]", c.Name));
                // Ids must be unique within a catalog because FindItem returns the first match.
                // Two catalogs may use the same id.
                if (list.Select(x => x.ItemId).Distinct().Count() != list.Count) throw catalogs.Fail(c.Name, "two items share an id");
                cats[c.Name] = list;
            }
            string weapon = title.String("startingWeapon");
            // An empty "Weapon" catalog fails here too, since All is true for an empty list.
            if (!cats.TryGetValue("Weapon", out var weapons) || weapons.All(w => w.ItemId != weapon))
                throw title.Fail("startingWeapon", $"'{weapon}' is not in catalog \"Weapon\"");
            var rewards = title.IntList("checkInRewards");
            if (rewards.Count == 0) throw title.Fail("checkInRewards", "empty");
            return new TitleContent
            {
                TitleId = title.String("titleId"),
                StartingBalances = balances,
                StartingWeapon = weapon,
                CheckInRewards = rewards,
                LobbyWatchAdGold = title.Int("lobbyWatchAdGold", min: 0),
                LobbyWatchAdPerDay = title.Int("lobbyWatchAdPerDay", min: 0),
                SkillResetCost = title.Int("skillResetCost", min: 0),
                MainMissions = table,
                MainMissionTableJson = mm.GetRawText(),
                Tutorial = ReadStage(stages, "tutorial"),
                Stages = stageList,
                Catalogs = cats,
            };
        }
        catch (InvalidOperationException e)
        {
            // Reached when GetArrayLength or EnumerateObject meets a value of the wrong kind.
            // Those errors carry no path, so the message can name only the folder. A
            // TitleContentException from a Doc is not caught here and keeps its exact path.
            throw new TitleContentException($"{folder}: {e.Message}");
        }
    }

    /// <summary>
    /// Reads the tutorial and the numbered stages alike; path is where the stage sits, such as
    /// "stages[2]".
    /// </summary>
    static StageRewards ReadStage(Doc d, string path)
    {
        d.Object(path, "name", "defaultPoint", "defaultGold", "missions");
        var missions = new List<StageMission>();
        int n = d.Get(path + ".missions").GetArrayLength();
        // The count is fixed because Rewards reads the second mission, and the players' mission
        // flags have parts 0 to 2.
        if (n != 3) throw d.Fail(path + ".missions", "a stage has three missions");
        for (int i = 0; i < n; i++)
        {
            string mp = $"{path}.missions[{i}]";
            d.Object(mp, "type", "value");
            missions.Add(new StageMission(d.String(mp + ".type"), d.Int(mp + ".value")));
        }
        return new StageRewards(d.String(path + ".name"), d.Int(path + ".defaultPoint", min: 0), d.Int(path + ".defaultGold", min: 0), missions);
    }

    /// <summary>
    /// Checks one catalog item. Price names are not limited to known currencies, and custom data
    /// may hold any keys.
    /// </summary>
    static CatalogEntry ReadItem(Doc d, string path, string catalog)
    {
        d.Object(path, "itemId", "itemClass", "displayName", "prices", "customData");
        var prices = new List<KeyValuePair<string, uint>>();
        // The minimum of 0 makes the cast to uint lossless.
        foreach (var p in d.Get(path + ".prices").EnumerateObject())
            prices.Add(new(p.Name, (uint)d.Int(path + ".prices." + p.Name, min: 0)));
        var custom = d.Get(path + ".customData");
        if (custom.ValueKind != JsonValueKind.Object) throw d.Fail(path + ".customData", "not an object");
        // CustomDataMap reads this object as a map of strings, so a number or a nested object
        // would make it throw later, at use.
        foreach (var p in custom.EnumerateObject())
            if (p.Value.ValueKind != JsonValueKind.String) throw d.Fail(path + ".customData." + p.Name, "custom data values are text");
        string id = d.String(path + ".itemId");
        if (id.Length == 0) throw d.Fail(path + ".itemId", "empty");
        return new CatalogEntry(id, d.String(path + ".itemClass"), d.String(path + ".displayName"), prices, custom.GetRawText());
    }

    static Doc Read(string folder, string name)
    {
        string path = Path.Combine(folder, name);
        try
        {
            // The clone does not depend on the JsonDocument, so the element can outlive it inside
            // the Doc.
            return new Doc(name, JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Covers a missing file, denied access and malformed JSON, and puts the full path in
            // front of the cause.
            throw new TitleContentException($"{path}: {e.Message}");
        }
    }

    /// <summary>One content file and strict reads by dotted path.</summary>
    sealed class Doc(string file, JsonElement root)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw" themselves and
        /// the compiler knows the path ends there.
        /// </summary>
        public TitleContentException Fail(string path, string what) => new($"content/backend/{file}: {(path.Length == 0 ? "(root)" : path)}: {what}");

        /// <summary>
        /// Walks from the root one dotted part at a time. "stages[2].missions" takes member
        /// "stages", its third element, then member "missions". An error names the whole path, not
        /// the part that failed.
        /// </summary>
        public JsonElement Get(string path)
        {
            var e = root;
            if (path.Length == 0) return e;
            foreach (var part in path.Split('.'))
            {
                string name = part;
                int index = -1;
                int b = part.IndexOf('[');
                if (b >= 0)
                {
                    name = part[..b];
                    // For "missions[1]" the name is "missions" and the index 1. A part holds at
                    // most one index, and int.Parse expects digits between the brackets.
                    index = int.Parse(part[(b + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
                }
                // A part that starts with a bracket has no name and indexes the current element
                // directly.
                if (name.Length > 0)
                {
                    // The kind is tested first because TryGetProperty throws on anything but an
                    // object. On success e moves down to the member.
                    if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out e)) throw Fail(path, "missing");
                }
                if (index >= 0)
                {
                    if (e.ValueKind != JsonValueKind.Array || index >= e.GetArrayLength()) throw Fail(path, "missing");
                    e = e[index];
                }
            }
            return e;
        }

        /// <summary>
        /// Requires exactly the given members: extra ones are reported first, then missing ones.
        /// Names are compared case-sensitively, so a misspelt setting stops the load.
        /// </summary>
        public JsonElement Object(string path, params string[] members)
        {
            var e = Get(path);
            if (e.ValueKind != JsonValueKind.Object) throw Fail(path, "not an object");
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(members, p.Name) < 0) throw Fail(path.Length == 0 ? p.Name : path + "." + p.Name, "unknown member");
            foreach (var m in members)
                if (!e.TryGetProperty(m, out _)) throw Fail(path.Length == 0 ? m : path + "." + m, "missing");
            return e;
        }

        /// <summary>
        /// Stricter than ArgInt in the server functions: 3.0 is refused as well as 3.5 and numbers
        /// outside the int range. The value min itself is allowed.
        /// </summary>
        public int Int(string path, int min = int.MinValue)
        {
            var e = Get(path);
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v)) throw Fail(path, "not a whole number");
            if (v < min) throw Fail(path, $"below {min}");
            return v;
        }

        /// <summary>
        /// JSON null is refused by the kind test, so the result is never null; empty text is
        /// allowed, and callers that need more check it themselves.
        /// </summary>
        public string String(string path)
        {
            var e = Get(path);
            if (e.ValueKind != JsonValueKind.String) throw Fail(path, "not text");
            return e.GetString()!;
        }

        /// <summary>
        /// Each element is read by its own path, so an error points at the exact entry, such as
        /// "checkInRewards[3]". An empty list is valid here, and the values have no lower limit.
        /// </summary>
        public List<int> IntList(string path)
        {
            var e = Get(path);
            if (e.ValueKind != JsonValueKind.Array) throw Fail(path, "not a list");
            var list = new List<int>();
            for (int i = 0; i < e.GetArrayLength(); i++) list.Add(Int($"{path}[{i}]"));
            return list;
        }
    }
}
