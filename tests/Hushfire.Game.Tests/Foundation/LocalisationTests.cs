/*
 * Exercises the CSV record reader, the text lookup with its fallbacks, Arabic shaping and the
 * labels that show looked-up text. The reader tests pass bytes straight in, while the others go
 * through the static LocalisationSystem. There a test first installs a loadFunction and a device
 * culture, then looks up a key and compares the text, the reported language and the log. Those
 * settings are shared static state, so they have to be in place before the first lookup. The label
 * tests then check that the same texts reach components on a canvas and follow a change of
 * language.
 */
using System.Globalization;
using System.Text;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using SniperKit;
using Xunit;

namespace Hushfire.Game.Tests.Foundation;

/// <summary>
/// These cases need neither a scene nor a language, so a failure here points at the parsing and not
/// at the lookup built on it.
/// </summary>
public class LocalisationReaderTests
{
    /// <summary>
    /// Calls ReadCSV until it returns null, which marks the end of the data; a reader that kept
    /// returning records at the end would make this loop run forever.
    /// </summary>
    static List<List<string>> Records(string text)
    {
        var reader = new LocalisationSystem.TableReader(Encoding.UTF8.GetBytes(text));
        var all = new List<List<string>>();
        while (reader.ReadCSV() is { } cells) all.Add(cells);
        return all;
    }

    /// <summary>
    /// Inside quotes a doubled quote stands for one, and a CR LF pair comes out as a single line
    /// feed. A backslash followed by n becomes a line feed with or without quotes. A closing comma
    /// adds an empty last cell, so "k,a," has three cells. Text ahead of an opening quote is lost:
    /// dropped"a" reads as a. Before a record, line ends and a tab are skipped but a space is kept,
    /// hence " k". A quote that is never closed runs to the end of the data.
    /// </summary>
    [Theory]
    [InlineData("k,\"one, \"\"two\"\"\",c", new[] { "k", "one, \"two\"", "c" })]
    [InlineData("k,\"first\nsecond\",x", new[] { "k", "first\nsecond", "x" })]
    [InlineData("k,\"first\r\nsecond\",x\r\n", new[] { "k", "first\nsecond", "x" })]
    [InlineData("k,\"first\n\nthird\"", new[] { "k", "first\n\nthird" })]
    [InlineData("k,a\\nb", new[] { "k", "a\nb" })]
    [InlineData("k,\"a\\nb\"", new[] { "k", "a\nb" })]
    [InlineData("k,a,", new[] { "k", "a", "" })]
    [InlineData("k,\"a\"", new[] { "k", "a" })]
    [InlineData("k,\"a\",", new[] { "k", "a", "" })]
    [InlineData("k,dropped\"a\",b", new[] { "k", "a", "b" })]
    [InlineData("k,,", new[] { "k", "", "" })]
    [InlineData("k,caf\u00e9 \u00fcber \u4e2d\u6587", new[] { "k", "caf\u00e9 \u00fcber \u4e2d\u6587" })]
    [InlineData("\r\n\r\n\t k,a", new[] { " k", "a" })]
    [InlineData("k,\"open to the end", new[] { "k", "open to the end" })]
    public void OneRecord(string text, string[] cells)
    {
        var records = Records(text);
        // Single also proves that a line end after the last cell, or blank lines before the first,
        // do not produce an extra record.
        Assert.Equal(cells, Assert.Single(records));
    }

    [Fact]
    public void RecordsFollowEachOtherOverAnyLineEnds()
    {
        // Mixes a byte order mark, CR LF, blank lines, a lone LF and a lone CR. The mark must not
        // stick to the first cell, or "KEY" would not match, and the line feed inside the quotes
        // must not split record b in two.
        var records = Records("\uFEFFKEY,English\r\n\r\na,1\n\nb,\"x\ny\"\rc,3");
        Assert.Equal(new[] { "KEY", "a", "b", "c" }, records.Select(r => r[0]));
        Assert.Equal("x\ny", records[2][1]);
    }
}

public class LocalisationTests : GameTest
{
    /// <summary>
    /// The rows differ on purpose: ID_ONLY_EN has blank cells, ID_SHORT stops after English,
    /// ID_LINE spans two lines, "lonely" has no texts and the last row has no key. English must
    /// stay the first language column, because the fallback tests expect its text.
    /// </summary>
    const string Table = "KEY,English,Korean,Arabic\n" +
                         "ID_HELLO,Hello,안녕,\u0633\u0644\u0627\u0645\n" +
                         "ID_ONLY_EN,Only English,,\n" +
                         "ID_SHORT,Short\n" +
                         "ID_LINE,\"Two\nlines\",,\n" +
                         "ID_MISSION_POINT,Score {0} points,{0}점,\n" +
                         "lonely\n" +
                         ",no key\n";

    /// <summary>
    /// Answers only to the name "Localization" and returns null for other names, so a per-language
    /// file can never stand in for the table in these tests.
    /// </summary>
    static void UseTable(string csv) => LocalisationSystem.loadFunction = name => name == "Localization" ? Encoding.UTF8.GetBytes(csv) : null;

    /// <summary>
    /// Sets the device culture, not the language itself, so the tests also cover the step from
    /// culture to language name. A name missing from the switch, such as "Dutch" or a misspelling,
    /// silently becomes nl-NL.
    /// </summary>
    static void UseLanguage(string language) => Device.CultureOverride = CultureInfo.GetCultureInfo(language switch
    {
        "English" => "en-US", "Korean" => "ko-KR", "Japanese" => "ja-JP", "Arabic" => "ar-SA", "German" => "de-DE", _ => "nl-NL",
    });

    /// <summary>
    /// For Korean, ID_ONLY_EN has a blank cell and ID_SHORT has no cell, and both give the English
    /// text. ID_NOT_THERE has no row and "lonely" has no text in either column, so the key itself
    /// comes back. The row without a key must not answer a lookup, or the last case would give "no
    /// key".
    /// </summary>
    [Theory]
    [InlineData("English", "ID_HELLO", "Hello")]
    [InlineData("Korean", "ID_HELLO", "안녕")]
    [InlineData("Korean", "ID_ONLY_EN", "Only English")]
    [InlineData("Korean", "ID_SHORT", "Short")]
    [InlineData("English", "ID_LINE", "Two\nlines")]
    [InlineData("Korean", "ID_NOT_THERE", "ID_NOT_THERE")]
    [InlineData("Korean", "lonely", "lonely")]
    [InlineData("Korean", "", "")]
    public void LookupsFallBackToTheFirstLanguageThenTheKey(string language, string key, string text)
    {
        UseTable(Table);
        UseLanguage(language);
        Assert.Equal(text, LocalisationSystem.Get(key));
        Assert.Equal(new[] { "English", "Korean", "Arabic" }, LocalisationSystem.knownLanguages);
        // Short rows, the row with only a key and the row without one are accepted without a
        // warning.
        Assert.Empty(Logs.Warnings);
    }

    [Fact]
    public void AnOptionLanguageTheTableLacksReadsTheFirstColumnAndKeepsTheOption()
    {
        UseTable("KEY,English,Korean\nID_HELLO,Hello,안녕\n");
        // Japanese is a language the game knows but this table has no column for, so the choice
        // cannot be honoured.
        UseLanguage("Japanese");
        Assert.Equal("Hello", LocalisationSystem.Get("ID_HELLO"));
        Assert.Contains("Language not found: Japanese", Logs.Warnings);
        Assert.Equal("English", LocalisationSystem.language);
        // The language in use drops to English while the stored option keeps Japanese, so the
        // player's choice is not overwritten by a table that lacks it.
        Assert.Equal("Japanese", LocalFile.Instance!.GameOptionData.language);
        // The language has been read more than once by now, yet the warning appears a single time.
        Assert.Single(Logs.Warnings, w => w.StartsWith("Language not found"));
    }

    [Fact]
    public void ARepeatedKeyKeepsTheLaterRowWithAWarning()
    {
        // ID_B sits between the two ID_A rows, so the repeat is found even when the rows are not
        // neighbours.
        UseTable("KEY,English\nID_A,first\nID_B,b\nID_A,second\n");
        UseLanguage("English");
        Assert.Equal("second", LocalisationSystem.Get("ID_A"));
        Assert.Contains("Localization key 'ID_A' is already present", Logs.Warnings);
    }

    /// <summary>
    /// The three tables fail through a repeated language column, a header without any language, and
    /// no content. The result is then empty, unlike a missing key in a readable table, which
    /// returns the key.
    /// </summary>
    [Theory]
    [InlineData("KEY,English,English\nID_A,a,b\n")]
    [InlineData("KEY\nID_A,a\n")]
    [InlineData("")]
    public void WithoutAReadableTableEveryLookupIsEmptyAndLogged(string csv)
    {
        UseTable(csv);
        UseLanguage("Dutch");
        Assert.Equal("", LocalisationSystem.Get("ID_A"));
        Assert.Contains("No localization data present", Logs.Errors);
    }

    [Fact]
    public void ChangingTheLanguageSavesItAndRefreshesTheCanvasTexts()
    {
        UseTable(Table);
        UseLanguage("English");
        var canvas = MakeCanvasScene();
        var child = new GameObject("Label");
        // The listener has to be below the canvas before the language changes, as it is the canvas
        // texts that get refreshed.
        child.Transform.SetParent(canvas.Transform);
        var listener = child.AddComponent<LocaliseListener>();
        // This lookup loads the table in English first, so the assignment below is a real change
        // of language.
        Assert.Equal("Hello", LocalisationSystem.Get("ID_HELLO"));
        LocalisationSystem.language = "Korean";
        Assert.Equal("안녕", LocalisationSystem.Get("ID_HELLO"));
        Assert.Equal(1, listener.Count);
        // Reads the option file back from disk, which shows that the setter saved the choice and
        // did not only change it in memory.
        Assert.Equal("Korean", GlobalFunc.BinaryDeserialize<GameOptionDatas>(DataDir + "/GameOptionSettings.data").language);
    }

    /// <summary>
    /// A refused name must leave three things alone: the reported language, the loaded texts
    /// including their English fallback, and the saved option.
    /// </summary>
    [Theory]
    [InlineData("Klingon")]
    [InlineData("")]
    [InlineData("japanese")]
    public void ALanguageThatIsNotAColumnIsRefusedAndTheTableStays(string name)
    {
        UseTable(Table);
        UseLanguage("Korean");
        Assert.Equal("안녕", LocalisationSystem.Get("ID_HELLO"));
        LocalisationSystem.language = name;
        Assert.Equal("Korean", LocalisationSystem.language);
        Assert.Equal("안녕", LocalisationSystem.Get("ID_HELLO"));
        Assert.Equal("Only English", LocalisationSystem.Get("ID_ONLY_EN"));
        Assert.Equal("Korean", LocalFile.Instance!.GameOptionData.language);
    }

    [Fact]
    public void ArabicTextsAreShapedAndOtherTextsAreLeftAlone()
    {
        UseTable(Table);
        UseLanguage("Arabic");
        // seen, lam-alef in its final form, meem: laid out right to left
        Assert.Equal("\uFEE1\uFEFC\uFEB3", LocalisationSystem.Get("ID_HELLO"));
        // The Arabic cell of this row is blank, so the English text comes back, and without Arabic
        // letters it is not reordered.
        Assert.Equal("Only English", LocalisationSystem.Get("ID_ONLY_EN"));
    }

    [Fact]
    public void EveryDrawnTextWithPlainArabicLettersIsShapedOnceWhereverItCameFrom()
    {
        UseTable(Table);
        UseLanguage("Arabic");
        var text = new GameObject("Caption").AddComponent<Hushfire.Engine.UI.Text>();
        // a language's own name, written by the game and not looked up
        text.Content = "\u0627\u0644\u0639\u0631\u0628\u064A\u0629";
        // Content keeps the letters as written and only the runs hold the shaped ones, so code
        // reading Content back gets its own text.
        Assert.Equal(ArabicShaping.Fix(text.Content), string.Concat(text.Runs.Select(r => r.Text)));
        // Guards the line above, which would also pass if Fix returned its input unchanged.
        Assert.NotEqual(text.Content, string.Concat(text.Runs.Select(r => r.Text)));
        // a looked-up text is shaped already and is not turned round a second time
        text.Content = LocalisationSystem.Get("ID_HELLO");
        Assert.Equal("\uFEE1\uFEFC\uFEB3", text.Runs.Single().Text);
        // tags stay tags: only the runs' letters are shaped
        text.Content = "<b>\u0628\u0628</b> 5";
        Assert.Equal(new[] { "\uFE90\uFE91", " 5" }, text.Runs.Select(r => r.Text));
        text.Content = "plain";
        Assert.Equal("plain", text.Runs.Single().Text);
    }

    /// <summary>
    /// The output is in visual order, so the last letter comes first. Two behs take the initial
    /// form FE91 and the final form FE90, giving FE90 FE91; a third between them takes the medial
    /// FE92. Dal does not join to the letter after it, so both letters stay isolated, while a vowel
    /// mark does not break a join. Lam and alef merge into one glyph. Numbers and Latin words keep
    /// their own order but move to the left.
    /// </summary>
    [Theory]
    [InlineData("\u0628", "\uFE8F")]
    [InlineData("\u0628\u0628", "\uFE90\uFE91")]
    [InlineData("\u0628\u0628\u0628", "\uFE90\uFE92\uFE91")]
    [InlineData("\u062F\u0628", "\uFE8F\uFEA9")]
    [InlineData("\u0628\u064E\u0628", "\uFE90\u064E\uFE91")]
    [InlineData("\u0644\u0627", "\uFEFB")]
    [InlineData("\u0628 12", "12 \uFE8F")]
    [InlineData("\u0628 (abc)", "(abc) \uFE8F")]
    [InlineData("plain text", "plain text")]
    public void ArabicShapingForms(string text, string shaped) => Assert.Equal(shaped, ArabicShaping.Fix(text));

    [Fact]
    public void WithoutTheTableTheLanguagesOwnFileIsUsed()
    {
        var file = "// menu texts\n\nID_A = Alpha \nID_B=two\\nlines\nbroken line\n=novalue\nID_EMPTY=\nID_A=Again\nID_C=x=y\n";
        // Returning null for "Localization" is what sends the system on to the file named after
        // the language.
        LocalisationSystem.loadFunction = name => name == "German" ? Encoding.UTF8.GetBytes(file) : null;
        UseLanguage("German");
        // Of two lines with the same key the later one wins, as in the table. The comment, blank
        // and malformed lines do not stop the reading, since ID_C comes after them.
        Assert.Equal("Again", LocalisationSystem.Get("ID_A"));
        Assert.Equal("two\nlines", LocalisationSystem.Get("ID_B"));
        // Only the first equals sign separates key from text, so the second stays in the value.
        Assert.Equal("x=y", LocalisationSystem.Get("ID_C"));
        // An empty value counts as no text, so the lookup returns the key.
        Assert.Equal("ID_EMPTY", LocalisationSystem.Get("ID_EMPTY"));
        Assert.Equal(new[] { "German" }, LocalisationSystem.knownLanguages);
    }

    [Fact]
    public void TheFallbackFileIsReadOnlyForALanguageOfTheGame()
    {
        var asked = new List<string>();
        LocalisationSystem.loadFunction = name => { asked.Add(name); return null; };
        // The option file is written before the first lookup, with an asset path where a language
        // name belongs. The loader must never be asked for that path.
        GlobalFunc.BinarySerialize(new GameOptionDatas { language = "Scriptables/TableManager" }, DataDir + "/GameOptionSettings.data");
        UseLanguage("English");
        Assert.Equal("", LocalisationSystem.Get("ID_A"));
        Assert.DoesNotContain("Scriptables/TableManager", asked);
    }

    [Fact]
    public void FormattingAndOverrides()
    {
        UseTable(Table);
        UseLanguage("English");
        Assert.Equal("Score 3000 points", LocalisationSystem.Format("ID_MISSION_POINT", 3000));
        LocalisationSystem.ReplaceKey("ID_HELLO", "Hi there");
        Assert.Equal("Hi there", LocalisationSystem.Get("ID_HELLO"));
        // An empty replacement removes the override, and the table's own text shows again.
        LocalisationSystem.ReplaceKey("ID_HELLO", "");
        Assert.Equal("Hello", LocalisationSystem.Get("ID_HELLO"));
        LocalisationSystem.ReplaceKey("ID_BROKEN", "{0} and {1}");
        // The text wants two arguments and gets one, so formatting fails; the caller receives the
        // key and an error is logged instead of an exception.
        Assert.Equal("ID_BROKEN", LocalisationSystem.Format("ID_BROKEN", "one"));
        Assert.Contains("string.Format(1): ID_BROKEN", Logs.Errors);
        Assert.True(LocalisationSystem.Has("ID_HELLO"));
        Assert.False(LocalisationSystem.Has("ID_NOPE"));
    }

    [Fact]
    public void TheShippedTableReadsEveryMissionText()
    {
        // No loadFunction is set here, so this reads the game's real table, and adding or removing
        // a language there changes the count of 15 below.
        UseLanguage("Korean");
        Assert.Equal("3000점 획득", GlobalFunc.GetMissionText(new GameMissionData { missionType = GameMissionData.MissionType.point, missionValue = 3000 }));
        Assert.Equal("모든 타깃 제거", GlobalFunc.GetMissionText(new GameMissionData { missionType = GameMissionData.MissionType.handle }));
        // A mission type outside the enum and a null mission both give an empty text and do not
        // throw.
        Assert.Equal("", GlobalFunc.GetMissionText(new GameMissionData { missionType = (GameMissionData.MissionType)9 }));
        Assert.Equal("", GlobalFunc.GetMissionText(null));
        Assert.Equal(15, LocalisationSystem.knownLanguages.Length);
        // Repeated keys log a warning, so this also proves that the real table has none.
        Assert.Empty(Logs.Warnings);
    }
}

public sealed class LocaliseListener : Behaviour
{
    public int Count;
    /// <summary>
    /// Private and not called in code here, so it is reached by its name; renaming it would leave
    /// Count at zero.
    /// </summary>
    void OnLocalize() => Count++;
}

public class TextLocaliserTests : GameTest
{
    /// <summary>
    /// The text is written before the localiser is added and the key only after, so callers must
    /// step the host once before they expect a translation.
    /// </summary>
    static Text Label(GameObject parent, string name, string authored, string key = "")
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        var text = go.AddComponent<Text>();
        text.Content = authored;
        var loc = go.AddComponent<TextLocaliserUI>();
        loc.key = key;
        return text;
    }

    /// <summary>
    /// Without a key the authored text serves as one, which is how "ID_EXITGAME" is translated; a
    /// set key wins over the placeholder. "Authored text" matches no row and stays.
    /// </summary>
    [Fact]
    public void LabelsShowTheirKeysTextAndFollowALanguageChange()
    {
        LocalisationSystem.loadFunction = name => name == "Localization"
            ? System.Text.Encoding.UTF8.GetBytes("KEY,English,Korean\nID_EXITGAME,Quit the game?,게임을 종료할까요?\nID_OK,OK,확인\n")
            : null;
        Device.CultureOverride = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        var canvas = MakeCanvasScene();
        var byAuthored = Label(canvas, "Exit", "ID_EXITGAME");
        var byKey = Label(canvas, "Ok", "placeholder", "ID_OK");
        var missing = Label(canvas, "Other", "Authored text", "");
        Host.Step();
        Assert.Equal("Quit the game?", byAuthored.Content);
        Assert.Equal("OK", byKey.Content);
        Assert.Equal("Authored text", missing.Content);
        LocalisationSystem.language = "Korean";
        // No step is taken after the change, so the labels must be refreshed within the language
        // setter itself.
        Assert.Equal("게임을 종료할까요?", byAuthored.Content);
        Assert.Equal("확인", byKey.Content);
    }

    [Fact]
    public void WithoutATableTheAuthoredTextStays()
    {
        // With nothing to load, lookups return an empty text, and a label must not be blanked by
        // that.
        LocalisationSystem.loadFunction = _ => null;
        var canvas = MakeCanvasScene();
        var label = Label(canvas, "Exit", "Exit");
        Host.Step();
        Assert.Equal("Exit", label.Content);
    }
}
