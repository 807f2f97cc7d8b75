using System.Collections;
using System.Numerics;
using DioramaUtil;
using Hushfire.Engine;

public partial class GameMode
{
    /// <summary>A hit from a damage source onto an object: from the source's position, along the line between them.</summary>
    public HitData CreateHitData(Transform self, Transform hit)
    {
        var d = hit.Position - self.Position;
        return new HitData(hit.GameObject, self.Position)
        {
            detailObject = hit.GameObject,
            hitNormal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero,
            hitPart = HitPart.Parts.None,
        };
    }

    /// <summary>Damages every actor and untriggered stage object whose reach touches the blast.</summary>
    public void ExplosionDamage(BaseObject self, Vector3 pos, float radius, int damage)
    {
        foreach (var m in listAllMover.ToArray())
            if (m.IsAlive() && m != self && Vector3.Distance(m.Transform.Position, pos) < m.GetRadius() + radius)
                InteractiveDamage(CreateHitData(self.Transform, m.Transform), m, damage);
        foreach (var s in listStaticObject.ToArray())
            if (s.IsAlive() && s != self && !s.completeTrigger && Vector3.Distance(s.Transform.Position, pos) < s.GetRadius() + radius)
                InteractiveDamage(CreateHitData(self.Transform, s.Transform), s, damage);
    }

    /// <summary>Damages everything whose box overlaps a 50 m high box of the given width round the point.</summary>
    public void BoxDamage(BaseObject self, Vector3 pos, float bounds, int damage)
    {
        var box = new Bounds(pos, new Vector3(bounds, 50f, bounds));
        foreach (var m in listAllMover.ToArray())
            if (m.IsAlive() && m != self && Touches(box, m))
                InteractiveDamage(CreateHitData(self.Transform, m.Transform), m, damage);
        foreach (var s in listStaticObject.ToArray())
            if (s.IsAlive() && s != self && !s.completeTrigger && Touches(box, s))
                InteractiveDamage(CreateHitData(self.Transform, s.Transform), s, damage);
    }

    static bool Touches(Bounds box, BaseObject o)
    {
        float r = o.GetRadius();
        var other = new Bounds(o.Transform.Position, new Vector3(r, r, r));
        return box.Min.X <= other.Max.X && box.Max.X >= other.Min.X
            && box.Min.Y <= other.Max.Y && box.Max.Y >= other.Min.Y
            && box.Min.Z <= other.Max.Z && box.Max.Z >= other.Min.Z;
    }

    /// <summary>
    /// Whether a blast would kill every target; the targets it reaches go into the list. Targets
    /// already dead still count, so one lying outside the blast makes the answer false.
    /// </summary>
    public bool CalculateDamageExplosionDamage(BaseObject self, Vector3 pos, float radius, int damage, List<BaseObject> list)
    {
        if (listTargetCount == 0) return false;
        foreach (var t in listTarget)
        {
            if (!t.IsAlive() || t == self) continue;
            if (Vector3.Distance(t.Transform.Position, pos) >= t.GetRadius() + radius) return false;
            list.Add(t);
            if (!CalculateInteractiveDamage(t, damage)) return false;
        }
        return true;
    }

    /// <summary>Whether a falling object's damage box would kill every target; the targets it reaches go into the list.</summary>
    public bool CalculateDamageBoxDamage(BaseObject self, Vector3 pos, float bounds, int damage, List<BaseObject> list)
    {
        if (listTargetCount == 0) return false;
        var box = new Bounds(pos, new Vector3(bounds, 50f, bounds));
        foreach (var t in listTarget)
        {
            if (!t.IsAlive() || t == self) continue;
            if (!Touches(box, t)) return false;
            list.Add(t);
            if (!CalculateInteractiveDamage(t, damage)) return false;
        }
        return true;
    }

    public bool CalculateInteractiveDamage(BaseObject? obj, int damage) => obj.IsAlive() && obj.health - damage <= 0;

    /// <summary>Area damage on one object: others handle the hit themselves; a target takes the damage and, when it dies, hears of it.</summary>
    public void InteractiveDamage(HitData hitData, BaseObject? obj, int damage)
    {
        if (!obj.IsAlive()) return;
        if (!obj.IsTarget)
        {
            obj.OnTrigger(BaseObject.ObjectTriggerType.Interactive, hitData);
            return;
        }
        if (!obj.CalculateDamage(damage)) return;

        obj.GetAI();
        bool handled = false;
        foreach (var tree in obj.AITrees)
        {
            tree.SendEvent("death");
            handled = true;
        }
        foreach (var machine in obj.GetComponentsInChildren<StateMachine>(true))
        {
            if (machine.FindVariable<IntVariable>("HitPart") is { } part) part.Value = (int)hitData.hitPart;
            machine.SendEvent("Hit Box");
            handled = true;
        }
        if (handled) return;
        if (damage != 0 && hitData.hitDamage == 0) hitData.hitDamage = damage;
        obj.OnTrigger(BaseObject.ObjectTriggerType.Interactive, hitData);
    }

    public void PlayHitPointEffect(Vector3 hitPos, int point) => hitEffectScript?.PlayHitPointEffect(hitPos, point);

    /// <summary>The hit text for an object by its role (for scene content).</summary>
    public void PlayHitEffect(Vector3 hitPos, BaseObject obj)
    {
        switch (obj.role)
        {
            case BaseObject.ObjectRole.Target: PlayGoodEffect(hitPos); break;
            case BaseObject.ObjectRole.Citizen: PlayBangEffect(hitPos); break;
            default:
                if (obj.GetType() == typeof(InteractiveObject)) PlayBangEffect(hitPos);
                break;
        }
    }

    public void SendStageEvent(string eventName)
    {
        if (currentActiveStage.IsAlive() && currentActiveStage.GetComponent<StageInfo>() is { } info) info.SendEvent(eventName);
    }

    // a scene timeline takes the camera and gives it back where it was
    Vector3 restoreCameraPosition;
    Quaternion restoreCameraRotation;
    float restoreCameraFov;

    public void OnTimelinePlayed(TimelinePlayer director)
    {
        if (dioramaController != null) dioramaController.DOFController.Enable = false;
        if (Camera.Main is { } cam)
        {
            restoreCameraPosition = cam.Transform.Position;
            restoreCameraRotation = cam.Transform.Rotation;
            restoreCameraFov = cam.FieldOfView;
        }
        SetUIVisible(false);
        director.Played -= OnTimelinePlayed;
        state = GameState.state_timeline;
    }

    public void OnTimelineStopped(TimelinePlayer director)
    {
        if (dioramaController != null) dioramaController.DOFController.Enable = true;
        SetUIVisible(true);
        director.Stopped -= OnTimelineStopped;
        director.GameObject.SetActive(false);
        StartRoutine(RestoreCamera());
    }

    public void OnTimelinePaused(TimelinePlayer director) => director.Paused -= OnTimelinePaused;

    IEnumerator RestoreCamera()
    {
        yield return null;
        if (Camera.Main is { } cam)
        {
            cam.Transform.Position = restoreCameraPosition;
            cam.Transform.Rotation = restoreCameraRotation;
            cam.FieldOfView = restoreCameraFov;
        }
        state = GameState.state_play;
    }
}
