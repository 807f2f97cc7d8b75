/*
 * Checks the shipped asset, scenes, localisation file and experience table against the rules that
 * the game's data has to keep. Most tests go through TableManager.Instance. The theories get their
 * cases from static members, which run without a test object, so these load the asset file
 * themselves and hand over only names; each test then looks its stage up again or loads its scene
 * anew. Several localisation tests first fill the static LocalisationSystem from the CSV file and
 * then walk its dictionary, where index 0 of each entry is English.
 */
using System.Text.RegularExpressions;
using Hushfire.Engine;
using SniperKit;
using Xunit;

namespace Hushfire.Game.Tests.Foundation;

/// <summary>The shipped data asset and tables, checked whole.</summary>
public class GameContentTests : GameTest
{
    /// <summary>
    /// The position is the chapter number that GetStages takes, so the order matters.
    /// </summary>
    static readonly string[] ChapterScenes = { "Stage_Town", "Stage_Harbour", "Stage_Estate", "Stage_Downtown" };

    TableManager Table => TableManager.Instance ?? throw new InvalidOperationException("no data asset");

    [Fact]
    public void TheAssetLoadsWithoutComplaint()
    {
        // Asked for before the logs are checked, so that anything reported by a load on demand is
        // already there.
        Assert.NotNull(TableManager.Instance);
        Assert.Empty(Logs.Errors);
        Assert.Empty(Logs.Warnings);
    }

    [Fact]
    public void TwentyNumberedStagesInFourChaptersOfFiveScenes()
    {
        Assert.Equal(20, Table.stageExDatas.Count);
        for (int chapter = 0; chapter < 4; chapter++)
        {
            var stages = Table.GetStages(chapter);
            Assert.Equal(5, stages.Count);
            for (int k = 0; k < 5; k++)
            {
                var s = stages[k];
                // Numbers run on across chapters: chapter 2, k 3 gives 2 * 5 + 3 + 1 = 14. Name
                // and layer must both equal it.
                var number = (chapter * 5 + k + 1).ToString();
                Assert.Equal(number, s.name);
                Assert.Equal(number, s.layer);
                Assert.Equal(ChapterScenes[chapter], s.sceneName);
                // Looking a stage up by its Index must lead back to the same object, so no two of
                // these stages may share an Index.
                Assert.Same(s, Table.GetStage(s.Index));
                // IsType wants the exact class, so a derived stage type in this list fails.
                Assert.IsType<StageData>(s);
            }
        }
        // A chapter past the last gives an empty list, not an exception.
        Assert.Empty(Table.GetStages(4));
    }

    /// <summary>
    /// Yields names and not the stage objects: strings let the test runner show each stage as its
    /// own case, and the test then works on the table of its own run.
    /// </summary>
    public static IEnumerable<object[]> AllStages()
    {
        var t = LoadForData();
        foreach (var s in t.stageExDatas) yield return new object[] { s.name };
        yield return new object[] { "Tutorial" };
        foreach (var s in t.zombieStages) yield return new object[] { s.name };
    }

    /// <summary>
    /// Reads the asset file directly and leaves TableManager.Instance alone, since no GameTest
    /// constructor has run when the cases are collected.
    /// </summary>
    static TableManager LoadForData()
    {
        var file = Path.Combine(Content.ResourcesFolder, "Scriptables", "TableManager.asset.json");
        return (TableManager)ContentLoader.LoadRecord(file, File.ReadAllText(file), typeof(TableManager));
    }

    /// <summary>
    /// The tutorial is in neither list and needs its own branch. Single throws when a name is
    /// missing or used twice, so names must be unique across numbered and zombie stages.
    /// </summary>
    StageData Find(string name) =>
        name == "Tutorial" ? Table.defaultData.tutorialStage! :
        Table.stageExDatas.Concat(Table.zombieStages).Single(s => s.name == name);

    [Theory]
    [MemberData(nameof(AllStages))]
    public void EveryStageIsPlayable(string name)
    {
        var s = Find(name);
        Assert.False(string.IsNullOrEmpty(s.sceneName));
        Assert.StartsWith("Stage_", s.sceneName);
        Assert.Equal(name, s.layer);
        Assert.True(s.gamePlayTime >= 30, "play time");
        Assert.True(s.maxShotCount > 0, "bullets");
        Assert.True(s.defaultPoint > 0 && s.defaultGold > 0, "rewards");
        Assert.NotEmpty(s.viewRecommended);
        var missions = s.Missions;
        Assert.All(missions, m => Assert.NotNull(m));
        Assert.All(missions, m => Assert.True(m!.missionValue > 0));
        // An enum can hold a number that has no member, so the type is checked as well as the
        // value.
        Assert.True(Enum.IsDefined(missions[0]!.missionType));
        // the clear flag is the first "handle" mission; the other two ask for something else
        Assert.Equal(GameMissionData.MissionType.handle, missions[0]!.missionType);
        Assert.DoesNotContain(missions.Skip(1), m => m!.missionType == GameMissionData.MissionType.handle);
        // Together with the two checks above, this makes the three missions of a stage three
        // different types.
        Assert.NotEqual(missions[1]!.missionType, missions[2]!.missionType);
    }

    /// <summary>
    /// Sorted ordinally, because the file system promises no order and the cases should come out
    /// alike on each machine.
    /// </summary>
    public static IEnumerable<object[]> InstalledScenes() =>
        Directory.EnumerateFiles(Content.ScenesFolder, "*.scene.json").Order(StringComparer.Ordinal).Select(f => new object[] { Path.GetFileName(f) });

    [Theory]
    [MemberData(nameof(InstalledScenes))]
    public void EveryInstalledSceneLoadsAndItsStageControllerCarriesTheVolume(string file)
    {
        var roots = ContentLoader.LoadSceneObjects(file, File.ReadAllText(Path.Combine(Content.ScenesFolder, file)));
        // A scene without a GameMode has nothing to check here and passes by merely loading.
        foreach (var mode in roots.SelectMany(r => r.GetComponentsInChildren<GameMode>(true)))
            Assert.True(mode.GetComponent<Volume>() != null, $"{file}: the stage controller on '{mode.GameObject.Name}' has no post-processing volume");
    }

    [Theory]
    [MemberData(nameof(InstalledScenes))]
    public void EveryTexturedSurfaceFindsItsImageMipmappedAndRepeatsAtGroundScale(string file)
    {
        var roots = ContentLoader.LoadSceneObjects(file, File.ReadAllText(Path.Combine(Content.ScenesFolder, file)));
        foreach (var r in roots.SelectMany(o => o.GetComponentsInChildren<MeshRenderer>(true)))
        {
            var m = r.SharedMaterial;
            // Only materials that carry a tiling vector are checked; the rest are skipped.
            if (m is null || !m.Vectors.ContainsKey("_MainTex_ST")) continue;
            var where = $"{file}: '{r.GameObject.Name}'";
            // a missing image draws white; one without mipmaps shimmers in the overview
            var tex = Assert.IsType<Texture2D>(m.MainTexture);
            Assert.True(tex.FilePath != null && File.Exists(tex.FilePath), $"{where}: no image file");
            Assert.Equal(FilterMode.Trilinear, tex.FilterMode);
            // one repeat of the image spans a few metres of ground: stones a player reads through the scope
            var size = r.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size * r.Transform.LossyScale;
            // X and Y hold the number of repeats along the surface's x and z. A ground 40 m wide
            // with 10 repeats shows the image every 4 m, inside the allowed 1.5 to 8. A tiling of
            // zero divides to infinity and fails the upper bound.
            var st = m.GetVector("_MainTex_ST");
            foreach (var metres in new[] { size.X / st.X, size.Z / st.Y })
                Assert.True(metres is > 1.5f and < 8f, $"{where}: one repeat covers {metres:0.##} m");
        }
        Assert.DoesNotContain(Logs.Errors, e => e.Contains("Textures/"));
    }

    /// <summary>
    /// Stages whose scene file is not installed are left out, so they don't fail here;
    /// EveryStageIsPlayable still checks their data.
    /// </summary>
    public static IEnumerable<object[]> StagesWithAScene() =>
        LoadForData().stageExDatas.Where(s => File.Exists(Path.Combine(Content.ScenesFolder, s.sceneName + ".scene.json")))
            .Select(s => new object[] { s.name });

    [Theory]
    [MemberData(nameof(StagesWithAScene))]
    public void EveryStageSceneHasItsLayerAnExitAndTargetsThatCanBeHitAndFall(string name)
    {
        var stage = Find(name);
        var file = stage.sceneName + ".scene.json";
        var roots = ContentLoader.LoadSceneObjects(file, File.ReadAllText(Path.Combine(Content.ScenesFolder, file)));
        Assert.Contains(roots, r => r.Name == "Exit");
        // Exactly one root may carry this name; Single returns it for the layer lookup.
        var layers = Assert.Single(roots, r => r.Name == GameMode.stageRoot);
        var layer = layers.Transform.Find(stage.layer);
        Assert.True(layer != null, $"{file}: no layer '{stage.layer}' under {GameMode.stageRoot}");
        // Searched under this stage's layer only. Five stages share one scene, so targets of
        // another layer must not make up for an empty one.
        var targets = layer.GameObject.GetComponentsInChildren<BaseObject>(true).Where(b => b.IsTarget).ToList();
        Assert.NotEmpty(targets);
        foreach (var t in targets)
        {
            // A HitPart counts only if a Collider sits on the same object. Head and Body are
            // required; other parts are optional.
            var parts = t.GetComponentsInChildren<HitPart>(true).Where(p => p.GetComponent<Collider>() != null).Select(p => p.part).ToHashSet();
            Assert.True(parts.Contains(HitPart.Parts.Head) && parts.Contains(HitPart.Parts.Body), $"{file}: {t.Transform.Parent?.GameObject.Name} lacks body-part colliders");
            // The ragdoll is looked up beside the target, as a child of its parent named
            // "Ragdoll". A target at the root has no parent and therefore fails.
            Assert.True(t.Transform.Parent?.Find("Ragdoll")?.GetComponent<Ragdoll>() != null, $"{file}: {t.Transform.Parent?.GameObject.Name} has no ragdoll");
        }
    }

    [Fact]
    public void EveryMissionTypeAppearsTwiceOrMore()
    {
        // Counts the numbered stages only, 20 with three missions each. The types come from the
        // enum, so a new member fails this test until the stages use it twice.
        var all = Table.stageExDatas.SelectMany(s => s.Missions).Select(m => m!.missionType).ToList();
        foreach (var type in Enum.GetValues<GameMissionData.MissionType>())
            Assert.True(all.Count(t => t == type) >= 2, $"{type} appears {all.Count(t => t == type)} times");
    }

    [Fact]
    public void TutorialAndZombieStages()
    {
        var tutorial = Table.defaultData.tutorialStage!;
        Assert.Equal(("Tutorial", "Stage_Tutorial", -1), (tutorial.name, tutorial.sceneName!, tutorial.Index));
        var zombie = Assert.Single(Table.zombieStages);
        Assert.IsType<ZombieStageData>(zombie);
        Assert.Equal(("ZombieStage1", "Stage_ZombieYard", 0), (zombie.name, zombie.sceneName!, zombie.Index));
        // Zombie stages are found by scene name and stage name together.
        Assert.Same(zombie, Table.GetZombieStage("Stage_ZombieYard", "ZombieStage1"));
        Assert.Equal(new System.Numerics.Vector3(1, 5, 3), Table.defaultData.rotateSensi);
    }

    [Fact]
    public void TheAwpGrowsStrongerWithEveryLevel()
    {
        // Index i holds level i + 1. A missing level comes back as null and is caught by the
        // IsType check below, before the values are compared.
        var levels = Enumerable.Range(1, 5).Select(l => Table.GetWeaponData("AWP", l)).ToList();
        Assert.All(levels, w => Assert.IsType<SniperData>(w));
        Assert.All(levels, w => Assert.True(w!.isBoltAction));
        Assert.All(levels, w => Assert.Equal("AWP", w!.itemName));
        for (int i = 1; i < 5; i++)
        {
            // Damage must rise at each step, while the fire rate and the upper pitch limit may
            // stay level but not get worse.
            Assert.True(levels[i]!.damage > levels[i - 1]!.damage);
            Assert.True(levels[i]!.rateOfFire >= levels[i - 1]!.rateOfFire);
            Assert.True(levels[i]!.pitchRange.Y <= levels[i - 1]!.pitchRange.Y);
        }
        var l1 = levels[0]!;
        var l5 = levels[4]!;
        Assert.True(l5.ShotDelay < l1.ShotDelay);
        Assert.True(l5.boltDelay.X < l1.boltDelay.X);
        Assert.True(l5.zoomFovList.Min(z => z.X) < l1.zoomFovList.Min(z => z.X));
        Assert.True(l5.count > l1.count);
        Assert.All(levels, w => Assert.InRange(w!.UIDamage, 1, 15));
        // Asking past the last level gives null, not the data of level 5.
        Assert.Null(Table.GetWeaponData("AWP", 6));
        var rifle = Assert.IsType<RifleData>(Table.GetWeaponData("Rifle", 1));
        Assert.False(rifle.isBoltAction);
        Assert.True(rifle.ShotDelay < l1.ShotDelay);
        Assert.All(Table.itemDatas.OfType<WeaponData>(), w => Assert.True(w.rateOfFire > 0 && w.zoomFovList.Length > 0 && w.returnCurve.Keys.Count > 0));
    }

    [Fact]
    public void TheEightSkillsAreTheFourKinds()
    {
        var expected = new (string id, Type kind)[]
        {
            ("00010", typeof(SlowTimeSkillData)), ("00020", typeof(SearchTargetSkillData)), ("00021", typeof(SearchTargetSkillData)),
            ("00022", typeof(SearchTargetSkillData)), ("00030", typeof(AddBulletSkillData)), ("00031", typeof(AddBulletSkillData)),
            ("00032", typeof(AddBulletSkillData)), ("00040", typeof(AddDamageSkillData)),
        };
        // Compares the sequence, so the order of the skills in the asset is fixed as well as their
        // IDs.
        Assert.Equal(expected.Select(e => e.id), Table.normalSkills.Select(s => s.ID));
        foreach (var (id, kind) in expected) Assert.IsType(kind, Table.normalSkills.Single(s => s.ID == id));
        Assert.All(Table.normalSkills, s => Assert.True(Enum.IsDefined(s.normalProbability) && Enum.IsDefined(s.adProbability) && Enum.IsDefined(s.goldProbability)));
        Assert.All(Table.normalSkills.OfType<SearchTargetSkillData>(), s => Assert.True(s.count > 0));
        Assert.All(Table.normalSkills.OfType<AddBulletSkillData>(), s => Assert.True(s.bulletCount > 0));
        // Single also demands that there is just one slow-time skill.
        Assert.True(Table.normalSkills.OfType<SlowTimeSkillData>().Single().GetSkillTime() > 0);
    }

    [Fact]
    public void LanguagesAreTheLocalisationColumns()
    {
        // The first column holds the keys, so the languages start at the second.
        var header = File.ReadLines(Path.Combine(Content.ResourcesFolder, "localisation.csv")).First().Split(',').Skip(1);
        Assert.Equal(header, Table.languageDatas.Select(l => l.languageName));
        // Both sides are sorted here because only the set of names has to agree; the line above
        // has already fixed the order against the file.
        Assert.Equal(LocalFile.KnownLanguages.OrderBy(n => n), Table.languageDatas.Select(l => l.languageName).OrderBy(n => n));
        Assert.Equal("English", Table.languageDatas[0].languageName);
    }

    [Fact]
    public void TheExperienceTableTakesChapterOneToAboutLevelFiveAndAllStagesToAboutTwenty()
    {
        var user = new User();
        // ExpsLoaded comes first, so the rows are in place when the loop further down reads Exps
        // directly.
        Assert.Equal(30, CSVTableManager.Instance!.ExpsLoaded().Count);
        int tutorial = Table.defaultData.tutorialStage!.defaultPoint;
        // Each stage's points count once, with the tutorial's added: the level of a player who
        // clears everything a single time at the default reward.
        int chapter1 = tutorial + Table.GetStages(0).Sum(s => s.defaultPoint);
        int all = tutorial + Table.stageExDatas.Sum(s => s.defaultPoint);
        Assert.InRange(user.GetLevel(chapter1), 4, 6);
        Assert.InRange(user.GetLevel(all), 19, 21);
        // Starting from 0 forces the first need to be positive, and each later one must be
        // strictly larger than the one before.
        int prevNeed = 0;
        foreach (var (_, row) in CSVTableManager.Instance.Exps)
        {
            int need = int.Parse(row["NeedExp"]);
            Assert.True(need > prevNeed);
            prevNeed = need;
        }
    }

    [Fact]
    public void EveryKeyTheGameAsksForIsInTheTable()
    {
        var keys = File.ReadLines(Path.Combine(Content.ResourcesFolder, "localisation.csv")).Skip(1)
            .Select(l => l.Split(',')[0]).ToHashSet();
        // Reads the game's source code, so the test has to run inside a source checkout, not from
        // copied binaries.
        var src = FindSourceFolder();
        // Finds only complete literals between quotes. An interpolated key with a brace in it is
        // not matched, which is why the built keys are checked separately below. A bare prefix
        // such as "ID_SKILL_" would match and be looked up as a key.
        var literal = new Regex("\"(ID_[A-Z0-9_]+)\"");
        var used = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => literal.Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .ToHashSet();
        // Without this, a scan that found nothing would pass with no key checked.
        Assert.NotEmpty(used);
        var missing = used.Where(k => !keys.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "not in the table: " + string.Join(", ", missing));
        // keys the game builds from data: level titles, stage, skill and weapon texts
        for (int level = 1; level <= 30; level++) Assert.Contains($"ID_USER_LEVEL_TITLE_{level:D3}", keys);
        foreach (var s in Table.stageExDatas.Append(Table.defaultData.tutorialStage!)) Assert.Contains("ID_STAGE_EX_" + s.name, keys);
        foreach (var s in Table.normalSkills)
        {
            Assert.Contains("ID_SKILL_" + s.ID, keys);
            Assert.Contains("ID_SKILLDESC_" + s.ID, keys);
        }
        // The weapon name is upper-cased without regard to culture, so the key is the same under
        // any system language.
        foreach (var w in Table.itemDatas.OfType<WeaponData>()) Assert.Contains("ID_WEAPPON_" + w.itemName.ToUpperInvariant(), keys);
        for (int t = 1; t <= 3; t++) Assert.Contains($"ID_MAIN_MISSION_TITLE_{t:D2}", keys);
        // the mission layout's number and rule texts
        for (int t = 1; t <= 3; t++) Assert.Contains($"ID_MAIN_MISSION_TYPE_{t:D2}", keys);
        // D5 pads to five digits: ID_MAIN_MISSION_00001 to ID_MAIN_MISSION_00010.
        for (int m = 1; m <= 10; m++) Assert.Contains($"ID_MAIN_MISSION_{m:D5}", keys);
    }

    [Fact]
    public void EveryRowHasEnglishTextAndTheFileUsesLineFeeds()
    {
        // Taken as raw bytes because reading by lines would swallow the carriage returns this test
        // looks for.
        var bytes = File.ReadAllBytes(Path.Combine(Content.ResourcesFolder, "localisation.csv"));
        Assert.DoesNotContain((byte)'\r', bytes);
        Assert.True(LocalisationSystem.LoadCSV(bytes));
        // This makes texts[0] in the loop below the English text.
        Assert.Equal("English", LocalisationSystem.knownLanguages[0]);
        foreach (var (key, texts) in LocalisationSystem.dictionary)
            Assert.False(string.IsNullOrWhiteSpace(texts[0]), key);
    }

    [Fact]
    public void EveryKeyHasItsOwnTextInEveryLanguageTheOptionsOffer()
    {
        Assert.True(LocalisationSystem.LoadCSV(File.ReadAllBytes(Path.Combine(Content.ResourcesFolder, "localisation.csv"))));
        var columns = LocalisationSystem.knownLanguages;
        var missing = new List<string>();
        foreach (var language in Table.languageDatas.Select(l => l.languageName))
        {
            // The column is found by name, so this test doesn't depend on the order in which
            // languages are offered.
            int column = Array.IndexOf(columns, language);
            Assert.True(column >= 0, language + " is offered but has no column");
            // A row may hold fewer texts than there are columns; the length test counts that as
            // missing and keeps the index in range.
            foreach (var (key, texts) in LocalisationSystem.dictionary)
                if (column >= texts.Length || string.IsNullOrWhiteSpace(texts[column])) missing.Add($"{key} in {language}");
        }
        Assert.True(missing.Count == 0, "no text: " + string.Join(", ", missing.Take(20)));
    }

    [Fact]
    public void EveryTranslationKeepsTheEnglishPlaceholders()
    {
        Assert.True(LocalisationSystem.LoadCSV(File.ReadAllBytes(Path.Combine(Content.ResourcesFolder, "localisation.csv"))));
        // Matches plain one-digit slots such as {0}; a slot with a format, such as {0:N0}, is not
        // seen.
        var slot = new Regex(@"\{\d\}");
        int translated = 0;
        foreach (var (key, texts) in LocalisationSystem.dictionary)
        {
            // Sorted, so a translation may swap {0} and {1} to suit its grammar, but must use each
            // slot as often as English does.
            var english = slot.Matches(texts[0]).Select(m => m.Value).Order().ToList();
            for (int i = 1; i < texts.Length; i++)
            {
                // An empty text is no translation and is not judged here;
                // EveryKeyHasItsOwnTextInEveryLanguageTheOptionsOffer covers those for the offered
                // languages.
                if (string.IsNullOrEmpty(texts[i])) continue;
                translated++;
                Assert.True(english.SequenceEqual(slot.Matches(texts[i]).Select(m => m.Value).Order()),
                    $"{key} in {LocalisationSystem.knownLanguages[i]}: \"{texts[i]}\"");
            }
        }
        // Proves that the loop compared a real amount of text and didn't skip nearly everything as
        // empty.
        Assert.True(translated > 1000);
    }

    /// <summary>
    /// Climbs from the folder of the built tests towards the drive root until a parent contains
    /// src/Hushfire.Game, so the depth of the output folder doesn't matter. It throws when the root
    /// is passed, so callers never get null.
    /// </summary>
    static string FindSourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Hushfire.Game");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/Hushfire.Game");
    }
}
