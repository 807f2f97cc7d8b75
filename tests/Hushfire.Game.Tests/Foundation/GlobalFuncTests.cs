/*
 * Checks static game helpers (weighted skill draws, random arrays, yaw angles, star marks, child
 * destruction, level titles) and the play state that StageManager carries from scene to scene. The
 * skill tests share the ThreeSkills pool, whose weights differ per draw kind, so a draw that read
 * the wrong column would show as a wrong index or share. Randomness comes from an Rng passed in
 * with a fixed seed, which makes even the statistical bounds repeatable. Scene loads and object
 * destruction wait for the frame, so those tests assert once before Host.Step and again after it.
 */
using System.Numerics;
using Hushfire.Engine;
using SniperKit;
using Xunit;
using SelectType = GameSelectSkillBoard.SkillSelectType;

namespace Hushfire.Game.Tests.Foundation;

public class GlobalFuncTests : GameTest
{
    /// <summary>
    /// The ad and gold arguments default to High so that a test drawing only with SelectType.Normal
    /// can name just the first.
    /// </summary>
    static SkillData Skill(SkillData.Probability normal, SkillData.Probability ad = SkillData.Probability.High, SkillData.Probability gold = SkillData.Probability.High) =>
        new() { normalProbability = normal, adProbability = ad, goldProbability = gold };

    /// <summary>
    /// High, Middle and Low count as 75, 50 and 25 in the expectations below, so the columns total
    /// 150 for Normal, 125 for AD and 150 for Gold.
    /// </summary>
    static readonly List<SkillData> ThreeSkills = new()
    {
        Skill(SkillData.Probability.High, SkillData.Probability.Low, SkillData.Probability.Middle),
        Skill(SkillData.Probability.Middle, SkillData.Probability.Low, SkillData.Probability.Middle),
        Skill(SkillData.Probability.Low, SkillData.Probability.High, SkillData.Probability.Middle),
    };

    /// <summary>
    /// The roll is walked along the running totals, and a roll equal to a bound belongs to the next
    /// skill. For Normal the bounds are 75, 125 and 150: 74.9 gives 0, 75 gives 1, and 150, the
    /// full total, still gives the last index instead of running off the list. AD has its bounds at
    /// 25, 50 and 125. A kind outside the named values must also yield an index.
    /// </summary>
    [Theory]
    [InlineData(SelectType.Normal, 0f, 0)]
    [InlineData(SelectType.Normal, 74.9f, 0)]
    [InlineData(SelectType.Normal, 75f, 1)]
    [InlineData(SelectType.Normal, 124.9f, 1)]
    [InlineData(SelectType.Normal, 149f, 2)]
    [InlineData(SelectType.Normal, 150f, 2)]
    [InlineData(SelectType.AD, 24.9f, 0)]
    [InlineData(SelectType.AD, 25f, 1)]
    [InlineData(SelectType.AD, 50f, 2)]
    [InlineData(SelectType.Gold, 99f, 1)]
    [InlineData((SelectType)7, 75f, 1)]
    [InlineData((SelectType)7, 224f, 2)]
    public void OneWeightedPick(SelectType type, float roll, int index) =>
        Assert.Equal(index, GlobalFunc.GetRandomSkill(roll, type, ThreeSkills));

    [Theory]
    [InlineData(SelectType.Normal, new[] { 75.0, 50.0, 25.0 })]
    [InlineData(SelectType.AD, new[] { 25.0, 25.0, 75.0 })]
    [InlineData(SelectType.Gold, new[] { 50.0, 50.0, 50.0 })]
    public void FirstPicksFollowTheWeightsOfTheDrawKind(SelectType type, double[] weights)
    {
        var rng = new Rng(20261226);
        var counts = new int[3];
        const int draws = 30000;
        for (int i = 0; i < draws; i++) counts[GlobalFunc.GetRandomSkillChoose(type, ThreeSkills, 1, rng)[0]]++;
        // Dividing by the sum turns weights into expected shares: AD's 25, 25 and 75 become 0.2,
        // 0.2 and 0.6. With 30000 draws the sampling error is about 0.003, so the 0.02 margin
        // leaves room for chance but not for a swapped weight.
        double sum = weights.Sum();
        for (int k = 0; k < 3; k++) Assert.InRange(counts[k] / (double)draws, weights[k] / sum - 0.02, weights[k] / sum + 0.02);
    }

    [Fact]
    public void TheSecondPickIsTheWeightedDrawAmongTheRest()
    {
        var rng = new Rng(7);
        int secondIsLow = 0, draws = 20000;
        for (int i = 0; i < draws; i++)
        {
            var picks = GlobalFunc.GetRandomSkillChoose(SelectType.Normal, ThreeSkills, 2, rng);
            Assert.Equal(2, picks.Distinct().Count());
            // The pair is ordered: index 0 first and index 2 second. Counting 2 in either place
            // would mix in other draw sequences and break the product checked below.
            if (picks[0] == 0 && picks[1] == 2) secondIsLow++;
        }
        // first 75/150, then 25/(50+25) among the other two
        Assert.InRange(secondIsLow / (double)draws, 0.5 * (1 / 3.0) - 0.02, 0.5 * (1 / 3.0) + 0.02);
    }

    [Fact]
    public void TheSameSeedDrawsTheSame()
    {
        // Each call gets its own Rng, because a shared one would have moved on after the first
        // call and the two results could differ.
        var a = GlobalFunc.GetRandomSkillChoose(SelectType.AD, ThreeSkills, 3, new Rng(99));
        var b = GlobalFunc.GetRandomSkillChoose(SelectType.AD, ThreeSkills, 3, new Rng(99));
        Assert.Equal(a, b);
        Assert.Equal(new[] { 0, 1, 2 }, a.OrderBy(x => x));
    }

    /// <summary>
    /// The number of picks is the requested length held between 0 and the pool size: 5 gives 3 and
    /// -2 gives 0. Since picks are distinct, a longer request cannot be met, and an empty pool
    /// gives an empty array rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void MorePicksThanSkillsStopsAtThePoolSize(int length, int count)
    {
        var picks = GlobalFunc.GetRandomSkillChoose(SelectType.Normal, ThreeSkills, length, new Rng(1));
        Assert.Equal(count, picks.Length);
        Assert.Equal(count, picks.Distinct().Count());
        Assert.Empty(GlobalFunc.GetRandomSkillChoose(SelectType.Normal, new List<SkillData>(), 2, new Rng(1)));
    }

    /// <summary>
    /// After index 1 is drawn, only the entry with probability 0 is left, so the second draw has no
    /// weight to divide. It must still return index 0. The result is sorted because only the set of
    /// picks matters here, not their order.
    /// </summary>
    [Fact]
    public void ASkillWithoutWeightIsStillReachedWhenEveryPickIsNeeded()
    {
        var pool = new List<SkillData> { Skill((SkillData.Probability)0), Skill(SkillData.Probability.High) };
        var picks = GlobalFunc.GetRandomSkillChoose(SelectType.Normal, pool, 2, new Rng(3));
        Assert.Equal(new[] { 0, 1 }, picks.OrderBy(x => x));
    }

    /// <summary>
    /// The upper bound is exclusive, so at most max - min values exist: -2 to 1 holds -2, -1 and 0,
    /// and a request for 12 out of 0 to 10 stops at 10. An empty or reversed range gives an empty
    /// array. Assert.All passes on an empty array, so the count is what checks those rows.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 10, 3)]
    [InlineData(12, 0, 10, 10)]
    [InlineData(4, 5, 5, 0)]
    [InlineData(2, 9, 3, 0)]
    [InlineData(3, -2, 1, 3)]
    public void RandomArraysAreDistinctInRangeAndCapped(int length, int min, int max, int count)
    {
        var values = GlobalFunc.GetRandomArray_Int(length, min, max, new Rng(5));
        Assert.Equal(count, values.Length);
        Assert.Equal(count, values.Distinct().Count());
        Assert.All(values, v => Assert.InRange(v, min, max - 1));
    }

    /// <summary>
    /// Yaw is measured from +Z towards +X and ignores y: (1, 5, 0) gives 90. The row with both
    /// components at -0.05 expects -135, which needs the signs of x and z separately, as their
    /// ratio alone would give 45. Straight back is 180, not -180, and a purely vertical vector
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 5f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(1f, 0f, 1f, 45f)]
    [InlineData(-0.05f, 0f, -0.05f, -135f)]
    [InlineData(0f, 3f, 0f, 0f)]
    public void HorizontalAngleIsTheSignedYaw(float x, float y, float z, float degrees) =>
        Assert.Equal(degrees, GlobalFunc.HorizontalAngle(new Vector3(x, y, z)), 3);

    /// <summary>
    /// The values 0.289, 0.558 and 0.876 sit on the failing side, so reaching one of them exactly
    /// does not earn its star.
    /// </summary>
    [Theory]
    [InlineData(0.289f, false, false, false)]
    [InlineData(0.29f, true, false, false)]
    [InlineData(0.558f, true, false, false)]
    [InlineData(0.56f, true, true, false)]
    [InlineData(0.876f, true, true, false)]
    [InlineData(0.9f, true, true, true)]
    public void StarsAreStrictlyAboveTheirMarks(float f, bool one, bool two, bool three) =>
        Assert.Equal((one, two, three), (GlobalFunc.GetStar1(f), GlobalFunc.GetStar2(f), GlobalFunc.GetStar3(f)));

    [Fact]
    public void DestroyingChildrenEmptiesTheParentAtOnceAndDestroysAtTheFrameEnd()
    {
        var parent = new GameObject("List");
        var children = Enumerable.Range(0, 4).Select(i => new GameObject("Item" + i)).ToList();
        foreach (var c in children) c.Transform.SetParent(parent.Transform);
        GlobalFunc.DestroyChildren(parent.Transform);
        // The children are detached during the call, so code that refills the list in the same
        // frame counts from zero, although the old objects stay alive until the step.
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.All(children, c => Assert.True(c.IsAlive()));
        Host.Step();
        Assert.All(children, c => Assert.False(c.IsAlive()));
        Assert.True(parent.IsAlive());
    }

    /// <summary>
    /// The title is checked against the literal text and against the localisation key, which ties
    /// the experience value to a particular table entry.
    /// </summary>
    [Theory]
    [InlineData(0, "ID_USER_LEVEL_TITLE_001", "Recruit")]
    [InlineData(650, "ID_USER_LEVEL_TITLE_005", "Marksman")]
    [InlineData(999999, "ID_USER_LEVEL_TITLE_030", "Hushfire")]
    public void LevelTitles(int exp, string key, string title)
    {
        UserManager.Instance!.OwnerUser.EXP = exp;
        Assert.Equal(title, GlobalFunc.GetLevelTitle());
        Assert.Equal(title, LocalisationSystem.Get(key));
    }
}

public class StageManagerTests : GameTest
{
    [Fact]
    public void TheLaterOfTwoLoadsInAFrameWins()
    {
        var sm = StageManager.Instance!;
        string? loaded = null;
        SceneManager.SceneLoaded += s => loaded = s.Name;
        sm.LoadScene("Stage_Town");
        sm.LoadScene("Stage_Harbour");
        // The requested name changes at once while the scene itself loads in the next step, so a
        // second request can still replace the first.
        Assert.Equal("Stage_Harbour", sm.LoadSceneName);
        Assert.Null(loaded);
        Host.Step();
        Assert.Equal("Stage_Harbour", loaded);
    }

    /// <summary>
    /// The stage manager and the data it holds must be the same after a scene change, because the
    /// lobby reads the result of the play from it. GetStage takes an index while the stage's name
    /// counts from one, so index 6 is the stage named "7".
    /// </summary>
    [Fact]
    public void ThePlayOutlivesTheSceneItWasPlayedIn()
    {
        var sm = StageManager.Instance!;
        sm.stageData = TableManager.Instance!.GetStage(6);
        sm.weaponData = TableManager.Instance.GetWeaponData("AWP", 3);
        sm.gameData.addGold = 320;
        sm.gameData.success = true;
        sm.LoadScene("LobbyScene");
        Host.Step(2);
        Assert.Same(sm, StageManager.Instance);
        Assert.Equal(320, StageManager.Instance!.gameData.addGold);
        Assert.Equal("7", StageManager.Instance.stageData!.name);
        Assert.Equal(3, StageManager.Instance.weaponData!.level);
        Assert.Equal(1, sm.skillCount);
    }

    [Fact]
    public void ResetClearsEveryCounter()
    {
        // Each field starts with a value other than its default, so a field that Reset forgets is
        // caught by the comparison.
        var g = new GameData { success = true, targetHeadShotCount = 1, targetDeadCount = 2, subHeadShotCount = 3, subDeadCount = 4, targetingCount = 5,
            interactiveDeadCount = 6, interactiveCount = 7, playTime = 8, remainingTime = 9, remainingBulletCount = 10, stageDefaultPoint = 11,
            stageDefaultGold = 12, eventCount = 13, continuousTreatment = 14, maxContinuousTreatment = 15, addExp = 16, addGold = 17 };
        g.Reset();
        var fields = typeof(GameData).GetFields();
        // The count guards the initialiser above: a new public field breaks it until someone gives
        // that field a value here. CreateInstance yields the default of a value type, so the
        // comparison relies on the fields being value types.
        Assert.Equal(18, fields.Length);
        Assert.All(fields, f => Assert.Equal(Activator.CreateInstance(f.FieldType), f.GetValue(g)));
    }
}
