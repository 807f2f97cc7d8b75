using System.Globalization;
using System.Numerics;
using Hushfire.Engine;

/// <summary>Helpers shared by every part of the game.</summary>
public static partial class GlobalFunc
{
    // ---- skill draw ----------------------------------------------------------------------

    static int Weight(SkillData skill, GameSelectSkillBoard.SkillSelectType selectType) => selectType switch
    {
        GameSelectSkillBoard.SkillSelectType.Normal => (int)skill.normalProbability,
        GameSelectSkillBoard.SkillSelectType.AD => (int)skill.adProbability,
        GameSelectSkillBoard.SkillSelectType.Gold => (int)skill.goldProbability,
        _ => (int)SkillData.Probability.High,
    };

    /// <summary>
    /// Distinct indexes into <paramref name="skillDatas"/>, drawn by the weights of the draw kind;
    /// never more than the list holds.
    /// </summary>
    public static int[] GetRandomSkillChoose(GameSelectSkillBoard.SkillSelectType selectType, List<SkillData> skillDatas, int length, Rng? random = null)
    {
        random ??= Rng.Shared;
        int count = Math.Clamp(length, 0, skillDatas.Count);
        if (count < length)
            Log.Warning($"Skill draw of {length} from a pool of {skillDatas.Count}: {count} picks.");
        float sum = 0;
        foreach (var s in skillDatas) sum += Weight(s, selectType);
        var picks = new int[count];
        var chosen = new HashSet<int>();
        for (int slot = 0; slot < count; slot++)
        {
            int pick = -1;
            // a draw that repeats an earlier pick is drawn again; weights of 0 could stall that, so it is bounded
            for (int attempt = 0; attempt < 1000 && pick < 0; attempt++)
            {
                int p = GetRandomSkill(sum * random.Value, selectType, skillDatas);
                if (!chosen.Contains(p)) pick = p;
            }
            if (pick < 0)
            {
                pick = Enumerable.Range(0, skillDatas.Count).First(i => !chosen.Contains(i));
                Log.Warning($"Skill draw found no new pick by weight; took index {pick}.");
            }
            chosen.Add(pick);
            picks[slot] = pick;
        }
        return picks;
    }

    /// <summary>The index the roll <paramref name="r"/> (0 to the weight sum) lands on.</summary>
    public static int GetRandomSkill(float r, GameSelectSkillBoard.SkillSelectType selectType, List<SkillData> skillDatas)
    {
        for (int i = 0; i < skillDatas.Count; i++)
        {
            int w = Weight(skillDatas[i], selectType);
            if (r < w) return i;
            r -= w;
        }
        return skillDatas.Count - 1;
    }

    /// <summary>Distinct integers from [min, max); never more than the range holds.</summary>
    public static int[] GetRandomArray_Int(int length, int min, int max, Rng? random = null)
    {
        random ??= Rng.Shared;
        long range = Math.Max(0L, (long)max - min);
        int count = (int)Math.Clamp(length, 0, range);
        if (count < length)
            Log.Warning($"Random array of {length} distinct values from [{min}, {max}): {count} values.");
        var result = new int[count];
        var chosen = new HashSet<int>();
        for (int i = 0; i < count; i++)
        {
            int v;
            do v = random.Range(min, max);
            while (!chosen.Add(v));
            result[i] = v;
        }
        return result;
    }

    // ---- small answers -------------------------------------------------------------------

    public static bool GetStar1(float f) => f > 0.289f;
    public static bool GetStar2(float f) => f > 0.558f;
    public static bool GetStar3(float f) => f > 0.876f;

    /// <summary>Destroys every child object of <paramref name="t"/> (at the end of the frame).</summary>
    public static void DestroyChildren(Transform t)
    {
        while (t.ChildCount > 0)
        {
            var child = t.GetChild(0);
            // detaching lets the loop see the next child while the destroy waits for the frame's end
            child.SetParent(null);
            EngineObject.Destroy(child.GameObject);
        }
    }

    /// <summary>Signed yaw of a direction in degrees: +z gives 0, +x 90, -x -90, -z 180.</summary>
    public static float HorizontalAngle(Vector3 vector)
    {
        var v = new Vector2(vector.Z, vector.X);
        if (v.LengthSquared() > 0.01f) v = Vector2.Normalize(v);
        float len = v.Length();
        float angle = len < 1e-15f ? 0f : MathF.Acos(Math.Clamp(v.X / len, -1f, 1f)) * MathEx.Rad2Deg;
        return v.Y < 0 ? -angle : angle;
    }

    // ---- texts ---------------------------------------------------------------------------

    static string? MissionKey(GameMissionData.MissionType type) => type switch
    {
        GameMissionData.MissionType.elapsedTime => "ID_MISSION_ELAPSEDTIME",
        GameMissionData.MissionType.remainingTime => "ID_MISSION_REMAININGTIME",
        GameMissionData.MissionType.remainingBulletCount => "ID_MISSION_REMAININGBULLETCOUNT",
        GameMissionData.MissionType.headShotCount => "ID_MISSION_HEADSHOTCOUNT",
        GameMissionData.MissionType.continuityTarget => "ID_MISSION_CONTINUITYTARGET",
        GameMissionData.MissionType.interactiveCount => "ID_MISSION_INTERACTIVECOUNT",
        GameMissionData.MissionType.point => "ID_MISSION_POINT",
        GameMissionData.MissionType.handle => "ID_MISSION_HANDLE",
        _ => null,
    };

    /// <summary>The mission's localised text with its value filled in.</summary>
    public static string GetMissionText(GameMissionData? data)
    {
        if (data is null) return "";
        var key = MissionKey(data.missionType);
        if (key is null) return "";
        var text = LocalisationSystem.Get(key, true);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, data.missionValue);
        }
        catch (FormatException)
        {
            Log.Warning($"Mission text '{text}' of {key} does not format.");
            return text;
        }
    }

    /// <summary>The localised title of the player's level.</summary>
    public static string GetLevelTitle()
    {
        int level = UserManager.Instance?.OwnerUser.GetLevel() ?? 1;
        return LocalisationSystem.Get(string.Format(CultureInfo.InvariantCulture, "ID_USER_LEVEL_TITLE_{0:D3}", level), true);
    }
}

/// <summary>The skill board's draw kinds.</summary>
public partial class GameSelectSkillBoard
{
    public enum SkillSelectType { Normal = 0, AD = 1, Gold = 2 }
}

public static partial class GlobalFunc
{
    /// <summary>Writes a text in letter by letter over the given seconds (scaled time).</summary>
    public static void TypeText(Text? text, string content, float seconds)
    {
        if (text is null) return;
        Tween.KillTweens(text);
        text.Content = "";
        int shown = 0;
        Tween.To(() => (float)shown, v =>
        {
            int n = Math.Clamp((int)MathF.Round(v), 0, content.Length);
            if (n == shown) return;
            shown = n;
            text.Content = content[..n];
        }, content.Length, seconds).SetEase(Ease.Linear).SetTarget(text).OnComplete(() => text.Content = content);
    }
}
