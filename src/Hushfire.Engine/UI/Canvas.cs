using System.Numerics;

namespace Hushfire.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. A screen canvas at the root of its hierarchy drives its own rect: it
/// covers the screen, scaled by <see cref="ScaleFactor"/>, so its world units are screen pixels.
/// Canvases draw in <see cref="SortingOrder"/> order, ties in hierarchy order; a nested canvas
/// draws with its parent unless it overrides the sorting.
/// </summary>
public class Canvas : Behaviour
{
    [Serialized] RenderMode renderMode;
    [Serialized] int sortingOrder;
    [Serialized] bool overrideSorting;
    float scaleFactor = 1f;

    public RenderMode RenderMode
    {
        get => renderMode;
        set
        {
            if (renderMode == value) return;
            renderMode = value;
            if (HasGameObject && Transform is RectTransform rt) rt.ParentRectChanged();
            Drive();
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>A nested canvas with this set sorts by its own order instead of drawing with its parent.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set => overrideSorting = value;
    }

    /// <summary>Screen pixels per canvas unit; set by a <see cref="CanvasScaler"/> or by code.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                Log.Warning($"Canvas '{Name}': scale factor {value} refused.");
                return;
            }
            if (scaleFactor == value) return;
            scaleFactor = value;
            Drive();
        }
    }

    [Serialized] Camera? worldCamera;

    /// <summary>The camera a world-space canvas is seen through (pointer rays); the main camera when unset.</summary>
    public Camera? WorldCamera { get => worldCamera; set => worldCamera = value; }

    /// <summary>The camera pointer rays and screen points of this canvas go through: none for a screen overlay.</summary>
    public Camera? EventCamera => IsScreenSpace ? null : worldCamera.IsAlive() ? worldCamera : Camera.Main;

    public RectTransform RectTransform => GameObject.EnsureRectTransform();

    public bool IsScreenSpace => renderMode != RenderMode.WorldSpace;

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = ParentCanvas; c != null; c = c.ParentCanvas) root = c;
            return root;
        }
    }

    /// <summary>The order this canvas draws at: its own when it is a root or overrides, else its parent's.</summary>
    public int EffectiveSortingOrder => IsRootCanvas || overrideSorting ? sortingOrder : ParentCanvas!.EffectiveSortingOrder;

    protected override void Awake()
    {
        GameObject.EnsureRectTransform();
        UISystem.Ensure();
    }

    protected override void OnEnable()
    {
        UISystem.AddCanvas(this);
        Drive();
    }

    protected override void OnDisable() => UISystem.RemoveCanvas(this);

    /// <summary>Places a root screen canvas over the screen at the scale factor.</summary>
    internal void Drive()
    {
        if (!HasGameObject || !IsActiveAndEnabled || !IsScreenSpace || Transform.Parent != null) return;
        var rt = RectTransform;
        float w = Screen.Width, h = Screen.Height;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w / scaleFactor, h / scaleFactor);
        rt.AnchoredPosition = new Vector2(w / 2, h / 2);
        var scale = new Vector3(scaleFactor, scaleFactor, 1);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
        if (rt.LocalPosition.Z != 0) rt.LocalPosition = rt.LocalPosition with { Z = 0 };
    }

    /// <summary>Applies scalers, layouts and the draw list now, as the end of the frame would.</summary>
    public static void ForceUpdateCanvases() => UISystem.Ensure().RunPass();
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Sets its canvas's scale factor: a constant, or from the screen against a reference resolution.</summary>
public class CanvasScaler : Behaviour
{
    [Serialized] ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    [Serialized] Vector2 referenceResolution = new(1280, 720);
    [Serialized] float matchWidthOrHeight;
    [Serialized] float scaleFactor = 1f;
    [Serialized] float referencePixelsPerUnit = 100f;
    bool warned;

    public ScaleMode UiScaleMode { get => uiScaleMode; set { uiScaleMode = value; Apply(); } }
    public Vector2 ReferenceResolution { get => referenceResolution; set { referenceResolution = value; Apply(); } }

    /// <summary>0 matches the width, 1 the height, between them a blend in log space.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set { matchWidthOrHeight = value; Apply(); } }

    /// <summary>The factor used in constant pixel size mode.</summary>
    public float ScaleFactor { get => scaleFactor; set { scaleFactor = value; Apply(); } }

    public float ReferencePixelsPerUnit { get => referencePixelsPerUnit; set => referencePixelsPerUnit = value; }

    /// <summary>The scale factor this scaler gives for a screen size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
            return scaleFactor > 0 && !float.IsInfinity(scaleFactor) ? scaleFactor : Warn(1f, $"scale factor {scaleFactor}");
        if (!(referenceResolution.X > 0) || !(referenceResolution.Y > 0))
            return Warn(1f, $"reference resolution {referenceResolution}");
        float m = float.IsNaN(matchWidthOrHeight) ? 0 : Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(Math.Max(1, screenWidth) / referenceResolution.X);
        float logH = MathF.Log2(Math.Max(1, screenHeight) / referenceResolution.Y);
        return MathF.Pow(2, logW + (logH - logW) * m);
    }

    float Warn(float fallback, string what)
    {
        if (!warned) Log.Warning($"Canvas scaler '{Name}': {what} is not usable; the scale stays {fallback}.");
        warned = true;
        return fallback;
    }

    protected override void Awake() => UISystem.Ensure();
    protected override void OnEnable() => Apply();

    protected override void OnDisable()
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.ScaleFactor = 1f;
    }

    internal void Apply()
    {
        if (!HasGameObject || !IsActiveAndEnabled) return;
        if (GetComponent<Canvas>() is not { } canvas || !canvas.IsRootCanvas) return;
        float f = ComputeScaleFactor(Screen.Width, Screen.Height);
        if (canvas.ScaleFactor != f) canvas.ScaleFactor = f;
    }
}

/// <summary>Fades, locks or lets clicks through a whole subtree.</summary>
public class CanvasGroup : Behaviour
{
    [Serialized] float alpha = 1f;
    [Serialized] bool interactable = true;
    [Serialized] bool blocksRaycasts = true;
    [Serialized] bool ignoreParentGroups;

    public float Alpha { get => alpha; set => alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>False lets pointer rays pass through every graphic of the group.</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }

    public bool IgnoreParentGroups { get => ignoreParentGroups; set => ignoreParentGroups = value; }

    /// <summary>The combined state of the groups on and above an object.</summary>
    public static GroupState Evaluate(Transform t)
    {
        var s = GroupState.Default;
        for (var x = t; x != null; x = x.Parent)
        {
            bool stop = false;
            foreach (var c in x.GameObject.ComponentsInternal)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                s = s.Combine(g);
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return s;
    }
}

/// <summary>What the canvas groups over a graphic allow.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static GroupState Default => new(1f, true, true);

    public GroupState Combine(CanvasGroup g) =>
        new(Alpha * g.Alpha, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);
}
