using Hushfire.Engine;

/// <summary>The score board; it also holds the point value of each kind of score change.</summary>
public class GameScoreEx : Behaviour
{
    public int deadPoint = 5;
    public int headPoint = 10;
    public int continuousTreatment = 15;
    public int interactiveDeathPoint = 20;
    public int interactivePoint = 5;
    public int targeting = 3;
    public int policeHit = -5;
}
