/*
 * Checks the game's data records and the lookups over them: stages by chapter and number, weapons
 * by category and level, zombie stages, skill times and default values. Most tests fill a fresh
 * TableManager by hand, so they do not depend on the game's own data. Two go through
 * TableManager.Instance, which loads the real asset, and the last of them redirects the content
 * root for a while. The hand-made lists are out of order or hold misleading entries, so that a
 * lookup which takes the first near match fails.
 */
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Foundation;

public class TableManagerTests : GameTest
{
    /// <summary>
    /// Name and layer are the same text; the stage's Index is worked out from the name, so the name
    /// decides what GetStage finds.
    /// </summary>
    static StageData Stage(string name) => new() { name = name, sceneName = "Stage_Town", layer = name };

    /// <summary>Stages "1" to "12", listed out of order, as the lookups must not rely on the list order.</summary>
    static TableManager TwelveStages()
    {
        var t = new TableManager();
        foreach (var n in new[] { 3, 1, 2, 4, 5, 6, 7, 8, 9, 10, 12, 11 }) t.stageExDatas.Add(Stage(n.ToString()));
        return t;
    }

    /// <summary>
    /// A chapter is a slice by list position, not by stage number: chapter 2 starts at position 10,
    /// where only "12" and "11" are left. A chapter below zero or past the end gives an empty list
    /// and does not throw.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "3", "1", "2", "4", "5" })]
    [InlineData(1, new[] { "6", "7", "8", "9", "10" })]
    [InlineData(2, new[] { "12", "11" })]
    [InlineData(3, new string[0])]
    [InlineData(-1, new string[0])]
    public void ChaptersHoldFiveStagesEachInListOrder(int chapter, string[] names)
    {
        Assert.Equal(names, TwelveStages().GetStages(chapter).Select(s => s.name));
    }

    /// <summary>
    /// The number in the name decides, not the position: index 2 finds "3", which stands first in
    /// the list. An index without a stage gives null.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(2, "3")]
    [InlineData(11, "12")]
    [InlineData(12, null)]
    [InlineData(-1, null)]
    public void StageByIndexIsTheStageNumberedIndexPlusOne(int index, string? name)
    {
        Assert.Equal(name, TwelveStages().GetStage(index)?.name);
    }

    [Fact]
    public void StageByItsOwnIndexIsItself()
    {
        var t = TwelveStages();
        // Index and GetStage must stay inverse to each other, so a change to one has to be matched
        // in the other.
        foreach (var s in t.stageExDatas) Assert.Same(s, t.GetStage(s.Index));
    }

    [Fact]
    public void AnUnnumberedStageIsLeftOutWithALogLine()
    {
        var t = TwelveStages();
        // Placed first, so a lookup by position would return it for index 0. Its name holds no
        // number, which gives Index -1 and an error naming the stage.
        t.stageExDatas.Insert(0, Stage("Bonus"));
        Assert.Equal(5, t.GetStages(0).Count);
        Assert.Equal("1", t.GetStage(0)!.name);
        Assert.Equal(-1, t.stageExDatas[0].Index);
        Assert.Contains(Logs.Errors, e => e.Contains("'Bonus'"));
    }

    /// <summary>
    /// A plain number gives itself minus one, so "7" is 6. "Tutorial" gives -1, while the dummy and
    /// zombie names shown here give 0.
    /// </summary>
    [Theory]
    [InlineData("Tutorial", -1)]
    [InlineData("DummyStageData", 0)]
    [InlineData("ZombieStage1", 0)]
    [InlineData("NightZombieStage", 0)]
    [InlineData("1", 0)]
    [InlineData("7", 6)]
    [InlineData("20", 19)]
    public void IndexComesFromTheName(string name, int index) => Assert.Equal(index, Stage(name).Index);

    /// <summary>
    /// Two decoys come first: a base WeaponData with the same category and level as a real sniper,
    /// and a plain item whose id is "AWP". Each sniper's damage is ten times its level, which tells
    /// the test which entry was found.
    /// </summary>
    static TableManager Weapons()
    {
        var t = new TableManager();
        t.itemDatas.Add(new WeaponData { categoryID = "AWP", level = 5, itemName = "plain" });
        t.itemDatas.Add(new ItemData { id = "AWP" });
        for (int l = 1; l <= 5; l++) t.itemDatas.Add(new SniperData { categoryID = "AWP", level = l, itemName = "AWP", damage = 10 * l });
        t.itemDatas.Add(new RifleData { categoryID = "Rifle", level = 1, itemName = "Rifle" });
        t.itemDatas.Add(new PistolData { categoryID = "Pistol", level = 2, itemName = "Pistol" });
        return t;
    }

    /// <summary>
    /// There is no nearest match: level 6 and a level 1 pistol give null, and "awp" differs from
    /// "AWP" by case alone. The damage of 10 for rifle and pistol is the record's default.
    /// </summary>
    [Theory]
    [InlineData("AWP", 5, typeof(SniperData), 50)]
    [InlineData("AWP", 1, typeof(SniperData), 10)]
    [InlineData("Rifle", 1, typeof(RifleData), 10)]
    [InlineData("Pistol", 2, typeof(PistolData), 10)]
    [InlineData("AWP", 6, null, 0)]
    [InlineData("awp", 1, null, 0)]
    [InlineData("Pistol", 1, null, 0)]
    public void WeaponLookupMatchesKindAndLevelExactly(string id, int level, Type? kind, int damage)
    {
        var w = Weapons().GetWeaponData(id, level);
        Assert.Equal(kind, w?.GetType());
        if (w != null) Assert.Equal(damage, w.damage);
    }

    /// <summary>
    /// Even as the only match, a record of the base type does not count. The name lookup then gives
    /// an empty text, while sprite and prefab give null.
    /// </summary>
    [Fact]
    public void APlainWeaponRecordIsNeverAWeapon()
    {
        var t = new TableManager();
        t.itemDatas.Add(new WeaponData { categoryID = "AWP", level = 5, itemName = "plain", ui = new Sprite { Name = "Plain" } });
        Assert.Null(t.GetWeaponData("AWP", 5));
        Assert.Equal("", t.GetItemName_Weapon("AWP"));
        Assert.Null(t.GetItemUI_Weapon("AWP"));
        Assert.Null(t.GetItemPrefab_Weapon("AWP"));
    }

    /// <summary>
    /// The base record named "plain" stands ahead of the snipers and must be passed over.
    /// </summary>
    [Theory]
    [InlineData("AWP", "AWP")]
    [InlineData("Rifle", "Rifle")]
    [InlineData("M4", "")]
    public void WeaponNameIsTheFirstWeaponEntrysName(string id, string name) => Assert.Equal(name, Weapons().GetItemName_Weapon(id));

    /// <summary>
    /// The delay is 60 divided by the rate, so 120 gives 0.5. Until OnEnable has run it holds its
    /// default of 1, whatever the rate.
    /// </summary>
    [Theory]
    [InlineData(60, 1f)]
    [InlineData(120, 0.5f)]
    [InlineData(600, 0.1f)]
    public void ShotDelayFollowsTheRateOfFireOnceEnabled(int rate, float delay)
    {
        var w = new SniperData { rateOfFire = rate };
        Assert.Equal(1f, w.ShotDelay);
        w.OnEnable();
        Assert.Equal(delay, w.ShotDelay, 5);
    }

    /// <summary>
    /// A rate of zero must not reach the division; the delay stays at 1 and one warning is logged.
    /// </summary>
    [Fact]
    public void AWeaponWithoutRateOfFireKeepsItsDelay()
    {
        var w = new SniperData { rateOfFire = 0 };
        w.OnEnable();
        Assert.Equal(1f, w.ShotDelay);
        Assert.Single(Logs.Warnings);
    }

    [Fact]
    public void LoadedWeaponsHaveTheirShotDelay()
    {
        // Nothing here calls OnEnable, so loading the asset must already have done it.
        var w = TableManager.Instance!.GetWeaponData("AWP", 1)!;
        Assert.Equal(60f / w.rateOfFire, w.ShotDelay, 5);
    }

    /// <summary>
    /// Scene and layer must both match, while the overload with a number uses the list position and
    /// returns null outside the list.
    /// </summary>
    [Fact]
    public void ZombieStageLookups()
    {
        var t = new TableManager();
        t.zombieStages.Add(new ZombieStageData { name = "ZombieStage1", sceneName = "Stage_ZombieYard", layer = "ZombieStage1" });
        Assert.Same(t.zombieStages[0], t.GetZombieStage("Stage_ZombieYard", "ZombieStage1"));
        Assert.Null(t.GetZombieStage("Stage_ZombieYard", "ZombieStage2"));
        Assert.Same(t.zombieStages[0], t.GetZombieStage(0));
        Assert.Null(t.GetZombieStage(1));
        Assert.Null(t.GetZombieStage(-1));
    }

    [Fact]
    public void SkillTimes()
    {
        Assert.Equal(0f, new SkillData().GetSkillTime());
        Assert.Equal(0f, new AddBulletSkillData { bulletCount = 2 }.GetSkillTime());
        Assert.Equal(0f, new AddDamageSkillData { damage = 5 }.GetSkillTime());
        // The three phases add up: 0.5 + 3 + 1 = 4.5.
        Assert.Equal(4.5f, new SlowTimeSkillData { slowInTimer = 0.5f, slowTimer = 3, slowOutTimer = 1 }.GetSkillTime());
        var search = new SearchTargetSkillData { count = 1 };
        Assert.Equal(0f, search.GetSkillTime());
        // The same object now gives another time, so the hook is asked at each call and its result
        // is not stored; without a hook the time is 0.
        GameHooks.IdentificationTime = () => 1.75f;
        Assert.Equal(1.75f, search.GetSkillTime());
    }

    /// <summary>
    /// Records built by hand in these tests set only a few fields and lean on these values, so a
    /// changed default can break tests elsewhere.
    /// </summary>
    [Fact]
    public void RecordDefaults()
    {
        var s = new StageData();
        Assert.True(s.skillActive && s.adHintActive && s.trafficEnable);
        Assert.False(s.goldEvent || s.useRifle || s.wind || s.snow || s.rain);
        Assert.Equal(8, s.maxShotCount);
        Assert.Equal("", s.layer);
        Assert.Empty(s.viewRecommended);
        var w = new WeaponData();
        Assert.Equal((1, 10, 1f, 2, 60, 12f, 0.3f, 3f), (w.level, w.damage, w.speed, w.count, w.rateOfFire, w.boltAngle, w.zoomingDuration, w.hitPositionReactionRadius));
        Assert.Equal(new[] { new System.Numerics.Vector2(20, 1) }, w.zoomFovList);
        Assert.Equal(new System.Numerics.Vector3(1.25f, 0.05f, 0.3f), w.scopeRecoil);
        Assert.Equal("UNKNOWN", new ItemData().itemName);
        Assert.Equal(1, new GameMissionData().missionValue);
        var d = new DefaultData();
        Assert.Equal(new System.Numerics.Vector3(1, 5, 3), d.rotateSensi);
        Assert.Equal(new System.Numerics.Vector3(1, 5, 3), d.aimingSensi);
        Assert.Equal((75, 50, 25), ((int)SkillData.Probability.High, (int)SkillData.Probability.Middle, (int)SkillData.Probability.Low));
    }

    [Fact]
    public void AMissingAssetIsTriedAgainAtTheNextAccess()
    {
        var root = Content.Root;
        try
        {
            // The root now points to a folder without the asset. The cache has to be cleared as
            // well, or a copy loaded earlier could still be returned.
            Content.Root = DataDir;
            Resources.ClearCache();
            Assert.Null(TableManager.Instance);
            Assert.Contains(Logs.Errors, e => e.Contains("Scriptables/TableManager"));
            Content.Root = root;
            Resources.ClearCache();
            // The failed load must not be remembered: the same property finds the asset once the
            // root is back.
            Assert.NotNull(TableManager.Instance);
        }
        finally
        {
            // The root is static, so it is put back even when an assertion fails; later tests
            // would otherwise load from the wrong folder.
            Content.Root = root;
        }
    }
}
