/*
 * Builds, reads and merges the JSON records kept for a player. Stored data is read leniently: Int,
 * Float and the list readers put a default in place of anything missing or of the wrong type.
 * Client input is read strictly: ReadInt and the checks in MergeClientWrite refuse bad values with
 * a bad-request exception. MergeClientWrite decides by record key what survives of a client's
 * write and returns the record to keep, without storing it itself. Mission stars are texts of
 * three flags, which Flag, Stars and SetFlag interpret.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Hushfire.Backend;

public sealed partial class BackendService
{
    /// <summary>The player's records as the server reads and writes them.</summary>
    static class Records
    {
        // UserData members, in the client's order; the client may change only the first group.
        static readonly string[] ClientUserFields = ["skill1", "skill2", "skill3", "weapon", "proFileIcon", "tutorial"];

        /// <summary>
        /// Builds new nodes on each call, because a JsonNode can have only one parent.
        /// </summary>
        public static JsonObject DefaultUserData(string weapon) => new()
        {
            ["skill1"] = 0, ["skill2"] = 0, ["skill3"] = 0, ["weapon"] = weapon, ["proFileIcon"] = 0,
            ["stageCount"] = 0, ["stageSuccess"] = 0, ["stageFail"] = 0, ["stagePlayTime"] = 0f,
            ["killTargetCount"] = 0, ["headShotKillTargetCount"] = 0, ["killSubCount"] = 0, ["headShotKillSubCount"] = 0,
            ["targetingCount"] = 0, ["interactiveCount"] = 0, ["missionStep"] = 0, ["tutorial"] = false,
            ["lastClearStage"] = 0, ["lastGamePlayResultGold"] = 0,
        };

        /// <summary>
        /// Flags(2) gives ["0;0;0", "0;0;0"], two entries with no star earned.
        /// </summary>
        public static JsonArray Flags(int n) => new(Enumerable.Range(0, n).Select(_ => (JsonNode?)"0;0;0").ToArray());

        /// <summary>
        /// Missing, null, text and fractional values all read as 0, so a damaged member does not
        /// stop the call.
        /// </summary>
        public static int Int(JsonObject o, string name)
        {
            try { return o[name]?.GetValue<int>() ?? 0; }
            catch (Exception e) when (e is InvalidOperationException or FormatException) { return 0; }
        }

        public static float Float(JsonObject o, string name)
        {
            try { return o[name]?.GetValue<float>() ?? 0f; }
            catch (Exception e) when (e is InvalidOperationException or FormatException) { return 0f; }
        }

        /// <summary>
        /// An unreadable element becomes 0 instead of being dropped, so the elements after it keep
        /// their index. A missing list gives an empty one.
        /// </summary>
        public static List<int> IntList(JsonObject o, string name) =>
            o[name] is JsonArray a ? a.Select(v => v is JsonValue jv && jv.TryGetValue<int>(out var i) ? i : 0).ToList() : new();

        /// <summary>
        /// Same as IntList, with an entry without stars in place of an unreadable element.
        /// </summary>
        public static List<string> StringList(JsonObject o, string name) =>
            o[name] is JsonArray a ? a.Select(v => v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : "0;0;0").ToList() : new();

        /// <summary>
        /// Inside this class the name hides System.Array, which is why IndexOf further down is
        /// written with its namespace.
        /// </summary>
        public static JsonArray Array<T>(IEnumerable<T> values) => new(values.Select(v => JsonValue.Create(v)).Cast<JsonNode?>().ToArray());

        /// <summary>The three 0/1 flags of an entry "a;b;c"; false for anything else.</summary>
        public static bool Flag(string entry, int part)
        {
            // For "1;0;1" parts 0 and 2 are true. A missing part, a non-number and a number such
            // as 2 are false.
            var parts = entry.Split(';');
            return part < parts.Length && int.TryParse(parts[part], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v == 1;
        }

        public static int Stars(string entry) => (Flag(entry, 0) ? 1 : 0) + (Flag(entry, 1) ? 1 : 0) + (Flag(entry, 2) ? 1 : 0);

        /// <summary>
        /// Rebuilds the entry from its three flags, which also tidies it: "1;x;0" with part 2
        /// becomes "1;0;1". The part must be 0 to 2.
        /// </summary>
        public static string SetFlag(string entry, int part)
        {
            var f = new[] { Flag(entry, 0), Flag(entry, 1), Flag(entry, 2) };
            f[part] = true;
            return string.Join(';', f.Select(b => b ? "1" : "0"));
        }

        /// <summary>
        /// Only builds the exception; the caller throws it.
        /// </summary>
        static ServiceException Bad(string key, string what) => ServiceException.BadRequest($"'{key}': {what}.");

        static int ReadInt(JsonNode? node, string key, string name)
        {
            if (node is JsonValue v && v.TryGetValue<int>(out var i)) return i;
            // Accepts a whole number written as a fraction: 3.0 becomes 3 while 3.5 is refused.
            // The range test comes before the cast, which could not represent a larger value.
            if (node is JsonValue d && d.TryGetValue<double>(out var x) && x == Math.Floor(x) && x is >= int.MinValue and <= int.MaxValue) return (int)x;
            throw Bad(key, $"{name} is not a whole number");
        }

        /// <summary>
        /// What the server keeps of a client's write: its own fields where it computes them, the
        /// client's where only the client knows. Null: nothing is written (server-owned records).
        /// </summary>
        public static JsonNode? MergeClientWrite(Call c, string key, JsonObject incoming)
        {
            var svc = c.Service;
            int stages = svc.Title.Stages.Count;
            switch (key)
            {
                case "MainMissionData":
                case "StageMissionRewardData":
                    // owned by the server functions that grant their rewards
                    return null;
                case "UserData":
                {
                    // Starting from the stored record keeps every member the client left out or
                    // may not change.
                    var stored = GetRecord(c.Tx, c.Player, key);
                    foreach (var (name, value) in incoming)
                    {
                        // Other members are skipped without an error, so a client may send its
                        // whole record back.
                        if (System.Array.IndexOf(ClientUserFields, name) < 0) continue;
                        if (name == "weapon")
                        {
                            if (value is not JsonValue wv || !wv.TryGetValue<string>(out var weapon)) throw Bad(key, "weapon is not text");
                            // Checked against the inventory in the same transaction, so a player
                            // cannot equip an item they do not own.
                            if (!Items(c.Tx, c.Player).Any(i => i.ItemId == weapon)) throw Bad(key, "the weapon is not in the player's inventory");
                            stored[name] = weapon;
                        }
                        else if (name == "tutorial")
                        {
                            if (value is not JsonValue tv || !tv.TryGetValue<bool>(out var t)) throw Bad(key, "tutorial is not true or false");
                            stored[name] = t;
                        }
                        else stored[name] = ReadInt(value, key, name);
                    }
                    return stored;
                }
                case "StageData":
                {
                    // This list replaces the stored one as a whole and may be shorter than the
                    // number of stages.
                    if (incoming["stageData"] is not JsonArray list || list.Count > stages) throw Bad(key, $"stageData must be a list of at most {stages}");
                    var values = list.Select(v => ReadInt(v, key, "stageData")).ToList();
                    return new JsonObject { ["stageData"] = Array(values) };
                }
                case "MissionData":
                {
                    if (incoming["missionData"] is not JsonArray list || list.Count > stages) throw Bad(key, $"missionData must be a list of at most {stages}");
                    // Stored entries are the base and are padded to one for each stage. As the
                    // incoming list is no longer than that, stored[i] below stays in range.
                    var stored = StringList(GetRecord(c.Tx, c.Player, key), "missionData");
                    while (stored.Count < stages) stored.Add("0;0;0");
                    // stars count only on stages the player has reached (up to the next stage to clear)
                    int reached = Int(GetRecord(c.Tx, c.Player, "UserData"), "lastClearStage");
                    for (int i = 0; i < list.Count; i++)
                    {
                        // Checked ahead of the reach test, so a malformed entry fails the whole
                        // write even on a stage that would be skipped.
                        if (list[i] is not JsonValue v || !v.TryGetValue<string>(out var entry) || entry.Length > 16 || entry.Split(';').Length != 3)
                            throw Bad(key, $"entry {i} is not three flags");
                        // With lastClearStage 2, entries 0, 1 and 2 count and entry 3 onwards is
                        // ignored; a new player, at 0, can earn stars on entry 0 only.
                        if (i > reached) continue;
                        // a star once earned stays: a late or stale save never takes one away
                        for (int part = 0; part < 3; part++)
                            if (Flag(entry, part)) stored[i] = SetFlag(stored[i], part);
                    }
                    return new JsonObject { ["missionData"] = Array(stored) };
                }
                case "GoodsData":
                {
                    // Built from nothing, not from the stored record: a member missing from the
                    // write becomes 0, and names outside these four are dropped.
                    var o = new JsonObject();
                    foreach (var name in new[] { "removeAD", "goodsPackage001", "goodsPackage002", "goodsPackage003" })
                        o[name] = incoming.ContainsKey(name) ? ReadInt(incoming[name], key, name) : 0;
                    return o;
                }
            }
            // An unknown key is treated like a server-owned one: no error, and nothing to write.
            return null;
        }
    }
}
