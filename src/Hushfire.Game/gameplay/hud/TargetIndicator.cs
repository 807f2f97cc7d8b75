/*
 * Keeps a mark over each listed object and holds it on screen when the object is out of view.
 * OffScreenIndicatorManager.Add copies the prefab and calls Show, which measures the object, sets
 * the screen limits and picks the mark's type. Each LateUpdate then projects the object's top,
 * clamps the point and passes it to SwitchOffScreen, which moves the mark and cross-fades its
 * sprite when it enters or leaves the edge. TargetIndicatorRadial swaps the rectangular limits for
 * the scope's circle while zoomed.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>A mark over an identified object; at the screen edge a target's mark turns into an arrow pointing to it.</summary>
public class TargetIndicator : Behaviour
{
    public enum TargetIndicatorType { Target = 0, Cityzen = 1, InteractiveObject = 2 }

    public Sprite? arrowSprite, targetSprite, cityzenSprite, interactiveObjectSprite, invisibleSprite;

    protected RectTransform? pointerRectTransform;
    protected Image? mainImage, backImage;
    protected float heightOffset;
    protected TargetIndicatorType targetIndicatorType = TargetIndicatorType.Cityzen;
    protected Vector3 screenCenter;
    /// <summary>
    /// The screen limits for the mark's centre, set by Show.
    /// </summary>
    protected Vector2 min, max;
    /// <summary>
    /// The state last applied; SwitchOffScreen compares against it to notice a change, and
    /// RunChangeImage picks its sprite by it.
    /// </summary>
    protected bool isPreOffScreen;
    Routine? routine;
    static readonly Color invisible = new(1, 1, 1, 0);

    public GameObject? SyncObject { get; private set; }
    public TargetIndicatorType IndicatorType => targetIndicatorType;
    public bool IsOffScreen => isPreOffScreen;
    public Image? MainImage => mainImage;

    protected override void Awake()
    {
        pointerRectTransform = Transform as RectTransform;
        // The images are found by child name; if a prefab child is renamed its image stays null
        // and is skipped wherever it is drawn.
        mainImage = Transform.Find("Pointer")?.GameObject.GetComponent<Image>();
        backImage = Transform.Find("Outer")?.GameObject.GetComponent<Image>();
        screenCenter = new Vector3(ScreenInfo.Width / 2f, ScreenInfo.Height / 2f, 0);
    }

    public void Show(GameObject syncObject)
    {
        GameObject.SetActive(true);
        SyncObject = syncObject;
        heightOffset = GetObjectHeight(syncObject);
        var size = backImage?.RectTransform.WorldRect.Size ?? Vector2.Zero;
        // Half the back image is kept free at each edge: 60 by 60 on a 1920 by 1080 screen gives
        // limits of (30, 30) and (1890, 1050). Without a back image the limits are the screen
        // itself.
        min = size / 2f;
        max = new Vector2(ScreenInfo.Width - min.X, ScreenInfo.Height - min.Y);
        var actor = syncObject.GetComponentInChildren<BaseObject>(true) ?? syncObject.GetComponentInParent<BaseObject>();
        // The type test is exact, so a class derived from Mover counts as an interactive object
        // unless it is a target. With no actor at all the type stays as it was, Cityzen on a new
        // indicator.
        if (actor != null)
            targetIndicatorType = actor.IsTarget ? TargetIndicatorType.Target
                : actor.GetType() == typeof(Mover) ? TargetIndicatorType.Cityzen : TargetIndicatorType.InteractiveObject;
        routine = StartRoutine(RunStartImage());
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>The height of the object's drawn body (all its meshes), else of its box collider, else 0.</summary>
    public static float GetObjectHeight(GameObject meshObject)
    {
        // The bounds are joined before measuring: a body from 0 to 1.5 and a head from 1.5 to 1.8
        // give 1.8. Extents are half sizes, hence the doubling.
        Bounds? all = null;
        foreach (var r in meshObject.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.Bounds;
            if (all is { } a) { a.Encapsulate(b); all = a; } else all = b;
        }
        if (all is { } found) return found.Extents.Y * 2f;
        var box = meshObject.GetComponentInChildren<BoxCollider>();
        return box != null ? box.Bounds.Extents.Y * 2f : 0f;
    }

    /// <summary>
    /// The lift grows with the field of view: at 60 degrees a height of 1.8 becomes 1.8 × 1.6 =
    /// 2.88, at 10 degrees 1.98. Without a camera the height is used as it is.
    /// </summary>
    public float GetHeightOffset() => heightOffset * ((Camera.Main?.FieldOfView ?? 0f) * 0.01f + 1f);

    Sprite? TypeSprite() => targetIndicatorType switch
    {
        TargetIndicatorType.Target => targetSprite,
        TargetIndicatorType.Cityzen => cityzenSprite,
        _ => interactiveObjectSprite,
    };

    /// <summary>
    /// At the edge only a target keeps a visible mark, the arrow; the other types turn to the
    /// invisible sprite.
    /// </summary>
    public Sprite? GetMainSprite(bool offscreen) =>
        offscreen ? (targetIndicatorType == TargetIndicatorType.Target ? arrowSprite : invisibleSprite) : TypeSprite();

    public Sprite? GetBackSprite(bool offscreen) => invisibleSprite;

    void SetImages(Sprite? main, Color colour)
    {
        if (mainImage != null) { mainImage.Sprite = main; mainImage.Color = colour; }
        if (backImage != null) { backImage.Sprite = invisibleSprite; backImage.Color = colour; }
    }

    /// <summary>
    /// Fades both images together and then waits for them. The tweens are tied to this indicator,
    /// so that SwitchOffScreen can kill them as one.
    /// </summary>
    IEnumerator Fade(float alpha, float seconds)
    {
        if (mainImage != null) Tween.ToAlpha(() => mainImage.Color, c => mainImage.Color = c, alpha, seconds).SetTarget(this);
        if (backImage != null) Tween.ToAlpha(() => backImage.Color, c => backImage.Color = c, alpha, seconds).SetTarget(this);
        yield return new WaitSeconds(seconds);
    }

    IEnumerator RunStartImage()
    {
        SetImages(TypeSprite(), invisible);
        yield return Fade(1f, 0.5f);
    }

    IEnumerator RunChangeImage()
    {
        yield return Fade(0f, 0.5f);
        // The sprite is swapped while faded out, and the current colour is kept so that the new
        // sprite starts clear as well. The state is read here, after the fade.
        SetImages(GetMainSprite(isPreOffScreen), mainImage?.Color ?? invisible);
        yield return Fade(1f, 0.5f);
    }

    /// <summary>The screen point of the object's top; a point behind the camera is turned to the screen edge on its side.</summary>
    protected Vector3? ObjectScreenPoint()
    {
        var cam = Camera.Main;
        // With no live object or no camera there is no point, and LateUpdate leaves the mark where
        // it stands.
        if (SyncObject is null || !SyncObject.IsAlive() || cam is null) return null;
        var p = cam.WorldToScreenPoint(SyncObject.Transform.Position + new Vector3(0, GetHeightOffset(), 0));
        if (p.Z < 0f)
        {
            // projected through the camera the point lands mirrored; push it far out on the other side
            var d = new Vector2(screenCenter.X - p.X, screenCenter.Y - p.Y);
            // A point exactly behind has no side, so it is sent downwards.
            if (d.LengthSquared() < 1e-4f) d = new Vector2(0, -1);
            // Width plus height reaches past the edge in any direction. On a 1920 by 1080 screen,
            // a point behind at (1160, 540) becomes (960 - 3000, 540) and is clamped to the left
            // edge.
            d = Vector2.Normalize(d) * (ScreenInfo.Width + ScreenInfo.Height);
            p = new Vector3(screenCenter.X + d.X, screenCenter.Y + d.Y, p.Z);
        }
        return p;
    }

    protected override void LateUpdate()
    {
        if (ObjectScreenPoint() is not { } p) return;
        PlaceClamped(p);
    }

    protected void PlaceClamped(Vector3 p)
    {
        // Math.Clamp throws when its lower limit exceeds the upper one, as with a mark larger than
        // the screen; the Math.Max prevents that.
        float x = Math.Clamp(p.X, min.X, Math.Max(min.X, max.X)), y = Math.Clamp(p.Y, min.Y, Math.Max(min.Y, max.Y));
        // A point lying on a limit already counts as off screen, because clamping leaves outside
        // points exactly there.
        bool off = x <= min.X || x >= max.X || y <= min.Y || y >= max.Y;
        SwitchOffScreen(off, new Vector3(x, y, p.Z));
    }

    public void SwitchOffScreen(bool isOffScreen, Vector3 point)
    {
        if (isOffScreen != isPreOffScreen)
        {
            // The running fade and its tweens end first, or two fades would pull at the same
            // alpha. The new state is stored before the routine starts, since the routine picks
            // its sprite by it.
            StopRoutine(routine);
            Tween.KillTweens(this);
            isPreOffScreen = isOffScreen;
            routine = StartRoutine(RunChangeImage());
        }
        isPreOffScreen = isOffScreen;
        if (isOffScreen) RotatePointerTowardsTargetPosition();
        else Transform.LocalRotation = Quaternion.Identity;
        Transform.Position = new Vector3(point.X, point.Y, 0);
    }

    /// <summary>Turns the arrow away from the screen centre, towards the object.</summary>
    public void RotatePointerTowardsTargetPosition()
    {
        var from = Transform.Position - screenCenter;
        // An unturned arrow points up, so 90 is taken off: a mark right of the centre has angle 0
        // and turns by -90, one above has 90 and is not turned, one below has 270 and turns by
        // 180.
        float angle = MathF.Atan2(from.Y, from.X) * MathEx.Rad2Deg;
        if (angle < 0) angle += 360f;
        Transform.LocalRotation = Rotation.Euler(0, 0, angle - 90f);
    }
}

/// <summary>An indicator that stays inside the scope's circle while zoomed.</summary>
public class TargetIndicatorRadial : TargetIndicator
{
    public float scopeRadiusRatio = 0.7f;
    public float scopeRadius;

    protected override void Awake()
    {
        base.Awake();
        // Half the screen's width times the ratio: 0.7 × 1920 / 2 = 672 pixels.
        scopeRadius = scopeRadiusRatio * ScreenInfo.Width / 2f;
    }

    protected override void LateUpdate()
    {
        var rig = GameMode.Instance?.dioramaController;
        // Unzoomed, or without a controller to ask, the mark obeys the rectangular limits.
        if (rig is null || rig.DSniperMode == DioramaController.SniperMode.SNIPER_MODE_NONE)
        {
            base.LateUpdate();
            return;
        }
        if (ObjectScreenPoint() is not { } p) return;
        var d = new Vector3(p.X, p.Y, 0) - screenCenter;
        bool outside = false;
        if (d.Length() > scopeRadius) { d = Vector3.Normalize(d) * scopeRadius; outside = true; }
        float h = (max.Y - min.Y) / 2f;
        // The circle can be taller than the screen, so the height is limited as well, by shrinking
        // the whole offset to keep its direction. With a radius of 672 and h of 510, an offset of
        // (0, 800) becomes (0, 672) and then (0, 510).
        if (MathF.Abs(d.Y) > h) { d *= h / MathF.Abs(d.Y); outside = true; }
        SwitchOffScreen(outside, screenCenter + d);
    }
}

/// <summary>Makes one indicator per marked object and removes it when the object goes.</summary>
public class OffScreenIndicatorManager : Behaviour
{
    public GameObject? prefab;
    public readonly List<GameObject> listTargets = new();

    public void Add(GameObject target)
    {
        // An object already listed is ignored, which keeps it to one mark.
        if (prefab is null || listTargets.Contains(target)) return;
        listTargets.Add(target);
        var copy = Instantiate(prefab, Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        copy.SetActive(true);
        // Inactive children are searched too, since the indicator may sit on a switched-off child
        // that Show then activates.
        copy.GetComponentInChildren<TargetIndicator>(true)?.Show(target);
    }

    /// <summary>
    /// Matches on the indicator's SyncObject but returns the manager's direct child, the whole
    /// copy, because the indicator may sit deeper inside it.
    /// </summary>
    public GameObject? GetTarget(GameObject target)
    {
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponentInChildren<TargetIndicator>(true) is { } i && i.SyncObject == target) return child.GameObject;
        return null;
    }

    public void Remove(GameObject target)
    {
        if (!listTargets.Contains(target)) return;
        var found = GetTarget(target);
        if (found != null) DestroyNow(found);
        // The entry goes even when no mark was found, so the object can be added again.
        listTargets.Remove(target);
    }

    public void Clear()
    {
        // Runs backwards because RemoveAt shifts the later entries down; a forward loop would skip
        // every second one.
        for (int i = listTargets.Count - 1; i >= 0; i--)
        {
            var found = GetTarget(listTargets[i]);
            if (found != null) DestroyNow(found);
            listTargets.RemoveAt(i);
        }
    }

    static void DestroyNow(GameObject go)
    {
        // detached first, so a look-up in the same frame no longer finds it
        go.Transform.SetParent(null);
        Destroy(go);
    }
}
