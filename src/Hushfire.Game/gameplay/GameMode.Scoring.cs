/*
 * Turns score changes into feed lines, keeps the point total and tracks chains of target kills.
 * AddPoint queues a feed, and OnPointFeedItemEnd books the points when it lands, then runs
 * CheckTarget, so the stage-end test follows the feed. The chain clock, deadSubsequentTime, is
 * advanced by Update during play.
 */
using System.Numerics;
using Hushfire.Engine;

public partial class GameMode
{
    /// <summary>Queues a feed for a score change and advances the kill chain.</summary>
    public void AddPoint(PointFeeds.PointType pointType, int add, BaseObject? stageObj)
    {
        QueueFeed(pointType, add);
        if (pointType is PointFeeds.PointType.Interactive or PointFeeds.PointType.Targeting) return;
        if (stageObj is null || !stageObj.IsTarget || stageObj.IsLive) return;
        // Here -1 means no chain is open, so this kill starts the clock and earns no bonus. With a
        // window of 5, kills at 10, 13 and 17 seconds earn two bonuses, since the gaps are 3 and
        // 4.
        if (deadSubsequentTime == -1f)
        {
            deadSubsequentTime = 0f;
            return;
        }
        var data = StageManager.Instance?.gameData;
        if (deadSubsequentTime > deadContinuitySubsequentTime)
        {
            deadSubsequentTime = -1f;
            if (data != null) data.maxContinuousTreatment = 0;
            return;
        }
        if (data != null)
        {
            data.continuousTreatment++;
            data.maxContinuousTreatment++;
        }
        deadSubsequentTime = 0f;
        QueueFeed(PointFeeds.PointType.ContinuousTreatment, PointValues.continuousTreatment);
    }

    void QueueFeed(PointFeeds.PointType pointType, int point)
    {
        // The feed line flies into the score board and lands later; without a feed queue it lands at once.
        if (pointFeeds != null)
        {
            var target = gameScore?.Transform is RectTransform rt ? new Vector2(rt.LocalPosition.X, rt.LocalPosition.Y) : Vector2.Zero;
            pointFeeds.AddPoint(pointType, point, target, OnPointFeedItemEnd);
        }
        else OnPointFeedItemEnd(point);
    }

    public void SubtractPoint(int point) => AddPoint(PointFeeds.PointType.PoliceDetection, point, null);

    public void OnPointFeedItemEnd(int point)
    {
        // The total stops at zero: 30 points and a feed of -50 leave 0, while the board is still
        // given the full -50.
        currentPoint = Math.Max(0, currentPoint + point);
        gameScore?.AddPoint(point, currentPoint);
        CheckTarget();
    }

    public int UseContinuousTreatment(BaseObject? stageObj)
    {
        if (stageObj is null || stageObj.GetComponent<Mover>() is not { IsTarget: true }) return -1;
        if (deadSubsequentTime < 0f || deadSubsequentTime > deadContinuitySubsequentTime) return -1;
        return StageManager.Instance?.gameData.maxContinuousTreatment ?? -1;
    }

    public void AddCombo() => comboCount++;
}
