/*
 * Labels a collider with its body part; Mover doubles weapon damage and picks a death sound for
 * Head.
 */
using Hushfire.Engine;

/// <summary>Marks a body-part collider.</summary>
public class HitPart : Behaviour
{
    public enum Parts
    {
        None = -1,
        Hips = 0,
        Body = 1,
        Shoulder = 2,
        Elbow = 3,
        Head = 4,
        UpperLeg = 5,
        LowerLeg = 6,
    }

    public Parts part = Parts.None;
    public int radgoll_ID;
}
