/*
 * Shows the objects of a stage as a strip of portraits whose look follows what happens to them.
 * PortraitBoard.Open clears the old strip and starts a routine that makes all the items with their
 * pictures, then opens them half a second apart. Restore and Trigger look the item up by its
 * object and pass the news on. Each PortraitItem holds its look as a mode and a factor from 0 to
 * 1; tweens move the factor, and SetEffect turns both into image settings.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>One portrait of the board: pixelated for an unidentified target, sharp once found, grey once dead.</summary>
public class PortraitItem : Behaviour
{
    public enum Effect { None, Pixelate, Greyscale }

    /// <summary>Largest pixel block of a fully pixelated picture.</summary>
    public const float PixelBlock = 10f;

    public RawImage? image;
    public Image? pictureFrameTarget, pictureFrameProtect;
    BaseObject? target;

    public BaseObject? Target => target;
    public Effect EffectMode { get; private set; }
    public float EffectFactor { get; private set; }

    /// <summary>
    /// Pixelation scales with the factor: 1 gives blocks of 10, 0.5 gives 1 + 0.5 × 9 = 5.5, and 0
    /// switches it off. Greyscale is a plain switch that flips at 0.5. Mode and factor are stored
    /// before the image check, so a tween can read them without an image.
    /// </summary>
    void SetEffect(Effect mode, float factor)
    {
        EffectMode = mode;
        EffectFactor = Math.Clamp(factor, 0f, 1f);
        if (image is null) return;
        image.Pixelate = mode == Effect.Pixelate && EffectFactor > 0f ? 1f + EffectFactor * (PixelBlock - 1f) : 0f;
        image.Greyscale = mode == Effect.Greyscale && EffectFactor >= 0.5f;
    }

    /// <summary>
    /// Each step applies the factor to whatever mode is set at that moment, so a tween begun under
    /// one mode would go on driving the next unless it is killed first.
    /// </summary>
    Tween FactorTo(float to, float seconds) =>
        Tween.To(() => EffectFactor, v => SetEffect(EffectMode, v), to, seconds).SetTarget(this);

    public void Open(BaseObject obj)
    {
        GameObject.SetActive(true);
        StartRoutine(RunOpen(obj));
    }

    IEnumerator RunOpen(BaseObject obj)
    {
        target = obj;
        bool protect = obj.IsProtect;
        pictureFrameProtect?.GameObject.SetActive(protect);
        pictureFrameTarget?.GameObject.SetActive(!protect);
        // Objects that are not targets keep the mode they have, which is None on a new item.
        if (obj.IsTarget) SetEffect(Effect.Pixelate, 1f);
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutElastic).SetTarget(this);
        yield return new WaitSeconds(0.3f);
    }

    /// <summary>The object was identified: the picture turns sharp with a short swell, whatever the time scale.</summary>
    public void Restore()
    {
        // A protected object has nothing to reveal, and an item that was not opened yet has no
        // target.
        if (target is null || target.IsProtect) return;
        StartRoutine(RunRestore());
    }

    IEnumerator RunRestore()
    {
        FactorTo(0f, 1.5f).SetUpdate(TweenUpdate.Late, true);
        Transform.TweenScale(1.5f, 1f).SetEase(Ease.OutElastic).SetUpdate(TweenUpdate.Late, true).SetTarget(this);
        // Waited in real time to match the tweens: the shrink starts as the one-second swell ends,
        // while the picture goes on sharpening for another half second.
        yield return new WaitRealSeconds(1f);
        Transform.TweenScale(1f, 1f).SetEase(Ease.OutElastic).SetUpdate(TweenUpdate.Late, true).SetTarget(this);
    }

    /// <summary>The object died: the picture fades to grey and its frame dims.</summary>
    public void Trigger()
    {
        // The order matters: a Restore tween still running would pull the factor back towards 0,
        // so it is killed before the mode changes and the factor climbs from 0 to 1.
        Tween.KillTweens(this);
        SetEffect(Effect.Greyscale, 0f);
        FactorTo(1f, 1.5f);
        if (GetComponent<Image>() is { } own) Tween.To(() => own.Color, c => own.Color = c, Color.White, 1.5f).SetTarget(this);
        var frame = target is { IsProtect: true } ? pictureFrameProtect : pictureFrameTarget;
        if (frame != null) frame.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
    }
}

/// <summary>The HUD strip of portraits: a row for up to five objects, a grid beyond.</summary>
public class PortraitBoard : Behaviour
{
    public const int RowLimit = 5;

    public HorizontalLayoutGroup? group;
    public GridLayoutGroup? gridGroup;
    public GameObject? prefab;
    public readonly List<PortraitItem> listTarget = new();
    public int targetCount;

    /// <summary>
    /// Five objects go to the row, six to the grid; null when the chosen group is not set, which
    /// makes RunOpen give up.
    /// </summary>
    public Transform? ParentFor(int count) => count > RowLimit ? gridGroup?.Transform : group?.Transform;

    public void Open(List<BaseObject> targetList)
    {
        if (targetList.Count == 0) return;
        Clear();
        targetCount = targetList.Count;
        GameObject.SetActive(true);
        StartRoutine(RunOpen(targetList.ToList()));
    }

    IEnumerator RunOpen(List<BaseObject> objects)
    {
        var parent = ParentFor(objects.Count);
        if (prefab is null || parent is null) yield break;
        // Runs parallel to listTarget: a copy without a PortraitItem enters neither, so index i
        // means the same object in both. This needs listTarget to be empty at the start, which
        // Clear in Open sees to.
        var opened = new List<BaseObject>();
        foreach (var obj in objects)
        {
            var copy = Instantiate(prefab, parent);
            var item = copy.GetComponent<PortraitItem>();
            if (item is null) { Destroy(copy); continue; }
            // The texture is assigned at once, though its camera draws into it over the following
            // frames.
            if (item.image != null) item.image.Texture = PortraitPictures.Picture(obj);
            copy.SetActive(false);
            listTarget.Add(item);
            opened.Add(obj);
        }
        for (int i = 0; i < listTarget.Count; i++)
        {
            listTarget[i].Open(opened[i]);
            yield return new WaitSeconds(0.5f);
        }
    }

    public void Clear()
    {
        foreach (var item in listTarget)
        {
            if (!item.IsAlive()) continue;
            // Detached before it is destroyed, so the layout group does not count the old item
            // beside new ones made in the same frame.
            item.Transform.SetParent(null);
            Destroy(item.GameObject);
        }
        listTarget.Clear();
    }

    /// <summary>
    /// An item learns its target in its own Open, so one still waiting its turn is not found.
    /// </summary>
    PortraitItem? Find(BaseObject obj) => listTarget.FirstOrDefault(p => p.IsAlive() && p.Target == obj);

    public void Trigger(BaseObject obj) => Find(obj)?.Trigger();

    public void Restore(BaseObject obj) => Find(obj)?.Restore();

    public void Close()
    {
        if (GameObject.ActiveSelf) StartRoutine(RunClose());
    }

    IEnumerator RunClose()
    {
        yield return new WaitSeconds(0.5f);
        GameObject.SetActive(false);
    }
}
