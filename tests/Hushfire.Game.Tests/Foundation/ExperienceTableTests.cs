/*
 * Checks two things: how CSV text becomes rows keyed by their first cell, and how the experience
 * rows turn a total into a level, progress inside it and a level-up answer. The reader tests parse
 * literal strings and inspect the nested dictionaries. The level tests put a parsed table into the
 * shared CSVTableManager instance and then question a User. xUnit builds a new object for each
 * case, so the LevelTests constructor installs its two-row table every time, and a test that needs
 * other rows replaces them in its body.
 */
using Hushfire.Engine;
using SniperKit;
using Xunit;

namespace Hushfire.Game.Tests.Foundation;

public class CsvReaderTests : GameTest
{
    [Theory]
    [InlineData("Level,AccumExp\r\n1,100\r\n2,250\r\n")]
    [InlineData("Level,AccumExp\n\r1,100\n\r2,250")]
    [InlineData("Level,AccumExp\r1,100\r2,250\r")]
    [InlineData("Level,AccumExp\n1,100\n\n2,250\n")]
    [InlineData("Level,AccumExp\r\n1,100\r\n\r\n2,250\r\n\r\n")]
    public void LineEndsSplitAlikeAndEmptyLinesAreSkipped(string text)
    {
        var rows = GlobalFunc.CSVParse(text, "test");
        Assert.Equal(new[] { "1", "2" }, rows.Keys);
        Assert.Equal("100", rows["1"]["AccumExp"]);
        Assert.Equal("250", rows["2"]["AccumExp"]);
    }

    [Theory]
    [InlineData("\"a<c> b<br>c\"", "a, b\nc")]
    [InlineData("\"one, two\"", "one, two")]
    [InlineData("\"\"quoted\"\"", "quoted")]
    [InlineData("say \"\"hi\"\"", "say \"\"hi")]
    [InlineData("back\\slash", "backslash")]
    [InlineData(" padded ", " padded ")]
    public void CellsLoseOuterQuotesAndBackslashesAndTagsBecomeTheirCharacters(string cell, string value)
    {
        // The cell sits between the key and a last column, so a quoted comma that split the cell
        // would push "after" out of Next. Only quotes at the ends go: those before hi are inside
        // the text and stay.
        var rows = GlobalFunc.CSVParse("Key,Text,Next\nk," + cell + ",after\n", "test");
        Assert.Equal(value, rows["k"]["Text"]);
        Assert.Equal("after", rows["k"]["Next"]);
    }

    [Fact]
    public void RowShapes()
    {
        var rows = GlobalFunc.CSVParse("Key,A,B\nshort,1\nlong,1,2,3\n,orphan\n", "test");
        // The row ",orphan" has an empty key and is dropped.
        Assert.Equal(new[] { "short", "long" }, rows.Keys);
        // A short row has no entry at all for B, not an empty one, so callers can't index each
        // column blindly.
        Assert.Equal(new[] { "A" }, rows["short"].Keys);
        // The third value has no header to name it and is dropped.
        Assert.Equal(new[] { "A", "B" }, rows["long"].Keys);
        // With a key column alone, k1 still exists as a row, but its value x has no column to go
        // under.
        Assert.Empty(GlobalFunc.CSVParse("Key\nk1,x\nk2\n", "test")["k1"]);
        Assert.Empty(GlobalFunc.CSVParse("Key,A", "test"));
    }

    [Fact]
    public void ARepeatedRowKeyKeepsTheFirstRowAndIsLogged()
    {
        var rows = GlobalFunc.CSVParse("Key,A\nk,1\nk,2\nm,3\n", "Datas/Test");
        Assert.Equal(new[] { "k", "m" }, rows.Keys);
        Assert.Equal("1", rows["k"]["A"]);
        Assert.Contains(Logs.Errors, e => e.Contains("Datas/Test") && e.Contains("'k'"));
    }

    [Fact]
    public void AMissingResourceReadsAsEmptyWithALogLine()
    {
        Assert.Empty(GlobalFunc.CSVRead("Datas/NoSuchTable"));
        Assert.Contains(Logs.Errors, e => e.Contains("Datas/NoSuchTable"));
    }

    [Fact]
    public void TheShippedTableReadsInFileOrder()
    {
        var rows = GlobalFunc.CSVRead("Datas/Exp");
        Assert.Equal(Enumerable.Range(1, 30).Select(i => i.ToString()), rows.Keys);
    }
}

public class LevelTests : GameTest
{
    readonly User user = new();

    void UseTable(string csv) => CSVTableManager.Instance!.Exps = GlobalFunc.CSVParse(csv, "test");

    /// <summary>
    /// AccumExp is the total at which a level ends and NeedExp is that level's own size: level 2
    /// runs from 100 to 250, so it needs 150.
    /// </summary>
    public LevelTests() => UseTable("Level,AccumExp,NeedExp\n1,100,100\n2,250,150\n");

    /// <summary>
    /// The end of a level is exclusive: 99 is still level 1 and 100 is level 2. From 250 on no row
    /// is left, and the answer is the cap of 30, not 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(249, 2)]
    [InlineData(250, 30)]
    [InlineData(100000, 30)]
    [InlineData(-5, 1)]
    public void LevelOfExperience(int exp, int level) => Assert.Equal(level, user.GetLevel(exp));

    /// <summary>
    /// Current is the total less the previous row's AccumExp: 130 - 100 = 30 of 150. Past the last
    /// row the pair is the fixed 1 and -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100)]
    [InlineData(99, 99, 100)]
    [InlineData(100, 0, 150)]
    [InlineData(130, 30, 150)]
    [InlineData(250, 1, -1)]
    public void ExperienceInsideTheLevel(int exp, int current, int need)
    {
        Assert.Equal(current, user.GetCurrentExp(exp));
        Assert.Equal(need, user.GetNeedExp(exp));
    }

    [Theory]
    [InlineData(130, "XP : 30 / 150", 0.2f)]
    [InlineData(0, "XP : 0 / 100", 0f)]
    [InlineData(250, "", 0f)]
    public void ProgressOfTheCurrentLevel(int exp, string info, float rate)
    {
        user.EXP = exp;
        Assert.Equal(info, user.GetExpInfo());
        // 30 / 150 gives 0.2. Past the table the rate must be 0, so the need of -1 must not be
        // used as a divisor.
        Assert.Equal(rate, user.GetLevelbyExpRate(), 5);
        Assert.Equal(user.GetLevel(exp), user.GetLevel());
    }

    [Theory]
    [InlineData(90, 20, true)]
    [InlineData(90, 10, true)]   // reaching the level's end exactly is the next level
    [InlineData(90, 9, false)]
    [InlineData(100, 149, false)]
    [InlineData(100, 150, true)]  // past the table: the cap level
    [InlineData(0, 1000, true)]
    [InlineData(250, 10, false)]  // already past the table
    [InlineData(90, -50, false)]
    [InlineData(int.MaxValue - 1, int.MaxValue, false)]
    public void LevelUpAgreesWithTheLevelOfTheTotal(int current, int add, bool up)
    {
        Assert.Equal(up, user.CheckLevelup(current, add));
    }

    [Fact]
    public void TheLastLevelOfAFullTableIsNoLevelUpWhenPassed()
    {
        UseTable(string.Join("\n", new[] { "Level,AccumExp,NeedExp" }.Concat(Enumerable.Range(1, 30).Select(l => $"{l},{l * 100},100"))));
        // Level 30 ends at 3000, so 2950 is inside the last row. Adding 500 passes the table,
        // which also means 30, hence no level-up.
        Assert.Equal(30, user.GetLevel(2950));
        Assert.False(user.CheckLevelup(2950, 500));
        Assert.True(user.CheckLevelup(2850, 100));
    }

    [Fact]
    public void ARowThatIsNotNumericEndsTheTableWithALogLine()
    {
        UseTable("Level,AccumExp,NeedExp\n1,100,100\n2,lots,150\n3,400,150\n");
        Assert.Equal(1, user.GetLevel(50));
        // Row 3 would cover 300, but reading stops at the bad row 2, so 300 counts as past the
        // table.
        Assert.Equal(30, user.GetLevel(300));
        Assert.Contains(Logs.Errors, e => e.Contains("'2'"));
    }

    [Fact]
    public void BeforeTheLoadTheShippedTableIsReadOnDemand()
    {
        // a new manager holds no rows and has not tried to read any
        EngineObject.DestroyImmediate(CSVTableManager.Instance!.GameObject);
        Assert.Equal(2, user.GetLevel(150));
        // The constructor's two rows would also give level 2 for 150, so it is this count that
        // shows the shipped table was read.
        Assert.Equal(30, CSVTableManager.Instance!.Exps.Count);
    }

    [Fact]
    public void WithoutAnyTableTheLevelIsOne()
    {
        CSVTableManager.Instance!.Exps = new();
        // Marking the load as tried stops the read on demand. The field is found by name, so
        // renaming it makes this line throw.
        typeof(CSVTableManager).GetField("expLoadTried", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(CSVTableManager.Instance, true);
        Assert.Equal(1, user.GetLevel(5000));
        Assert.False(user.CheckLevelup(0, 5000));
        Assert.Equal("", user.GetExpInfo());
        Assert.Equal(-1, user.GetNeedExp(0));
    }

    [Fact]
    public void TheLoadWorkflowFillsTheTableThenHoldsTheQueueBriefly()
    {
        MakeCanvasScene();
        CSVTableManager.Instance!.Exps = new();
        var manager = WorkflowManager.Instance!;
        manager.Add(new CSVTableLoadWorkflow(), false);
        // The rows are there as soon as Add returns, while the queue still reports work.
        Assert.Equal(30, CSVTableManager.Instance.Exps.Count);
        Assert.True(Logs.Contains("RunTableLoad begin") && Logs.Contains("RunTableLoad end"));
        Assert.True(manager.IsWork());
        Assert.True(Host.RunUntil(() => !manager.IsWork(), 10));
        Assert.Equal(30, CSVTableManager.Instance.Exps.Count);
    }
}
