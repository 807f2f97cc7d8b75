using Hushfire.Engine;

/// <summary>A camera zone: a trigger volume that tells the stage controller when the main camera enters it.</summary>
public class ZoneObject : Behaviour
{
    public enum ZoneType { none = 0, red = 1, green = 2, blue = 3, magenta = 4 }

    public ZoneType zoneType = ZoneType.none;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("MainCamera")) GameMode.Instance?.OnZoneTriggerEnter(this);
    }
}
