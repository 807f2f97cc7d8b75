using Hushfire.Engine;

/// <summary>The queue of point feeds flying into the score board.</summary>
public class PointFeeds : Behaviour
{
    /// <summary>The kind of every score change.</summary>
    public enum PointType
    {
        None = -1,
        Death = 0,
        DeathHead = 1,
        InteractiveDeath = 2,
        Interactive = 3,
        Targeting = 4,
        ContinuousTreatment = 5,
        PoliceDetection = 6,
    }
}
