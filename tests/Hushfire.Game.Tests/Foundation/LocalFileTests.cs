/*
 * Tests how options, tutorial state, daily records and offline progress are stored under DataDir
 * and read back. LocalFile keeps the first three in memory for the life of the process, so Restart
 * destroys the manager to force a real read, while OfflineDatas.Load returns a record of its own.
 * Unreadable files are moved aside and replaced by defaults, and single bad values are repaired
 * without losing the rest. Some tests run a stage rig from StageRig to see option changes reach
 * it. The last group builds the expected stream by hand with Head, Lps and I32, so that the layout
 * on disk is not checked against the writer itself.
 */
using System.Globalization;
using System.Text;
using Hushfire.Engine;
using SniperKit;
using Xunit;

namespace Hushfire.Game.Tests.Foundation;

public class LocalFileTests : GameTest
{
    /// <summary>A stage controller with its camera rig, kept still (no frame runs their updates).</summary>
    static DioramaController StageRig()
    {
        var mode = new GameObject("GameMode").AddComponent<GameMode>();
        mode.Enabled = false;
        var go = new GameObject("DioramaController");
        var rig = go.AddComponent<DioramaController>();
        go.AddComponent<DioramaControlRotate>();
        go.AddComponent<DioramaControlShot>();
        foreach (var b in go.GetComponents<Behaviour>()) b.Enabled = false;
        // Option changes find the rig through the running GameMode, so without this link the rig
        // would keep its old values.
        mode.dioramaController = rig;
        return rig;
    }

    static (float rotate, float aim, DioramaControlShot.ShotType shot) RigOptions(DioramaController rig) =>
        (rig.GetComponent<DioramaControlRotate>()!.rotateSensi, rig.dioramaAiming.aimingSensi, rig.GetComponent<DioramaControlShot>()!.dShotType);

    string OptionPath => DataDir + "/GameOptionSettings.data";

    /// <summary>
    /// Instance is looked up on each use, so after Restart this refers to the new manager rather
    /// than the destroyed one.
    /// </summary>
    static LocalFile File0 => LocalFile.Instance!;

    /// <summary>A new process: the manager and its loaded state are gone, the files stay.</summary>
    static LocalFile Restart()
    {
        // The destruction must be immediate: with a deferred one, the next line could still get
        // the old manager and its loaded state.
        EngineObject.DestroyImmediate(LocalFile.Instance!.GameObject);
        return LocalFile.Instance!;
    }

    [Fact]
    public void FirstRunOnAPortugueseDeviceWritesTheDefaults()
    {
        Device.CultureOverride = CultureInfo.GetCultureInfo("pt-PT");
        var f = File0;
        f.GameOptionLoad();
        Assert.True(f.isFirstFile);
        Assert.True(File.Exists(OptionPath));
        var o = GlobalFunc.BinaryDeserialize<GameOptionDatas>(OptionPath);
        Assert.Equal((true, true, true, "Portuguese", 3f, 3f, 1, false),
            (o.isHaptic, o.isBGM, o.isSoundEffect, o.language, o.rotateSensi, o.aimingSensi, o.shotType, o.review));
        // With the options already in memory, a second load does nothing. Deleting the file makes
        // that visible, as another first run would write it again.
        File.Delete(OptionPath);
        f.GameOptionLoad();
        Assert.False(File.Exists(OptionPath));
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// The region is ignored, so pt-BR gives Portuguese, but the script matters for Chinese: zh
    /// alone counts as simplified and zh-Hant as traditional. Languages that the game lacks, and
    /// the invariant culture, fall back to English.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("zh", "ChineseSimplified")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hant-TW", "ChineseTraditional")]
    [InlineData("ar-EG", "Arabic")]
    [InlineData("vi-VN", "Vietnamese")]
    [InlineData("nl-NL", "English")]
    [InlineData("", "English")]
    public void DeviceLanguageChoosesTheOptionLanguage(string culture, string option)
    {
        Device.CultureOverride = CultureInfo.GetCultureInfo(culture);
        File0.GameOptionLoad();
        Assert.Equal(option, File0.GameOptionData.language);
    }

    [Fact]
    public void EveryDeviceLanguageGivesALanguageOfTheGame()
    {
        foreach (var l in Enum.GetValues<SystemLanguage>())
            Assert.True(LocalFile.IsKnownLanguage(LocalFile.LanguageForSystem(l)), l.ToString());
        // The loop above shows that the mapping stays within the known languages. This comparison
        // shows the reverse, that each known language is reached from some device language, so a
        // language added to only one side fails.
        var named = Enum.GetValues<SystemLanguage>().Select(LocalFile.LanguageForSystem).Distinct();
        Assert.Equal(LocalFile.KnownLanguages.OrderBy(n => n), named.OrderBy(n => n));
    }

    [Fact]
    public void OptionsAreWrittenAndReadBackInTheNextProcess()
    {
        File0.GameOptionLoad();
        var o = File0.GameOptionData;
        (o.isHaptic, o.isBGM, o.isSoundEffect, o.language, o.review) = (false, false, true, "Korean", true);
        // The fields above were changed only in memory. These property setters write the whole
        // record, which carries the earlier changes to disk without an explicit save.
        File0.RotateSensi = 4.5f;
        File0.AimingSensi = 1.25f;
        File0.ShotType = LocalFile.SHOT_BUTTON_PRESSED;
        var f = Restart();
        f.GameOptionLoad();
        Assert.False(f.isFirstFile);
        var r = f.GameOptionData;
        Assert.Equal((false, false, true, "Korean", 4.5f, 1.25f, 0, true),
            (r.isHaptic, r.isBGM, r.isSoundEffect, r.language, r.rotateSensi, r.aimingSensi, r.shotType, r.review));
    }

    [Fact]
    public void TutorialAndDailyRecordsAreWrittenAndReadBack()
    {
        File0.LoadTutorialData();
        Assert.False(File0.TutorialData.isComplete);
        Assert.True(File.Exists(DataDir + "/Tutorials.data"));
        File0.SystemDailyLoad();
        Assert.True(File.Exists(DataDir + "/SystemDailySettings.data"));
        // TutorialComplete saves by itself, while the daily fields are plain assignments that need
        // SystemDailySave. The negative day checks that the sign survives, and lastDayEvent, left
        // untouched, must come back as 0.
        File0.TutorialComplete();
        File0.SystemDailyData.lastDayNotice = 20261226;
        File0.SystemDailyData.lastDayStore = -3;
        File0.SystemDailySave();
        var f = Restart();
        f.LoadTutorialData();
        f.SystemDailyLoad();
        Assert.True(f.TutorialData.isComplete);
        Assert.Equal((20261226, 0, -3), (f.SystemDailyData.lastDayNotice, f.SystemDailyData.lastDayEvent, f.SystemDailyData.lastDayStore));
    }

    [Fact]
    public void TutorialCompleteWithoutAFileCreatesIt()
    {
        File0.TutorialComplete();
        Assert.True(GlobalFunc.BinaryDeserialize<TutorialDatas>(DataDir + "/Tutorials.data").isComplete);
    }

    /// <summary>
    /// A missing file is created by Load itself. A nextStage of int.MinValue is the default that
    /// marks fresh progress, and Init puts a used record back to it.
    /// </summary>
    [Fact]
    public void OfflineProgressIsCreatedWithItsDefaultsAndReadBack()
    {
        var p = OfflineDatas.Load();
        Assert.Equal((int.MinValue, 0, 0), (p.nextStage, p.exp, p.gold));
        Assert.True(File.Exists(DataDir + "/Offlines.data"));
        (p.nextStage, p.exp, p.gold) = (7, 1234, 560);
        p.Save();
        var back = OfflineDatas.Load();
        Assert.Equal((7, 1234, 560), (back.nextStage, back.exp, back.gold));
        back.Init();
        Assert.Equal((int.MinValue, 0, 0), (back.nextStage, back.exp, back.gold));
    }

    /// <summary>
    /// Each case is a file that must be refused as a whole: no stream at all, no bytes, a stream
    /// that ends early, a wrong class name and a wrong library name. The first element is only a
    /// label for assertion messages.
    /// </summary>
    public static IEnumerable<object[]> BadFiles()
    {
        yield return new object[] { "garbage", Encoding.UTF8.GetBytes("not a record at all") };
        yield return new object[] { "empty", Array.Empty<byte>() };
        // By the layout that Head builds, 23 bytes come before the library name, so a cut at 40
        // ends in the middle of that name, before the class is reached.
        yield return new object[] { "cut short", GlobalFunc_Bytes(new GameOptionDatas { language = "German" })[..40] };
        yield return new object[] { "another class", NrbfWriter.Write(new TutorialDatas { isComplete = true }, "SniperKit.SaveGame", GlobalFunc.RecordLibraryName) };
        yield return new object[] { "another library", NrbfWriter.Write(new GameOptionDatas { language = "German" }, "SniperKit.GameOptionDatas", "Other, Version=1.0.0.0") };
    }

    /// <summary>
    /// Uses the type's full name as the class name, which gives the same form as the game's own
    /// files.
    /// </summary>
    static byte[] GlobalFunc_Bytes<T>(T record) where T : class =>
        NrbfWriter.Write(record, typeof(T).FullName!, GlobalFunc.RecordLibraryName);

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableOptionFileGivesTheDefaultsOnceAndIsReplaced(string what, byte[] bytes)
    {
        File.WriteAllBytes(OptionPath, bytes);
        Device.CultureOverride = CultureInfo.GetCultureInfo("fr-FR");
        File0.GameOptionLoad();
        Assert.Contains(Logs.Errors, e => e.Contains(OptionPath));
        // A damaged file is not a first run, although the defaults are applied, including the
        // language taken from the device.
        Assert.False(File0.isFirstFile, what);
        Assert.Equal(("French", 1, true), (File0.GameOptionData.language, File0.GameOptionData.shotType, File0.GameOptionData.isBGM));
        // The bad file is kept byte for byte under a new name, so its content can still be
        // examined or recovered.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Aside(OptionPath))));
        // the next start reads the replacement without complaint
        Logs.Clear();
        var f = Restart();
        f.GameOptionLoad();
        Assert.Empty(Logs.Errors);
        Assert.Equal("French", f.GameOptionData.language);
    }

    /// <summary>
    /// None of the cases holds a valid tutorial, daily or offline record, so the same bytes serve
    /// for all three files. The last assertion reads the replacement from disk, because correct
    /// defaults in memory would not prove that the file was rewritten.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void UnreadableTutorialDailyAndProgressFilesGiveTheirDefaults(string what, byte[] bytes)
    {
        File.WriteAllBytes(DataDir + "/Tutorials.data", bytes);
        File.WriteAllBytes(DataDir + "/SystemDailySettings.data", bytes);
        File.WriteAllBytes(DataDir + "/Offlines.data", bytes);
        File0.LoadTutorialData();
        File0.SystemDailyLoad();
        var p = OfflineDatas.Load();
        Assert.True(Logs.Errors.Count() >= 3, what);
        Assert.False(File0.TutorialData.isComplete);
        Assert.Equal(0, File0.SystemDailyData.lastDayNotice);
        Assert.Equal(int.MinValue, p.nextStage);
        Assert.Equal(int.MinValue, GlobalFunc.BinaryDeserialize<OfflineDatas>(DataDir + "/Offlines.data").nextStage);
    }

    /// <summary>
    /// Lists the files set aside for a path, recognised by the suffix added to the full file name.
    /// </summary>
    static string[] Aside(string path) =>
        Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".unreadable-*");

    [Fact]
    public void EveryUnreadableFileMovedAsideIsKept()
    {
        var path = DataDir + "/Offlines.data";
        File.WriteAllText(path, "first");
        OfflineDatas.Load();
        // The first load left a default record at this path, which is overwritten with bad content
        // again. The second file set aside needs a name of its own, or it would replace the first.
        // The results are sorted because directory listings have no guaranteed order.
        File.WriteAllText(path, "second");
        OfflineDatas.Load();
        Assert.Equal(new[] { "first", "second" }, Aside(path).Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// A type mismatch in one member is milder than an unreadable file. The value 5000 would fit an
    /// int, yet it is not converted: gold stays 0, a warning names the member and its stored type,
    /// and the file is not moved aside.
    /// </summary>
    [Fact]
    public void AMemberOfAnotherTypeIsSkippedAndTheRestOfTheRecordIsRead()
    {
        // gold written as a long, as another build might have it
        var wide = new[] { NrbfMember.Int("nextStage", 6), NrbfMember.Int("exp", 300), new NrbfMember("gold", NrbfType.Int64, 5000L) };
        File.WriteAllBytes(DataDir + "/Offlines.data", NrbfWriter.WriteRecord("OfflineDatas", GlobalFunc.RecordLibraryName, wide));

        var p = OfflineDatas.Load();

        Assert.Equal((6, 300, 0), (p.nextStage, p.exp, p.gold));
        Assert.Contains(Logs.Warnings, w => w.Contains("'gold'") && w.Contains("Int64"));
        Assert.Empty(Aside(DataDir + "/Offlines.data"));
    }

    /// <summary>
    /// The stream is well formed, but it holds another record class. The class name has to be
    /// checked against the expected one, and the error names the class that was found.
    /// </summary>
    [Fact]
    public void TheTutorialRecordInTheOptionFileIsRefused()
    {
        File.WriteAllBytes(OptionPath, GlobalFunc_Bytes(new TutorialDatas { isComplete = true }));
        File0.GameOptionLoad();
        Assert.Contains(Logs.Errors, e => e.Contains("SniperKit.TutorialDatas"));
        Assert.True(File0.GameOptionData.isHaptic);
    }

    /// <summary>
    /// Only the language is replaced when it is not a known one. The stored shotType of 0 is kept,
    /// where a complete fallback would have given 1.
    /// </summary>
    [Fact]
    public void AnOptionFileWithAnUnknownLanguageFallsBackToTheDeviceLanguage()
    {
        GlobalFunc.BinarySerialize(new GameOptionDatas { language = "../../Scriptables/TableManager", shotType = 0, isBGM = true, rotateSensi = 3, aimingSensi = 3 }, OptionPath);
        Device.CultureOverride = CultureInfo.GetCultureInfo("it-IT");
        File0.GameOptionLoad();
        Assert.Equal(("Italian", 0, true), (File0.GameOptionData.language, File0.GameOptionData.shotType, File0.GameOptionData.isBGM));
        Assert.Single(Logs.Warnings);
    }

    /// <summary>
    /// Each value is judged alone, so a bad neighbour does not reset a good one: in the first row
    /// NaN becomes 3 while 2 stays. Both sensitivities accept 1 and 5 but not 0.5 or 9, and a
    /// shotType other than 0 or 1 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 2f, 0, 3f, 2f, 0)]
    [InlineData(9f, 0.5f, 1, 3f, 3f, 1)]
    [InlineData(1f, 5f, 7, 1f, 5f, 1)]
    [InlineData(-1f, float.PositiveInfinity, -1, 3f, 3f, 1)]
    public void OptionValuesTheGameCannotUseTakeTheirFirstRunValues(float rotate, float aim, int shot, float rotate2, float aim2, int shot2)
    {
        GlobalFunc.BinarySerialize(new GameOptionDatas { language = "English", rotateSensi = rotate, aimingSensi = aim, shotType = shot }, OptionPath);
        File0.GameOptionLoad();
        var o = File0.GameOptionData;
        Assert.Equal((rotate2, aim2, shot2, "English"), (o.rotateSensi, o.aimingSensi, o.shotType, o.language));
    }

    /// <summary>
    /// A save writes the state in memory and must not fall back to defaults because the file is
    /// gone. The same rule is checked for the options, the tutorial record and the offline
    /// progress.
    /// </summary>
    [Fact]
    public void SavingAfterTheFileVanishedKeepsWhatIsInMemory()
    {
        File0.GameOptionLoad();
        File0.GameOptionData.language = "German";
        File0.GameOptionData.isHaptic = false;
        File0.GameOptionSave();
        File.Delete(OptionPath);
        File0.GameOptionData.review = true;
        File0.GameOptionSave();
        var o = GlobalFunc.BinaryDeserialize<GameOptionDatas>(OptionPath);
        Assert.Equal(("German", false, true), (o.language, o.isHaptic, o.review));

        File0.TutorialComplete();
        File.Delete(DataDir + "/Tutorials.data");
        File0.SaveTutorialData();
        Assert.True(GlobalFunc.BinaryDeserialize<TutorialDatas>(DataDir + "/Tutorials.data").isComplete);

        var p = OfflineDatas.Load();
        p.gold = 99;
        File.Delete(DataDir + "/Offlines.data");
        p.Save();
        Assert.Equal(99, GlobalFunc.BinaryDeserialize<OfflineDatas>(DataDir + "/Offlines.data").gold);
    }

    /// <summary>
    /// A save before any load has to load first. Otherwise the untouched defaults in memory would
    /// replace the stored Spanish settings.
    /// </summary>
    [Fact]
    public void SavingBeforeLoadingReadsTheFileInsteadOfOverwritingIt()
    {
        GlobalFunc.BinarySerialize(new GameOptionDatas { language = "Spanish", isHaptic = true, rotateSensi = 2 }, OptionPath);
        File0.GameOptionSave();
        Assert.Equal(("Spanish", 2f), (File0.GameOptionData.language, File0.GameOptionData.rotateSensi));
        Assert.Equal("Spanish", GlobalFunc.BinaryDeserialize<GameOptionDatas>(OptionPath).language);
    }

    [Fact]
    public void OptionChangesReachTheRigOnlyWhileAStageRuns()
    {
        File0.GameOptionLoad();
        File0.RotateSensi = 2;
        Assert.Equal(2f, GlobalFunc.BinaryDeserialize<GameOptionDatas>(OptionPath).rotateSensi);
        var rig = StageRig();
        File0.RotateSensi = 4;
        File0.AimingSensi = 5;
        File0.ShotType = 0;
        Assert.Equal((4f, 5f, DioramaControlShot.ShotType.SHOT_BUTTON_PRESSED), RigOptions(rig));
        var o = GlobalFunc.BinaryDeserialize<GameOptionDatas>(OptionPath);
        Assert.Equal((4f, 5f, 0), (o.rotateSensi, o.aimingSensi, o.shotType));
        // Only the GameMode goes away; the rig is a separate object and still exists. That lets
        // the test see that the rig keeps 4 while the file takes the new value 1.
        EngineObject.Destroy(GameMode.Instance!.GameObject);
        Host.Step();
        File0.RotateSensi = 1;
        Assert.Equal(4f, RigOptions(rig).rotate);
        Assert.Equal(1f, GlobalFunc.BinaryDeserialize<GameOptionDatas>(OptionPath).rotateSensi);
    }

    /// <summary>
    /// Loading applies the options to a rig that is already running, not only later changes. The
    /// default shotType of 1 corresponds to SHOT_BUTTON_UP, and 0 to SHOT_BUTTON_PRESSED.
    /// </summary>
    [Fact]
    public void TheFirstRunDefaultsAreAppliedToARunningRig()
    {
        var rig = StageRig();
        File0.GameOptionLoad();
        Assert.Equal((3f, 3f, DioramaControlShot.ShotType.SHOT_BUTTON_UP), RigOptions(rig));
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFileAndTheGameGoesOn()
    {
        File0.GameOptionLoad();
        var before = File.ReadAllBytes(OptionPath);
        // Replace is a static delegate shared by the whole process, so the real one is saved here
        // and put back in the finally block, even if the setter throws.
        var replace = AtomicFile.Replace;
        try
        {
            AtomicFile.Replace = (_, _) => throw new IOException("disk full");
            File0.RotateSensi = 5;
        }
        finally
        {
            AtomicFile.Replace = replace;
        }
        Assert.Equal(before, File.ReadAllBytes(OptionPath));
        Assert.Contains(Logs.Errors, e => e.Contains("disk full"));
        // The new value stays in effect for this session even though it did not reach the disk.
        Assert.Equal(5f, File0.RotateSensi);
        // One file in the directory means that the failed write left no temporary file behind.
        Assert.Single(Directory.GetFiles(DataDir));
    }

    // ---- the stream itself ------------------------------------------------------------

    static void Lps(List<byte> b, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        // The length prefix is a single byte only below 128; longer strings would need a prefix of
        // several bytes, which this helper does not build. The length counts UTF-8 bytes, not
        // characters.
        Assert.True(bytes.Length < 128);
        b.Add((byte)bytes.Length);
        b.AddRange(bytes);
    }

    static void I32(List<byte> b, int v) => b.AddRange(BitConverter.GetBytes(v));

    /// <summary>Header, library, class with members and types, values, end.</summary>
    static List<byte> Head(string className, string[] names, byte[] binaryTypes, byte[] primitives)
    {
        var b = new List<byte> { 0 };
        I32(b, 1); I32(b, -1); I32(b, 1); I32(b, 0);
        b.Add(12); I32(b, 2); Lps(b, typeof(GlobalFunc).Assembly.FullName!);
        b.Add(5); I32(b, 1); Lps(b, className); I32(b, names.Length);
        foreach (var n in names) Lps(b, n);
        b.AddRange(binaryTypes);
        b.AddRange(primitives);
        // Repeats the number given to the library above, which ties the class to that library. The
        // member values must follow directly after it.
        I32(b, 2);
        return b;
    }

    /// <summary>
    /// Member names, order and types are all part of the stored format, so renaming or reordering a
    /// field of the record changes these bytes. The values follow in member order.
    /// </summary>
    [Fact]
    public void TheOptionFileIsTheRecordClassAndItsMembersByteForByte()
    {
        File0.GameOptionLoad();
        var o = File0.GameOptionData;
        (o.isHaptic, o.isBGM, o.isSoundEffect, o.language, o.rotateSensi, o.aimingSensi, o.shotType, o.review) = (true, false, true, "Korean", 2.5f, 4f, 0, true);
        File0.GameOptionSave();
        var b = Head("SniperKit.GameOptionDatas",
            new[] { "isHaptic", "isBGM", "isSoundEffect", "language", "rotateSensi", "aimingSensi", "shotType", "review" },
            new byte[] { 0, 0, 0, 1, 0, 0, 0, 0 },
            new byte[] { 1, 1, 1, 11, 11, 8, 1 });
        b.AddRange(new byte[] { 1, 0, 1 });
        b.Add(6); I32(b, 3); Lps(b, "Korean");
        b.AddRange(BitConverter.GetBytes(2.5f));
        b.AddRange(BitConverter.GetBytes(4f));
        I32(b, 0);
        b.Add(1);
        b.Add(11);
        Assert.Equal(b.ToArray(), File.ReadAllBytes(OptionPath));
    }

    [Fact]
    public void TheOtherRecordFilesByteForByte()
    {
        File0.TutorialComplete();
        var t = Head("SniperKit.TutorialDatas", new[] { "isComplete" }, new byte[] { 0 }, new byte[] { 1 });
        t.Add(1); t.Add(11);
        Assert.Equal(t.ToArray(), File.ReadAllBytes(DataDir + "/Tutorials.data"));

        File0.SystemDailyLoad();
        var d = Head("SniperKit.SystemDailyDatas", new[] { "lastDayNotice", "lastDayEvent", "lastDayStore" }, new byte[] { 0, 0, 0 }, new byte[] { 8, 8, 8 });
        I32(d, 0); I32(d, 0); I32(d, 0); d.Add(11);
        Assert.Equal(d.ToArray(), File.ReadAllBytes(DataDir + "/SystemDailySettings.data"));

        // A record that was never loaded can be saved directly. Its class name has no namespace,
        // unlike the other two, and the stored name must keep it that way.
        new OfflineDatas { nextStage = 3, exp = 40, gold = 500 }.Save();
        var p = Head("OfflineDatas", new[] { "nextStage", "exp", "gold" }, new byte[] { 0, 0, 0 }, new byte[] { 8, 8, 8 });
        I32(p, 3); I32(p, 40); I32(p, 500); p.Add(11);
        Assert.Equal(p.ToArray(), File.ReadAllBytes(DataDir + "/Offlines.data"));
    }

    [Fact]
    public void AnEmptyLanguageIsWrittenAsTheNullRecordAndReadsBack()
    {
        GlobalFunc.BinarySerialize(new GameOptionDatas { language = null }, OptionPath);
        var bytes = File.ReadAllBytes(OptionPath);
        // Counting from the end: 1 byte for the null record, 4 + 4 for the floats, 4 for the int,
        // 1 for the bool and 1 for the end make 15.
        Assert.Equal(10, bytes[^15]); // null record, then two floats, an int, a bool and the end
        Assert.Null(GlobalFunc.BinaryDeserialize<GameOptionDatas>(OptionPath).language);
    }

    [Fact]
    public void AFileFromAnotherBuildOfTheGameReadsBack()
    {
        // Only the version differs from the present library name, and the file must load without
        // an error. A library with a different simple name is refused, so the simple name is what
        // has to match.
        var name = typeof(GlobalFunc).Assembly.GetName().Name + ", Version=0.9.1.0, Culture=neutral, PublicKeyToken=null";
        File.WriteAllBytes(DataDir + "/Tutorials.data", NrbfWriter.Write(new TutorialDatas { isComplete = true }, "SniperKit.TutorialDatas", name));
        File0.LoadTutorialData();
        Assert.True(File0.TutorialData.isComplete);
        Assert.Empty(Logs.Errors);
    }
}
