using Hushfire.Engine;

/// <summary>Hands the first contact with static scenery to the kill camera while it runs: the body bounces.</summary>
public class HitCore : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.IsStatic || collision.Collider.CompareTag("MainCamera") || !DirectManager.LastDirectRunning) return;
        DirectManager.Instance!.UpdateCollider(collision.Point, collision.Normal);
    }
}
