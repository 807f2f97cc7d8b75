/*
 * AddPoint only stores a request; Update measures unscaled time and calls Dequeue whenever more
 * than Pace has built up. Dequeue clones the prefab and passes the request to PointFeedItem.Open,
 * which then owns the callback. If no line can be made, Dequeue invokes the callback itself, so
 * the points still count.
 */
using System.Numerics;
using Hushfire.Engine;

/// <summary>The queue of point feeds flying into the score board: one line comes out per quarter second of real time.</summary>
public class PointFeeds : Behaviour
{
    /// <summary>The kind of every score change.</summary>
    public enum PointType
    {
        /// <summary>
        /// PointFeedItem.Style has no case for this value, so such a line keeps the template's text
        /// and colour.
        /// </summary>
        None = -1,
        Death = 0,
        DeathHead = 1,
        InteractiveDeath = 2,
        Interactive = 3,
        Targeting = 4,
        ContinuousTreatment = 5,
        PoliceDetection = 6,
    }

    public struct PointFeedWaitItem
    {
        public PointType pointType;
        public int point;
        public Vector2 closeTarget;
        public DelegateFunc.callParam02? closeCall;
    }

    public const float Pace = 0.25f;

    public GameObject? itemPrefab;
    public float itemOpenTime = 1f;
    public float itemKeepTime = 1f;
    public float itemCloseTime = 1f;

    readonly Queue<PointFeedWaitItem> que = new();
    float waitTime;
    float prevRealTime;
    float realDeltaTime;

    public int Waiting => que.Count;

    /// <summary>
    /// Without this start value the first delta would hold all the time elapsed before this object
    /// started.
    /// </summary>
    protected override void Start() => prevRealTime = Time.UnscaledElapsed;

    public void AddPoint(PointType pointType, int point, Vector2 closeTarget, DelegateFunc.callParam02? closeCall) =>
        que.Enqueue(new PointFeedWaitItem { pointType = pointType, point = point, closeTarget = closeTarget, closeCall = closeCall });

    public void Dequeue()
    {
        if (!que.TryDequeue(out var item)) return;
        if (itemPrefab is null)
        {
            // no line to show: the points land at once
            Log.Warning("PointFeeds: no feed template; the points land without a line.");
            item.closeCall?.Invoke(item.point);
            return;
        }
        var line = Instantiate(itemPrefab, Transform);
        line.SetActive(true);
        var feed = line.GetComponent<PointFeedItem>();
        // The useless clone is destroyed and the points are handed over directly, as no item
        // exists to do it later.
        if (feed is null)
        {
            Log.Error("PointFeeds: the feed template carries no PointFeedItem.");
            Destroy(line);
            item.closeCall?.Invoke(item.point);
            return;
        }
        feed.Open(item.pointType, item.point, itemOpenTime, itemKeepTime, itemCloseTime, item.closeTarget, item.closeCall);
    }

    protected override void Update()
    {
        float now = Time.UnscaledElapsed;
        realDeltaTime = now - prevRealTime;
        prevRealTime = now;
        waitTime += realDeltaTime;
        // With frames of 0.1 s the sum passes 0.25 on the third frame, and the surplus 0.05 is
        // dropped. The timer also runs and resets while the queue is empty, so a new request waits
        // for the next turn.
        if (waitTime > Pace)
        {
            waitTime = 0f;
            Dequeue();
        }
    }
}
