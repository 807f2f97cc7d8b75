using System.Numerics;
using Hushfire.Engine;

public partial class GameMode
{
    public bool IsLastTarget(BaseObject target)
    {
        if (listTargetCount == 0) return false;
        foreach (var t in listTarget)
            if (t != target && t.IsAlive() && t.IsLive) return false;
        return target.GetComponent<FlockBird>() is null;
    }

    public bool IsSimulationLastDirect(List<BaseObject> list)
    {
        if (listTargetCount == 0) return false;
        var copy = listTarget.Where(t => t.IsAlive() && t.IsLive).ToList();
        foreach (var target in copy.ToArray())
        {
            foreach (var o in list)
            {
                if (o.GetComponent<FlockBird>() is not null) return false;
                if (o == target) copy.Remove(target);
            }
        }
        return copy.Count == 0;
    }

    /// <summary>A miss landed here: plain movers and traffic nearby react.</summary>
    public void EmptyHit(Vector3 position)
    {
        float radius = weaponData?.hitPositionReactionRadius ?? 3f;
        foreach (var m in listAllMover.ToArray())
            if (m.IsAlive() && m.GetType() == typeof(Mover) && Vector3.Distance(m.Transform.Position, position) < radius)
                ((Mover)m).EmptyHitReaction(position);
        foreach (var t in listTrafficObject.ToArray())
            if (t.IsAlive() && t.GetComponent<Mover>() is { } mover && Vector3.Distance(t.Transform.Position, position) < radius)
                mover.EmptyHitReaction(position);
        gameScore?.PlayMissShotEmoji();
    }

    /// <summary>Ends the stage after a pause in game time, so the player sees what went wrong.</summary>
    public void GameDelayFinished(bool success, float delay) => StartRoutine(DelayFinished(success, delay));

    System.Collections.IEnumerator DelayFinished(bool success, float delay)
    {
        yield return new WaitSeconds(delay);
        GameFinished(success);
    }

    readonly SpatialGrid moverGrid = new() { CellSize = 8f };
    readonly List<BaseObject> moverGridItems = new();
    readonly List<int> moverGridIds = new();
    int moverGridFrame = -1, moverGridRoster = -1;

    /// <summary>
    /// The live movers round a point, in roster order: those within <paramref name="radius"/> on the
    /// ground plane, and maybe a few more (the caller checks the distance it needs).
    /// </summary>
    public void MoversNear(Vector3 at, float radius, List<BaseObject> into)
    {
        into.Clear();
        if (moverGridFrame != Time.FrameCount || moverGridRoster != listAllMover.Count)
        {
            // filed once a frame, or again when the roster changed
            moverGridFrame = Time.FrameCount;
            moverGridRoster = listAllMover.Count;
            moverGridItems.Clear();
            moverGrid.Clear(listAllMover.Count);
            foreach (var m in listAllMover)
            {
                if (!m.IsAlive()) continue;
                var p = m.Transform.Position;
                moverGridItems.Add(m);
                moverGrid.Add(p.X, p.Z);
            }
        }
        // a metre more for those that moved since they were filed
        moverGrid.Query(at.X, at.Z, radius + 1f, moverGridIds);
        foreach (int id in moverGridIds) into.Add(moverGridItems[id]);
    }

    public void OnMoverDestroyed(BaseObject? baseObject)
    {
        if (baseObject is null) return;
        listAllMover.Remove(baseObject);
        listTarget.Remove(baseObject);
        listSearchTarget.Remove(baseObject);
    }

    public void OnStaticObjectDestroyed(BaseObject? baseObject)
    {
        if (baseObject != null) listStaticObject.Remove(baseObject);
    }

    public void EnableRhythmFrame(bool enable, float directTime)
    {
        if (rhythmFrame is null) return;
        if (enable) rhythmFrame.Open(directTime, RhythmCheck);
        else rhythmFrame.Close();
    }

    public void RhythmCheck(float amount) { }

    public void PlayShining(Vector3 worldPos) => shiningImpl?.PlayShining(worldPos);

    public void AddDeadTarget(BaseObject target) => portraitBoard?.Trigger(target);

    /// <summary>An object was identified: its portrait turns sharp.</summary>
    public void TargetFound(BaseObject target) => portraitBoard?.Restore(target);

    /// <summary>Takes the indicator off an object that died, left or went.</summary>
    public static void RemoveIndicator(GameObject obj) => Instance?.offScreenIndicatorManager?.Remove(obj);

    public void PlayHeadShotEffect(Vector3 p) => hitEffectScript?.PlayHeadShotEffect(p);
    public void PlayGoodEffect(Vector3 p) => hitEffectScript?.PlayGoodEffect(p);
    public void PlayMissEffect(Vector3 p) => hitEffectScript?.PlayMissEffect(p);
    public void PlayBangEffect(Vector3 p) => hitEffectScript?.PlayBangEffect(p);
    public void PlayBoomEffect(Vector3 p) => hitEffectScript?.PlayBoomEffect(p);
    public void PlayComboEffect(Vector3 p, int count) => hitEffectScript?.PlayComboEffect(p, count);

    /// <summary>The hint button: a rewarded ad that marks the targets; play waits while the ad runs.</summary>
    public void OnClickUseHint()
    {
        AdTypeService.Instance.ShowRewardedAd(OnRewardedADComplete);
        Paused = true;
        if (hintButton != null)
        {
            hintButton.GameObject.SetActive(false);
            hintButton.OnClick.RemoveListener(OnClickUseHint);
        }
        useHint = true;
    }

    public void OnRewardedADComplete(AdTypeService.RewardReaction reaction)
    {
        if (reaction == AdTypeService.RewardReaction.RewardReaction_Finished) Paused = false;
        else if (reaction == AdTypeService.RewardReaction.RewardReaction_Rewarded) OnRewaredADSuccess();
    }

    /// <summary>Every target shows its outline; a stage without targets marks its watchers and the objects with portraits.</summary>
    public void OnRewaredADSuccess()
    {
        if (listTarget.Count > 0)
        {
            foreach (var target in listTarget) if (target.IsAlive()) target.AttachHighlight();
            return;
        }
        foreach (var mover in listAllMover)
            if (mover.IsAlive() && mover.role == BaseObject.ObjectRole.Watch) mover.AttachHighlight();
        foreach (var obj in listStaticObject)
            if (obj.IsAlive() && obj.sprite != null) obj.AttachHighlight();
    }
}
