using System.Globalization;
using Hushfire.Engine;

namespace SniperKit
{
    /// <summary>The local player's profile as the backend keeps it, and the level arithmetic on it.</summary>
    public class User
    {
        /// <summary>The level answered for experience past the end of the table.</summary>
        public const int MaxLevel = 30;

        string gold = "0";
        string gem = "0";
        int exp;
        PublicUserData? data;
        PublicStageData? stage;
        PublicMissionData? mission;
        PublicMainMissionData? mainMission;
        PublicStageMissionRewardData? stageMissionReward;
        PublicGoodsData? goods;
        Dictionary<string, string>? titleData;
        List<ItemInstance> inventory = new();
        PlayerProfileModel? profile;

        public PublicTitleMainMissionData tableMainMission = new();

        /// <summary>Gold balance ("GD") as decimal text.</summary>
        public string GOLD { get => gold; set => gold = value; }
        /// <summary>Gem balance ("GE") as decimal text.</summary>
        public string GEM { get => gem; set => gem = value; }
        /// <summary>Experience, the backend statistic "Exp".</summary>
        public int EXP { get => exp; set => exp = value; }
        public PublicUserData? Data { get => data; set => data = value; }
        public PublicStageData? Stage { get => stage; set => stage = value; }
        public PublicMissionData? Mission { get => mission; set => mission = value; }
        public PublicMainMissionData? MainMission { get => mainMission; set => mainMission = value; }
        public PublicStageMissionRewardData? StageMissionReward { get => stageMissionReward; set => stageMissionReward = value; }
        public PublicGoodsData? Goods { get => goods; set => goods = value; }
        public Dictionary<string, string>? TitleData { get => titleData; set => titleData = value; }
        /// <summary>The player's items as the backend last sent them.</summary>
        public List<ItemInstance> Inventory { get => inventory; set => inventory = value ?? new(); }
        /// <summary>Display name and avatar.</summary>
        public PlayerProfileModel? Profile { get => profile; set => profile = value; }

        /// <summary>The first item with this item id, or null.</summary>
        public ItemInstance? FindInventory(string id) => inventory.FirstOrDefault(i => i.ItemId == id);

        /// <summary>Sets the balances given by currency code ("GD" gold, "GE" gems); other codes are ignored.</summary>
        public void AddVirtualCurrency(IReadOnlyDictionary<string, int> keyValuePairs)
        {
            foreach (var kv in keyValuePairs)
            {
                if (kv.Key == "GD") GOLD = kv.Value.ToString(CultureInfo.InvariantCulture);
                else if (kv.Key == "GE") GEM = kv.Value.ToString(CultureInfo.InvariantCulture);
            }
        }

        // ---- levels ----------------------------------------------------------------------

        /// <summary>Where an experience value lies in the table: its row's level, start, end and need.</summary>
        readonly record struct LevelRow(int Level, int Start, int End, int Need);

        static LevelRow? FindRow(long value)
        {
            var rows = CSVTableManager.Instance?.ExpsLoaded();
            if (rows is null) return null;
            if (value < 0) value = 0;
            int start = 0;
            foreach (var (key, row) in rows)
            {
                if (!TryInt(row, "AccumExp", out int end) || !TryInt(row, "NeedExp", out int need)
                    || !int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
                {
                    Log.Error($"Experience table row '{key}' is not numeric; the table ends before it.");
                    return null;
                }
                if (start <= value && value < end) return new LevelRow(level, start, end, need);
                start = end;
            }
            return null;
        }

        static bool TryInt(Dictionary<string, string> row, string column, out int value)
        {
            value = 0;
            return row.TryGetValue(column, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
        }

        static bool TableEmpty => (CSVTableManager.Instance?.ExpsLoaded().Count ?? 0) == 0;

        public int GetLevel() => GetLevel(EXP);

        /// <summary>The level of an experience total; 30 past the table's end, 1 when there is no table at all.</summary>
        public int GetLevel(int exp)
        {
            var row = FindRow(exp);
            if (row is { } r) return r.Level;
            return TableEmpty ? 1 : MaxLevel;
        }

        /// <summary>The part of the current level already passed, 0 to 1; 0 past the table.</summary>
        public float GetLevelbyExpRate()
        {
            if (FindRow(EXP) is not { } r || r.Need <= 0) return 0f;
            return (float)(Math.Max(EXP, 0) - r.Start) / r.Need;
        }

        /// <summary>"XP : gained / needed" for the current level; empty past the table.</summary>
        public string GetExpInfo()
        {
            if (FindRow(EXP) is not { } r) return "";
            return string.Format(CultureInfo.InvariantCulture, "XP : {0} / {1}", Math.Max(EXP, 0) - r.Start, r.Need);
        }

        /// <summary>Whether adding <paramref name="addExp"/> raises the level that <paramref name="currentExp"/> is in.</summary>
        public bool CheckLevelup(int currentExp, int addExp)
        {
            if (FindRow(currentExp) is not { } r) return false;
            long total = (long)currentExp + addExp;
            if (total < r.End) return false;
            // past the table's end the level is the cap; reaching it from the last row is no level-up
            return FindRow(total) is { } next ? next.Level > r.Level : MaxLevel > r.Level;
        }

        /// <summary>Experience gained inside the level; 1 past the table.</summary>
        public int GetCurrentExp(int exp) => FindRow(exp) is { } r ? Math.Max(exp, 0) - r.Start : 1;

        /// <summary>Experience the level of <paramref name="exp"/> needs; -1 past the table.</summary>
        public int GetNeedExp(int exp) => FindRow(exp) is { } r ? r.Need : -1;
    }
}
