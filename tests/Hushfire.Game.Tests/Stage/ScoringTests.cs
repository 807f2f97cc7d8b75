/*
 * Checks how points are labelled, coloured, chained and added up. PointTypeTests looks at the
 * fixed values and needs no stage, while ScoringTests calls StartStage at the top of its tests.
 * There AddPoint queues a feed in Mode.pointFeeds, and the amount reaches Mode.currentPoint and
 * the score text only after some simulated seconds, so a test must step time before it reads the
 * score.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

public class PointTypeTests : GameTest
{
    [Theory]
    [InlineData(PointFeeds.PointType.Death, 5, "ID_POINTFEED_DEATH", 1f, 1f, 1f, "+ 5")]
    [InlineData(PointFeeds.PointType.DeathHead, 10, "ID_POINTFEED_DEATHHEAD", 1f, 1f, 0f, "+ 10")]
    [InlineData(PointFeeds.PointType.InteractiveDeath, 20, "ID_POINTFEED_INTERACTIVEDEATH", 1f, 1f, 1f, "+ 20")]
    [InlineData(PointFeeds.PointType.Interactive, 5, "ID_POINTFEED_INTERACTIVE", 1f, 1f, 1f, "+ 5")]
    [InlineData(PointFeeds.PointType.Targeting, 3, "ID_POINTFEED_TARGETING", 1f, 1f, 1f, "+ 3")]
    [InlineData(PointFeeds.PointType.ContinuousTreatment, 15, "ID_POINTFEED_CONTINUOUSTREATMENT", 1f, 1f, 0f, "+ 15")]
    [InlineData(PointFeeds.PointType.PoliceDetection, -5, "ID_POINTFEED_POLICEDETECTION", 1f, 0f, 0f, "- 5")]
    public void EachKindHasItsLabelColourAndSign(PointFeeds.PointType type, int points, string key, float r, float g, float b, string signed)
    {
        var style = PointFeedItem.Style(type)!.Value;
        Assert.Equal(key, style.key);
        Assert.Equal(new Color(r, g, b, 1f), style.color);
        var line = PointFeedItem.LineText(type, points)!;
        // Only the two ends of the line are compared: the localised label with the opening colour
        // tag, and the signed amount. The sign stands apart from the number, so -5 reads "- 5".
        Assert.StartsWith(LocalisationSystem.Get(key, true) + " <color=#ffaa00ff>", line);
        Assert.EndsWith(signed + "</color>", line);
    }

    [Fact]
    public void NoneKeepsTheTemplateAndTheDefaultsAreTheBoardsValues()
    {
        Assert.Null(PointFeedItem.LineText(PointFeeds.PointType.None, 4));
        var values = new GameScoreEx();
        Assert.Equal(new[] { 5, 10, 15, 20, 5, 3, -5 },
            new[] { values.deadPoint, values.headPoint, values.continuousTreatment, values.interactiveDeathPoint, values.interactivePoint, values.targeting, values.policeHit });
    }

    /// <summary>
    /// The rows sit on the borders: below 0 is red, 0 to 9 white, and 10 already yellow.
    /// </summary>
    [Theory]
    [InlineData(-1, 1f, 0f, 0f)]
    [InlineData(0, 1f, 1f, 1f)]
    [InlineData(9, 1f, 1f, 1f)]
    [InlineData(10, 1f, 0.9215686f, 0.01568628f)]
    public void ScoreChangesPickTheirColour(int change, float r, float g, float b)
    {
        Assert.Equal(new Color(r, g, b, 1f), new GameScoreEx().PickChange(change).color);
    }
}

public class ScoringTests : StageFixture
{
    GameData Data => StageManager.Instance!.gameData;

    /// <summary>
    /// Kills without a shot: health is set to zero and the points are credited directly, so bolt
    /// and reload times cannot blur the gap between two kills.
    /// </summary>
    BaseObject Kill(int index)
    {
        var t = Mode.ListTarget[index];
        t.health = 0;
        Mode.AddPoint(PointFeeds.PointType.Death, 5, t);
        return t;
    }

    /// <summary>
    /// The window is about five seconds: a second kill after 4.9 chains, one after 5.1 does not.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 1)]
    [InlineData(5.1f, 0)]
    public void ASecondTargetKillChainsOnlyInsideTheWindow(float gap, int chained)
    {
        StartStage();
        Kill(0);
        Host.StepSeconds(gap);
        // Counted after the gap, because the first kill's feed may have left the queue by then.
        // The second kill adds one feed, or two when it chains.
        int before = Mode.pointFeeds!.Waiting;
        Kill(1);
        Assert.Equal(chained, Data.continuousTreatment);
        Assert.Equal(chained, Data.maxContinuousTreatment);
        // the chain bonus is a feed of its own
        Assert.Equal(before + 1 + chained, Mode.pointFeeds.Waiting);
    }

    [Fact]
    public void PausedTimeDoesNotCloseTheWindowAndFeedsLandOnTheScore()
    {
        StartStage();
        Kill(0);
        Mode.Paused = true;
        // Longer than the whole window, so the chain below could not form if paused time counted.
        Host.StepSeconds(6);
        Mode.Paused = false;
        Kill(1);
        Assert.Equal(1, Data.continuousTreatment);
        Host.StepSeconds(5);
        // Two kills of 5 and the chain bonus of 15.
        Assert.Equal(5 + 5 + 15, Mode.currentPoint);
        Assert.Equal("25", Mode.gameScore!.point!.Content);
    }

    [Fact]
    public void IdentificationPointsNeverOpenAChainAndPenaltiesStopAtZero()
    {
        StartStage();
        var t = Mode.ListTarget[0];
        t.health = 0;
        Mode.AddPoint(PointFeeds.PointType.Targeting, 3, t);
        // -1 means that no chain is open.
        Assert.Equal(-1f, Mode.deadSubsequentTime);
        Mode.currentPoint = 0;
        Host.StepSeconds(4);
        Assert.Equal(3, Mode.currentPoint);
        // The penalty is passed as a negative number. 3 - 5 would be -2, and the score stops at 0.
        Mode.SubtractPoint(-5);
        Host.StepSeconds(4);
        Assert.Equal(0, Mode.currentPoint);
    }

    /// <summary>
    /// The text's own colour is read before a count tints it. If the red count took the yellow it
    /// finds as the colour to restore, the text would stay yellow. The total is 20 + 10 - 5 = 25.
    /// </summary>
    [Fact]
    public void OverlappingCountsLeaveTheScoreInItsOwnColour()
    {
        StartStage();
        var text = Mode.gameScore!.point!;
        var own = text.Color;
        Mode.currentPoint = 20;
        Mode.OnPointFeedItemEnd(10); // yellow count
        Host.Step(2);
        Mode.OnPointFeedItemEnd(-5); // red count starts while the yellow one runs
        Host.StepSeconds(2);
        Assert.Equal("25", text.Content);
        Assert.Equal(own, text.Color);
    }
}
