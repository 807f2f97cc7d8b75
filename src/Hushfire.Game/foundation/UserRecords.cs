/*
 * Converts the player's profile records between the backend's user-data answers, which map a key
 * to JSON text, and mutable objects. A record's From hands its Key to RecordJson.FromUserData,
 * callers then change the object in place, and ToServer writes the whole record back as a
 * one-entry dictionary under the same Key. Changes stay in memory until a caller sends that
 * dictionary. The mission and chapter-reward records keep their entries as flag text, which
 * FlagString parses and rewrites. The title's main-mission table takes its JSON text directly and
 * also builds localised mission titles from it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Hushfire.Engine;

namespace SniperKit
{
    /// <summary>The JSON form the backend keeps the profile records in: public fields by name, in order.</summary>
    public static class RecordJson
    {
        /// <summary>
        /// Reading, writing and cloning share these options, so a record survives the round trip.
        /// The records hold their data in public fields, which System.Text.Json skips unless
        /// IncludeFields is set; without it, Write would give an empty object. Strict makes a
        /// quoted number such as "5" a JsonException, which Read turns into null. Skip drops
        /// properties a record has no field for, so they are gone from the text once the record is
        /// written back.
        /// </summary>
        static readonly JsonSerializerOptions options = new()
        {
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };

        public static string Write<T>(T record) where T : class => JsonSerializer.Serialize(record, options);

        /// <summary>The record in the text; null (with a log line) when the text is not such a record.</summary>
        public static T? Read<T>(string? json, string key) where T : class
        {
            if (string.IsNullOrWhiteSpace(json))
            {
                Log.Error($"User data '{key}' is empty.");
                return null;
            }
            try
            {
                var record = JsonSerializer.Deserialize<T>(json, options);
                // The JSON literal null parses without an exception, so it needs its own log line;
                // the caller gets null just as for broken text.
                if (record is null) Log.Error($"User data '{key}' holds null.");
                return record;
            }
            catch (JsonException e)
            {
                Log.Error($"User data '{key}' is not readable: {e.Message}");
                return null;
            }
        }

        /// <summary>A deep copy through the record's JSON form.</summary>
        public static T Clone<T>(T record) where T : class =>
            JsonSerializer.Deserialize<T>(JsonSerializer.Serialize(record, options), options)!;

        /// <summary>
        /// The record stored under its key in a user-data answer (key to JSON text). A missing key gives
        /// the fallback (null for records the backend always holds); an unreadable one gives null.
        /// </summary>
        internal static T? FromUserData<T>(IReadOnlyDictionary<string, string>? data, string key, Func<T>? fallback) where T : class
        {
            // Only a missing key, or no data at all, reaches the fallback. Text that is present
            // but broken goes to Read and gives null even when a fallback exists, so a damaged
            // record is not mistaken for a new player's. The fallback is a delegate, so each use
            // builds a fresh object.
            if (data is null || !data.TryGetValue(key, out var json))
            {
                if (fallback is null) Log.Error($"User data has no '{key}'.");
                return fallback?.Invoke();
            }
            return Read<T>(json, key);
        }
    }

    /// <summary>The three semicolon-separated flags a mission or chapter-reward entry holds.</summary>
    static class FlagString
    {
        /// <summary>
        /// Entry with no flag set; Set appends it when it has to lengthen a list.
        /// </summary>
        public const string Empty = "0;0;0";

        /// <summary>
        /// Tolerates bad list contents: an index outside the list, a null entry, a missing part or
        /// text that is not a number all read as false. Only the number 1 counts as set. With
        /// "1;0;1", part 2 is true and part 1 false; with "1" alone, part 1 is false. The part
        /// itself must not be negative.
        /// </summary>
        public static bool Get(List<string> list, int index, int part)
        {
            if (index < 0 || index >= list.Count) return false;
            var parts = (list[index] ?? "").Split(';');
            return part < parts.Length && int.TryParse(parts[part], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v == 1;
        }

        /// <summary>
        /// Only ever turns a flag on; nothing here clears one. A negative index is ignored, and
        /// part must be 0 to 2 because it indexes a three-element array. The what text serves only
        /// the warning.
        /// </summary>
        public static void Set(List<string> list, int index, int part, string what)
        {
            if (index < 0) return;
            // Pads with empty entries up to the index, so positions keep matching their stage or
            // chapter: a list of 2 asked for index 4 gains three entries and ends with 5.
            if (index >= list.Count)
            {
                Log.Warning($"{what}: entry {index} is beyond the list of {list.Count}; the list grows to hold it.");
                while (list.Count <= index) list.Add(Empty);
            }
            var parts = (list[index] ?? "").Split(';');
            var three = new string[3];
            // Brings the entry to exactly three parts: missing or empty ones become "0", and parts
            // past the third are dropped. Setting part 2 of "1" therefore stores "1;0;1".
            for (int i = 0; i < 3; i++) three[i] = i < parts.Length && parts[i] != "" ? parts[i] : "0";
            three[part] = "1";
            list[index] = string.Format(CultureInfo.InvariantCulture, "{0};{1};{2}", three[0], three[1], three[2]);
        }

        /// <summary>
        /// Gives 0 to 3, so "1;0;1" counts 2; an index outside the list counts 0.
        /// </summary>
        public static int Count(List<string> list, int index)
        {
            int n = 0;
            for (int part = 0; part < 3; part++)
                if (Get(list, index, part)) n++;
            return n;
        }
    }

    /// <summary>The player's main record ("UserData").</summary>
    [Serializable]
    public class PublicUserData
    {
        public const string Key = "UserData";

        /// <summary>
        /// Field names double as JSON property names. Renaming one means the stored value is
        /// skipped on reading and the field keeps its initial value.
        /// </summary>
        public int skill1;
        public int skill2;
        public int skill3;
        /// <summary>
        /// Stays "AWP" when the stored JSON has no weapon property, since absent properties leave
        /// initial values alone.
        /// </summary>
        public string weapon = "AWP";
        public int proFileIcon;
        public int stageCount;
        public int stageSuccess;
        public int stageFail;
        /// <summary>
        /// Must be finite: the shared options allow no NaN or infinity, so either would make Write
        /// and Clone throw.
        /// </summary>
        public float stagePlayTime;
        public int killTargetCount;
        public int headShotKillTargetCount;
        public int killSubCount;
        public int headShotKillSubCount;
        public int targetingCount;
        public int interactiveCount;
        public int missionStep;
        public bool tutorial;
        public int lastClearStage;
        public int lastGamePlayResultGold;

        /// <summary>The record in a user-data answer; null when it is missing or unreadable.</summary>
        public static PublicUserData? From(IReadOnlyDictionary<string, string>? data) => RecordJson.FromUserData<PublicUserData>(data, Key, null);

        public Dictionary<string, string> ToServer() => new() { [Key] = RecordJson.Write(this) };

        public PublicUserData Clone() => RecordJson.Clone(this);
    }

    /// <summary>One entry per stage ("StageData").</summary>
    [Serializable]
    public class PublicStageData
    {
        public const string Key = "StageData";

        public List<int> stageData = new();

        public static PublicStageData? From(IReadOnlyDictionary<string, string>? data)
        {
            var r = RecordJson.FromUserData<PublicStageData>(data, Key, null);
            // An absent list keeps its initialiser, but an explicit null in the JSON overwrites
            // it; this restores an empty list so users of the record need no null check.
            if (r != null) r.stageData ??= new();
            return r;
        }

        public Dictionary<string, string> ToServer() => new() { [Key] = RecordJson.Write(this) };

        public PublicStageData Clone() => RecordJson.Clone(this);
    }

    /// <summary>The three mission flags of every stage ("MissionData"), entries like "1;0;1".</summary>
    [Serializable]
    public class PublicMissionData
    {
        public const string Key = "MissionData";

        public List<string> missionData = new();

        [Serializable]
        public class SendMissionData
        {
            public List<string> missionData = new();
        }

        public static PublicMissionData? From(IReadOnlyDictionary<string, string>? data)
        {
            // A missing key yields an empty record here, so null means the stored text was
            // unreadable.
            var r = RecordJson.FromUserData(data, Key, () => new PublicMissionData());
            if (r != null) r.missionData ??= new();
            return r;
        }

        public Dictionary<string, string> ToServer() => new() { [Key] = RecordJson.Write(this) };

        public PublicMissionData Clone() => RecordJson.Clone(this);

        /// <summary>
        /// The stage is a zero-based position in the list, and A, B and C are the first, second and
        /// third flag of its entry.
        /// </summary>
        public bool GetA(int stage) => FlagString.Get(missionData, stage, 0);
        public bool GetB(int stage) => FlagString.Get(missionData, stage, 1);
        public bool GetC(int stage) => FlagString.Get(missionData, stage, 2);
        /// <summary>
        /// Writing to a stage past the end lengthens the list, whereas the getters leave it
        /// unchanged.
        /// </summary>
        public void UpdateA(int stage) => FlagString.Set(missionData, stage, 0, Key);
        public void UpdateB(int stage) => FlagString.Set(missionData, stage, 1, Key);
        public void UpdateC(int stage) => FlagString.Set(missionData, stage, 2, Key);

        /// <summary>
        /// Adds up set flags over all stages, not finished stages: "1;0;1" and "0;1;0" together
        /// give 3.
        /// </summary>
        public int GetClearMissionCount()
        {
            int n = 0;
            for (int i = 0; i < missionData.Count; i++) n += FlagString.Count(missionData, i);
            return n;
        }

        /// <summary>The flag of the stage's first "handle" mission; false when it has none.</summary>
        public bool IsClear(StageData? stageData)
        {
            if (stageData is null) return false;
            var missions = stageData.Missions;
            // The mission's position in Missions selects the flag, so that array's order must
            // match the order of the flags. If the first handle mission is at position 1, an entry
            // of "0;1;0" makes the stage clear.
            for (int i = 0; i < missions.Length; i++)
                if (missions[i]?.missionType == GameMissionData.MissionType.handle)
                    return FlagString.Get(missionData, stageData.Index, i);
            return false;
        }

        /// <summary>The first stage index that is not clear; the last index when all are.</summary>
        public int GetLastClearStage()
        {
            var table = TableManager.Instance;
            // A null stage counts as not clear, so without a TableManager a non-empty list gives
            // 0. A stage with no handle mission also ends the search. If stages 0 and 1 are clear
            // and 2 is not, the result is 2; an empty list gives -1.
            for (int i = 0; i < missionData.Count; i++)
                if (!IsClear(table?.GetStage(i))) return i;
            return missionData.Count - 1;
        }
    }

    /// <summary>One state per main mission ("MainMissionData").</summary>
    [Serializable]
    public class PublicMainMissionData
    {
        public const string Key = "MainMissionData";

        public List<int> mainMissionData = new();

        public static PublicMainMissionData? From(IReadOnlyDictionary<string, string>? data)
        {
            var r = RecordJson.FromUserData(data, Key, () => new PublicMainMissionData());
            if (r != null) r.mainMissionData ??= new();
            return r;
        }

        public Dictionary<string, string> ToServer() => new() { [Key] = RecordJson.Write(this) };

        public PublicMainMissionData Clone() => RecordJson.Clone(this);
    }

    /// <summary>The three reward steps of every chapter ("StageMissionRewardData").</summary>
    [Serializable]
    public class PublicStageMissionRewardData
    {
        public const string Key = "StageMissionRewardData";

        public List<string> stageMissionRewardData = new();

        [Serializable]
        public class SendStageMissionRewardData
        {
            public List<string> stageMissionRewardData = new();
        }

        public static PublicStageMissionRewardData? From(IReadOnlyDictionary<string, string>? data)
        {
            var r = RecordJson.FromUserData(data, Key, () => new PublicStageMissionRewardData());
            if (r != null) r.stageMissionRewardData ??= new();
            return r;
        }

        public Dictionary<string, string> ToServer() => new() { [Key] = RecordJson.Write(this) };

        public PublicStageMissionRewardData Clone() => RecordJson.Clone(this);

        public bool GetA(int chapter) => FlagString.Get(stageMissionRewardData, chapter, 0);
        public bool GetB(int chapter) => FlagString.Get(stageMissionRewardData, chapter, 1);
        public bool GetC(int chapter) => FlagString.Get(stageMissionRewardData, chapter, 2);
        public void UpdateA(int chapter) => FlagString.Set(stageMissionRewardData, chapter, 0, Key);
        public void UpdateB(int chapter) => FlagString.Set(stageMissionRewardData, chapter, 1, Key);
        public void UpdateC(int chapter) => FlagString.Set(stageMissionRewardData, chapter, 2, Key);

        /// <summary>
        /// One step taken is enough, whichever it is: "0;1;0" is already clear.
        /// </summary>
        public bool IsClear(int chapter) => FlagString.Count(stageMissionRewardData, chapter) > 0;

        /// <summary>The first chapter with no reward step taken, or -1.</summary>
        public int GetLastClearStage()
        {
            // Gives -1 both for an empty list and when every chapter has a step taken, unlike the
            // mission record, which then answers its last index.
            for (int i = 0; i < stageMissionRewardData.Count; i++)
                if (!IsClear(i)) return i;
            return -1;
        }
    }

    /// <summary>Goods-shop flags ("GoodsData"); -1 is "not set up yet".</summary>
    [Serializable]
    public class PublicGoodsData
    {
        public const string Key = "GoodsData";

        public int removeAD;
        public int goodsPackage001;
        public int goodsPackage002;
        public int goodsPackage003;

        /// <summary>
        /// Runs for the fallback record and also before JSON is read into a new object, so a
        /// property absent from the stored text keeps the value set here.
        /// </summary>
        public PublicGoodsData()
        {
            removeAD = 0;
            goodsPackage001 = 0;
            goodsPackage002 = -1;
            goodsPackage003 = -1;
        }

        public static PublicGoodsData? From(IReadOnlyDictionary<string, string>? data) =>
            RecordJson.FromUserData(data, Key, () => new PublicGoodsData());

        public Dictionary<string, string> ToServer() => new() { [Key] = RecordJson.Write(this) };

        public PublicGoodsData Clone() => RecordJson.Clone(this);

        /// <summary>Turns every -1 into 0; true if any changed (the record then goes back to the server).</summary>
        public bool IsUpdateServerInfo()
        {
            // Alters the record itself, so on true the caller still has to send ToServer. A newly
            // constructed record gives true because two packages start at -1; a second call gives
            // false.
            bool changed = false;
            if (removeAD == -1) { removeAD = 0; changed = true; }
            if (goodsPackage001 == -1) { goodsPackage001 = 0; changed = true; }
            if (goodsPackage002 == -1) { goodsPackage002 = 0; changed = true; }
            if (goodsPackage003 == -1) { goodsPackage003 = 0; changed = true; }
            return changed;
        }
    }

    /// <summary>The title's main-mission table ("MainMissionTable"): four parallel lists.</summary>
    [Serializable]
    public class PublicTitleMainMissionData
    {
        public const string Key = "MainMissionTable";

        /// <summary>
        /// Position i in each of the four lists describes main mission i, so entries must be added
        /// or removed in all of them together.
        /// </summary>
        public List<int> mainMissionType = new();
        public List<int> mainMissionValue = new();
        public List<int> mainMissionRewardType = new();
        public List<int> mainMissionRewardValue = new();

        /// <summary>The table in the title data's JSON text; null when unreadable.</summary>
        public static PublicTitleMainMissionData? From(string? json)
        {
            var r = RecordJson.Read<PublicTitleMainMissionData>(json, Key);
            if (r is null) return null;
            // Guards against explicit nulls in the JSON. The lists are not brought to equal
            // length, which is why GetMissionTitle checks its index against both lists it reads.
            r.mainMissionType ??= new();
            r.mainMissionValue ??= new();
            r.mainMissionRewardType ??= new();
            r.mainMissionRewardValue ??= new();
            return r;
        }

        public string ToJson() => RecordJson.Write(this);

        public PublicTitleMainMissionData Clone() => RecordJson.Clone(this);

        /// <summary>The localised title of main mission <paramref name="index"/>.</summary>
        public string GetMissionTitle(int index)
        {
            if (index < 0 || index >= mainMissionType.Count || index >= mainMissionValue.Count)
            {
                Log.Warning($"Main mission {index} is not in the table of {mainMissionType.Count}.");
                return "";
            }
            int t = mainMissionType[index];
            int v = mainMissionValue[index];
            // Type numbers start at 0 but text keys at 01, so type 0 looks up
            // ID_MAIN_MISSION_TITLE_01. The result is a format template for types 0 to 2.
            var text = LocalisationSystem.Get(string.Format(CultureInfo.InvariantCulture, "ID_MAIN_MISSION_TITLE_{0:D2}", t + 1), true);
            try
            {
                switch (t)
                {
                    case 0:
                        // Integer division drops the remainder: a value of 8 fills the template
                        // with 1 and 8, a value of 9 with 2 and 4.
                        int chapter = (v + 1) / 5;
                        return string.Format(CultureInfo.InvariantCulture, text, chapter, v - 5 * chapter + 5);
                    case 1:
                    case 2:
                        return string.Format(CultureInfo.InvariantCulture, text, v);
                    // Other types have no number to insert, so their text is returned without
                    // formatting.
                    default:
                        return text;
                }
            }
            catch (FormatException)
            {
                // A template with a stray brace, or a placeholder beyond the supplied arguments,
                // ends here and is shown raw instead of failing the caller.
                Log.Warning($"Main mission title '{text}' does not format.");
                return text;
            }
        }
    }

    // Types the backend's user-data keys were once named after; they declare nothing.
    public class Goods { }
    public class MainMission { }
    public class Mission { }
    public class Stage { }
    public class StageMissionReward { }
}
