/*
 * Runs the UI once per frame from LateUpdate: it fits canvases to the screen, lays out the
 * hierarchies whose signature changed, then rebuilds a back-to-front draw list. The steps keep
 * that order so that layout sees the new screen size and the list sees the laid-out rectangles.
 * Canvases and layout controllers register in static lists, so one instance, made by Ensure,
 * serves the whole process, and Reset empties it in place. Raycast reads the draw list from its
 * end and builds it first if the current frame has none. HierarchyOrder sorts the root canvases
 * before they are walked, which decides who is in front at equal sorting order.
 */
using System.Numerics;

namespace Hushfire.Engine.UI;

/// <summary>
/// One graphic to draw, in draw order: its world rectangle (screen pixels for screen canvases), the
/// colour with the canvas groups' alpha applied, the clip rectangle of the rect masks and masks above
/// it, and the shape mask it sits in. The desktop host reads the graphic itself for the rest (sprite,
/// fill, text layout, texture, particles, effects).
/// </summary>
public readonly record struct UIDrawItem(
    Graphic Graphic,
    Canvas Canvas,
    int SortingOrder,
    int Depth,
    Rect WorldRect,
    Color Color,
    float GroupAlpha,
    bool Interactable,
    bool BlocksRaycasts,
    Rect? Clip,
    Mask? ShapeMask,
    bool Visible)
{
    public bool WorldSpace => !Canvas.RootCanvas.IsScreenSpace;
}

/// <summary>
/// The UI pass at the end of the frame: keeps root canvases on the screen at their scale, runs layout
/// groups and fitters where their inputs changed, and lists what to draw in order. Pointer ray casts
/// read the same list from the top.
/// </summary>
public sealed class UISystem : EngineSystem
{
    static UISystem? instance;

    static readonly List<ILayoutController> controllers = new();
    static readonly List<Canvas> canvases = new();
    /// <summary>
    /// Hash of a root's layout inputs as they stood after its last layout; a missing entry forces a
    /// layout on the next pass. Keys compare by object identity.
    /// </summary>
    static readonly Dictionary<Transform, int> rootSignatures = new(ReferenceEqualityComparer.Instance);

    readonly Dictionary<Transform, List<ILayoutController>> byRoot = new(ReferenceEqualityComparer.Instance);
    readonly List<List<ILayoutController>> listPool = new();
    readonly List<Transform> seenRoots = new();
    readonly List<UIDrawItem> items = new();
    readonly List<(int world, int order, int seq, Canvas canvas, List<UIDrawItem> list)> batches = new();
    readonly List<List<UIDrawItem>> batchPool = new();
    int lastScreenW = -1, lastScreenH = -1;
    int builtFrame = -1;

    /// <summary>Grows when a canvas is enabled or disabled (graphics re-find their canvas).</summary>
    internal static int CanvasVersion { get; private set; }

    internal static bool InLayoutPass { get; private set; }
    /// <summary>
    /// No two SetLayout calls within a layout run see the same value, so a result cached against it
    /// goes stale as soon as another controller has run.
    /// </summary>
    internal static int LayoutPassId { get; private set; }

    /// <summary>How many times a hierarchy was laid out (diagnostics; tests use it to see that idle frames skip layout).</summary>
    public static int LayoutRuns { get; private set; }

    /// <summary>The graphics of the last pass, back to front.</summary>
    public static IReadOnlyList<UIDrawItem> DrawList => instance?.items ?? (IReadOnlyList<UIDrawItem>)Array.Empty<UIDrawItem>();

    public override int Order => 1000;

    /// <summary>Registers the pass once for the process and returns it.</summary>
    public static UISystem Ensure()
    {
        if (instance is null)
        {
            instance = new UISystem();
            Runtime.RegisterSystem(instance);
        }
        return instance;
    }

    public override void LateUpdate() => RunPass();

    /// <summary>
    /// Keeps the instance, since it stays registered with Runtime, and empties the shared lists.
    /// CanvasVersion is raised rather than zeroed so that a number remembered before the reset
    /// doesn't match again.
    /// </summary>
    public override void Reset()
    {
        controllers.Clear();
        canvases.Clear();
        rootSignatures.Clear();
        byRoot.Clear();
        items.Clear();
        batches.Clear();
        lastScreenW = lastScreenH = -1;
        builtFrame = -1;
        CanvasVersion++;
        LayoutRuns = 0;
    }

    internal static void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        CanvasVersion++;
    }

    internal static void RemoveCanvas(Canvas c)
    {
        canvases.Remove(c);
        CanvasVersion++;
    }

    internal static void AddController(ILayoutController c)
    {
        if (!controllers.Contains(c)) controllers.Add(c);
        // Drops the stored hash so that the root is laid out on the next pass, whatever its new
        // hash turns out to be.
        rootSignatures.Remove(c.Rect.Root);
    }

    internal static void RemoveController(ILayoutController c)
    {
        controllers.Remove(c);
        if (c is Component { IsDestroyed: false, HasGameObject: true } comp) rootSignatures.Remove(comp.Transform.Root);
    }

    /// <summary>Screen, scalers, layout and the draw list, now.</summary>
    public void RunPass()
    {
        ApplyScreen();
        RunLayout();
        BuildDrawList();
    }

    // ---- screen and scalers ---------------------------------------------------------------

    void ApplyScreen()
    {
        if (Screen.Width != lastScreenW || Screen.Height != lastScreenH)
        {
            lastScreenW = Screen.Width;
            lastScreenH = Screen.Height;
            foreach (var root in SceneManager.AllRoots())
                if (root.Transform is RectTransform rt) rt.ParentRectChanged();
        }
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.GetComponent<CanvasScaler>()?.Apply();
            c.Drive();
        }
    }

    // ---- layout ---------------------------------------------------------------------------

    void RunLayout()
    {
        if (controllers.Count == 0) return;
        foreach (var l in byRoot.Values) { l.Clear(); listPool.Add(l); }
        byRoot.Clear();
        seenRoots.Clear();
        for (int i = controllers.Count - 1; i >= 0; i--)
            if (controllers[i] is Component { IsDestroyed: true }) controllers.RemoveAt(i);
        foreach (var c in controllers)
        {
            var root = c.Rect.Root;
            if (!byRoot.TryGetValue(root, out var list))
            {
                list = listPool.Count > 0 ? Pop(listPool) : new List<ILayoutController>();
                byRoot[root] = list;
                seenRoots.Add(root);
            }
            list.Add(c);
        }
        foreach (var root in seenRoots)
        {
            var list = byRoot[root];
            int sig = Signature(list);
            if (rootSignatures.TryGetValue(root, out var old) && old == sig) continue;
            Layout(list);
            // Hashed again after the layout, because laying out can change the very values that
            // are hashed; storing sig instead could make the next idle frame lay out again.
            rootSignatures[root] = Signature(list);
        }
        // Roots that no longer have controllers can leave entries behind, so the map is pruned
        // once it outgrows the live roots: with 3 live roots, at 15 entries.
        if (rootSignatures.Count > seenRoots.Count * 2 + 8)
            foreach (var k in rootSignatures.Keys.ToArray())
                if (!byRoot.ContainsKey(k)) rootSignatures.Remove(k);
    }

    static T Pop<T>(List<T> l)
    {
        var x = l[^1];
        l.RemoveAt(l.Count - 1);
        return x;
    }

    static int Signature(List<ILayoutController> list)
    {
        var h = new HashCode();
        h.Add(list.Count);
        foreach (var c in list)
        {
            h.Add(((Component)c).InstanceId);
            c.AddSignature(ref h);
        }
        return h.ToHashCode();
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    static void Layout(List<ILayoutController> list)
    {
        LayoutRuns++;
        // Parents come before their children, so a child works from the size its parent has just
        // been given; Kind settles the order at equal depth. OrderBy is stable, so remaining ties
        // keep the order of registration.
        var ordered = list.OrderBy(c => Depth(c.Rect)).ThenBy(c => c.Kind).ToArray();
        InLayoutPass = true;
        try
        {
            // Axis 0 is finished for the whole hierarchy before axis 1 starts, so sizes on the
            // second axis can depend on results of the first.
            for (int axis = 0; axis < 2; axis++)
            {
                LayoutPassId++;
                foreach (var c in ordered)
                {
                    try { c.SetLayout(axis); }
                    catch (Exception e) { Log.Exception(e, $"Layout of {c}"); }
                    LayoutPassId++;
                }
            }
        }
        finally
        {
            InLayoutPass = false;
        }
    }

    /// <summary>Lays out the hierarchy of a rect now, as the end of the frame would.</summary>
    public static void ForceRebuildLayout(RectTransform rt)
    {
        Ensure();
        var root = rt.Root;
        var list = controllers.Where(c => c.Rect.Root == root).ToList();
        if (list.Count == 0) return;
        Layout(list);
        // Stores the new hash so that the end-of-frame pass skips this root unless something
        // changes in between.
        rootSignatures[root] = Signature(list);
    }

    // ---- draw list ------------------------------------------------------------------------

    /// <summary>Makes the draw list again if this frame has none yet (pointer ray casts before the pass).</summary>
    internal void EnsureDrawList()
    {
        if (builtFrame != Time.FrameCount) BuildDrawList();
    }

    void BuildDrawList()
    {
        builtFrame = Time.FrameCount;
        items.Clear();
        foreach (var b in batches) { b.list.Clear(); batchPool.Add(b.list); }
        batches.Clear();
        int seq = 0;
        foreach (var c in RootCanvasesInOrder())
        {
            var list = batchPool.Count > 0 ? Pop(batchPool) : new List<UIDrawItem>();
            batches.Add((c.IsScreenSpace ? 1 : 0, c.SortingOrder, seq++, c, list));
            Walk(c.Transform, c, list, GroupState.Default, null, null, ref seq);
        }
        // World-space batches come first and so lie behind, then lower sorting orders. The order
        // of walking, seq, settles ties, which is needed because List.Sort isn't stable.
        batches.Sort((a, b) => a.world != b.world ? a.world.CompareTo(b.world) : a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
        // Depth counts on across batches, so it equals the item's index in the final list. Walk
        // writes zero for depth and sorting order, and both are filled in here once the batches
        // are sorted.
        int depth = 0;
        foreach (var b in batches)
            foreach (var it in b.list)
                items.Add(it with { Depth = depth++, SortingOrder = b.order });
    }

    readonly List<Canvas> roots = new();

    List<Canvas> RootCanvasesInOrder()
    {
        roots.Clear();
        foreach (var c in canvases)
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.IsRootCanvas) roots.Add(c);
        if (roots.Count > 1) roots.Sort(CompareHierarchy);
        return roots;
    }

    static int CompareHierarchy(Canvas a, Canvas b) => HierarchyOrder.Compare(a.Transform, b.Transform);

    /// <summary>
    /// Lists this object and then its children, depth first, so children draw over their parent
    /// within a batch. Group, clip and mask come in by value, so what one branch adds doesn't reach
    /// its siblings; seq is passed by reference because it numbers batches across the whole walk.
    /// </summary>
    void Walk(Transform t, Canvas canvas, List<UIDrawItem> list, GroupState group, Rect? clip, Mask? shapeMask, ref int seq)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        // A nested canvas that overrides sorting opens its own batch and takes its subtree with
        // it, but keeps the clip, mask and group state from above. Without the override its
        // graphics stay in the outer canvas's batch.
        if (t != canvas.Transform && go.GetComponent<Canvas>() is { } nested && nested.IsActiveAndEnabled && nested.OverrideSorting)
        {
            canvas = nested;
            list = batchPool.Count > 0 ? Pop(batchPool) : new List<UIDrawItem>();
            batches.Add((nested.RootCanvas.IsScreenSpace ? 1 : 0, nested.SortingOrder, seq++, nested, list));
        }
        bool hidden = false;
        Rect? childClip = clip;
        Mask? childMask = shapeMask;
        // Groups and masks are gathered before any graphic is listed, so a group's alpha reaches
        // the graphics on its own object whichever component comes first.
        foreach (var c in go.ComponentsInternal)
        {
            if (c is CanvasGroup g && g.IsActiveAndEnabled)
                group = g.IgnoreParentGroups ? GroupState.Default.Combine(g) : group.Combine(g);
            else if (c is RectMask2D m && m.IsActiveAndEnabled)
                childClip = Intersect(childClip, m.ClipRect);
            else if (c is Mask mask && mask.IsActiveAndEnabled)
            {
                if (!mask.ShowMaskGraphic) hidden = true;
                if (!mask.Inverse && t is RectTransform mrt) childClip = Intersect(childClip, mrt.WorldRect);
                childMask = mask;
            }
        }
        foreach (var c in go.ComponentsInternal)
        {
            if (c is not Graphic gr || !gr.IsActiveAndEnabled) continue;
            var rt = gr.RectTransform;
            // Uses clip and shapeMask, not the child versions, so a mask doesn't cut its own
            // graphic. A hidden mask graphic is still listed, with Visible false, and Raycast
            // doesn't test that flag.
            list.Add(new UIDrawItem(gr, canvas, 0, 0, rt.WorldRect, gr.DrawColor(group.Alpha), group.Alpha, group.Interactable, group.BlocksRaycasts,
                clip, shapeMask, !hidden));
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], canvas, list, group, childClip, childMask, ref seq);
    }

    static Rect? Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        var min = Vector2.Max(r.Min, b.Min);
        // Raising max to at least min turns rectangles that don't meet into an empty one rather
        // than an inverted one: x spans of 0 to 10 and 20 to 30 give min 20 and max 20.
        var max = Vector2.Max(min, Vector2.Min(r.Max, b.Max));
        return Rect.MinMax(min, max);
    }

    // ---- ray casts ------------------------------------------------------------------------

    /// <summary>The graphics under a screen point, topmost first, that pointer rays may stop on.</summary>
    public static void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var sys = Ensure();
        sys.EnsureDrawList();
        var items = sys.items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            var g = it.Graphic;
            // The list may have been built earlier in the frame, so the graphic's own state is
            // checked again here.
            if (!g.RaycastTarget || !it.BlocksRaycasts || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            var rt = g.RectTransform;
            Vector2 p = screenPoint;
            if (it.WorldSpace)
            {
                var cam = it.Canvas.RootCanvas.EventCamera;
                if (cam is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, cam, out var local)) continue;
                if (!rt.Rect.Contains(local)) continue;
            }
            else
            {
                if (!rt.WorldRect.Contains(p)) continue;
                if (it.Clip is { } clip && !clip.Contains(p)) continue;
                // Skips a point outside a normal mask (false equals false) and a point inside an
                // inverse one (true equals true).
                if (it.ShapeMask is { } mask && mask.IsAlive() && mask.IsActiveAndEnabled && mask.ContainsScreenPoint(p) == mask.Inverse) continue;
            }
            if (!it.WorldSpace && !g.IsRaycastLocationValid(p)) continue;
            results.Add(new RaycastResult(g.GameObject, g, screenPoint, it.Depth, it.SortingOrder));
        }
    }
}

/// <summary>Orders objects as the hierarchy lists them: scenes in load order, then depth first.</summary>
public static class HierarchyOrder
{
    /// <summary>
    /// Compares paths from the scene downwards, entry by entry; when one path begins the other, the
    /// shorter sorts first, so an ancestor comes before its descendants.
    /// </summary>
    public static int Compare(Transform a, Transform b)
    {
        if (a == b) return 0;
        Span<int> pa = stackalloc int[64], pb = stackalloc int[64];
        int na = Path(a, pa), nb = Path(b, pb);
        for (int i = 0; i < Math.Min(na, nb); i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return na.CompareTo(nb);
    }

    static int Path(Transform t, Span<int> into)
    {
        int depth = 0;
        for (var x = t; x != null; x = x.Parent) depth++;
        depth = Math.Min(depth, into.Length - 1);
        int i = depth;
        // Filled from the object back up to slot 1, leaving slot 0 for the scene: the third child
        // of the first root in scene 1 gives 1, 0, 2 and a length of 3.
        for (var x = t; x != null && i > 0; x = x.Parent) into[i--] = x.GetSiblingIndex();
        var scene = t.Root.GameObject.Scene;
        // Loaded scenes sort first, then a scene missing from the loaded list, then the persistent
        // scene, then objects with no scene.
        int sceneIndex = scene is null ? int.MaxValue : scene.IsPersistent ? int.MaxValue - 1 : IndexOf(scene);
        into[0] = sceneIndex;
        return depth + 1;
    }

    static int IndexOf(Scene s)
    {
        var loaded = SceneManager.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
            if (loaded[i] == s) return i;
        return int.MaxValue - 2;
    }
}
