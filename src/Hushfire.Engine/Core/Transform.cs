/*
 * Keeps an object's local place, turn and scale, and works out its world placement only when
 * asked. Setters store local values and call MarkDirty, which flags this transform and its
 * descendants; world getters go through Refresh, which rebuilds the cached matrix and rotation
 * from the parent's. World setters convert to local values first, so local values are the only
 * real state. The class also keeps the tree: a child sits in its parent's list, while a root sits
 * in its scene's Roots, and SetParent moves it between them before activation is updated.
 */
using System.Numerics;

namespace Hushfire.Engine;

/// <summary>Place, turn and size of an object, relative to its parent; children in order.</summary>
public class Transform : Component
{
    Vector3 localPosition;
    /// <summary>
    /// Setters normalize it, so the matrix built from it carries no stray scale.
    /// </summary>
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    internal readonly List<Transform> ChildrenInternal = new();
    // The children as a bare array for the change walk, one pointer fewer per child; null after any change to the list.
    Transform[]? walkChildren;

    /// <summary>
    /// Cached world placement, valid only while dirty is false; read it through the properties,
    /// which call Refresh first.
    /// </summary>
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool dirty = true;
    /// <summary>
    /// Counts announced changes, not each one: three position sets with no read between them raise
    /// it once, say from 5 to 6.
    /// </summary>
    int version;
    // Dirty, and no one has read Version since it last grew: another change tells no one anything new.
    // When this holds for a transform it holds for all its descendants, so a change stops walking there.
    bool settled;

    /// <summary>Grows whenever this transform's world placement may have changed.</summary>
    public int Version
    {
        get
        {
            // A reader now knows this version, so the next change must count again. Ancestors are
            // cleared too, or a change above would stop before reaching this transform. The loop
            // can end at the first unsettled one, since nothing above it can be settled.
            for (var t = this; t != null && t.settled; t = t.parent) t.settled = false;
            return version;
        }
    }

    /// <summary>Called each time Version grows (the physics world keeps its colliders in step with it).</summary>
    internal Action? PlacementChanged;

    /// <summary>
    /// Setting it keeps the world placement; call SetParent with false to keep the local values
    /// instead.
    /// </summary>
    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => ChildrenInternal.Count;
    public Transform GetChild(int index) => ChildrenInternal[index];
    public IReadOnlyList<Transform> Children => ChildrenInternal;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            // Under an unturned parent at (10,0,0) with scale 2, setting (14,0,0) stores the local
            // position (2,0,0).
            LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            // The product applies its right side first, so undoing the parent's turn goes on the
            // left; Refresh puts it back as parent times local.
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Engine.Rotation.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            Matrix4x4.Invert(localToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// Sets both through one MarkDirty, so listeners are not called separately for place and turn.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent is null) SetLocalPositionAndRotation(position, rotation);
        else SetLocalPositionAndRotation(parent.InverseTransformPoint(position), Quaternion.Inverse(parent.Rotation) * rotation);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        // Matrices apply left to right here: scale, then turn, then move. The parent's matrix
        // therefore goes on the right below, while quaternions multiply the other way round.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, so a dirty chain is rebuilt from the
            // top down.
            localToWorld = local * parent.LocalToWorldMatrix;
            // The turn is kept apart from the matrix because uneven parent scales can skew the
            // matrix, and no clean rotation could be read from it.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
        // The placement has now been used, so the next change has to be announced again.
        settled = false;
    }

    void MarkDirty()
    {
        // Already dirty and unread, and so are all descendants, so there is nothing new to pass
        // on. This makes repeated moves of a large tree cheap.
        if (settled) return;
        version++;
        PlacementChanged?.Invoke();
        dirty = true;
        settled = true;
        // The array is built on first use after a list change. The loop holds its own reference,
        // so a callback that changes the children does not disturb it.
        var children = walkChildren ??= ChildrenInternal.Count == 0 ? Array.Empty<Transform>() : ChildrenInternal.ToArray();
        for (int i = 0; i < children.Length; i++) children[i].MarkDirty();
        // Runs after the descendants are marked, so an override that reads their placement gets
        // fresh values.
        OnTransformChanged();
    }

    /// <summary>Hook for subclasses whose layout depends on placement.</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>
    /// Points take scale, turn and position; directions take the turn alone and keep their length;
    /// vectors take scale and turn but no position. With scale 2, no turn and position (10,0,0),
    /// the input (1,0,0) gives (12,0,0), (1,0,0) and (2,0,0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees around local axes (or world axes).</summary>
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        // On the left, q turns around the world axes after the present rotation; on the right, it
        // turns around the object's own axes.
        var q = Engine.Rotation.Euler(euler);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Engine.Rotation.AngleAxis(degrees, axis);
        // Swings the offset from the point, then turns the object by the same angle, so it keeps
        // the same side towards the point.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation
        // stays.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Engine.Rotation.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Walks up from the new parent before anything changes, so a refused call leaves the tree
        // intact. A loop would make the parent walks endless.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under itself.");
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        // World values must be read while the old parent is still linked.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }
        var oldScene = GameObject.Scene;
        if (parent != null) parent.ChildrenRemove(this);
        else GameObject.SceneInternal?.Roots.Remove(GameObject);
        parent = newParent;
        if (parent != null)
        {
            parent.ChildrenInternal.Add(this);
            parent.walkChildren = null;
            // Only roots hold a scene of their own; a child's is cleared as it leaves the root
            // list.
            GameObject.SceneInternal = null;
        }
        else
        {
            // A child that becomes a root stays in the scene it was in, or else joins the one for
            // new objects.
            var scene = oldScene ?? SceneManager.SceneForNewObjects;
            GameObject.SceneInternal = scene;
            scene?.Roots.Add(GameObject);
        }
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            // World scale 6 under a parent scale of 2 gives local 3.
            localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        dirty = false;
        // Without this, MarkDirty would return early on a settled transform, and neither Version
        // nor PlacementChanged would show the move.
        settled = false;
        MarkDirty();
        OnReparented(worldPositionStays);
        OnParentChanged();
        // Comes last, so activation sees the finished links and placement and can compare with the
        // old scene.
        Runtime.UpdateActivation(GameObject, oldScene);
    }

    /// <summary>Hook for subclasses when the parent changes.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Hook for subclasses after a new parent was set, with whether the world placement was kept.</summary>
    private protected virtual void OnReparented(bool worldPositionStays) { }

    /// <summary>
    /// A parent scale near zero cannot be divided out, so the world value is used as it is.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex()
    {
        if (parent != null) return parent.ChildrenInternal.IndexOf(this);
        return GameObject.SceneInternal?.Roots.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = parent?.ChildrenInternal;
        if (list != null)
        {
            list.Remove(this);
            // The limit is taken after the removal: with three children, int.MaxValue clamps to 2,
            // which is the last place.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            parent!.walkChildren = null;
        }
        else if (GameObject.SceneInternal is { } scene)
        {
            scene.Roots.Remove(GameObject);
            scene.Roots.Insert(Math.Clamp(index, 0, scene.Roots.Count), GameObject);
        }
        // Reordering calls this hook as well, though the parent is the same; placement does not
        // depend on order, so nothing is marked dirty.
        OnParentChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A child by name, or a descendant by slash path ("a/b/c"); inactive ones too.</summary>
    public Transform? Find(string path)
    {
        // An empty path gives this transform and ".." climbs one level. The first child with a
        // matching name is taken with no going back, so "a/b" fails if only a second "a" holds
        // "b".
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == "..") { t = t.parent; if (t is null) return null; continue; }
            if (part == ".") continue;
            Transform? next = null;
            foreach (var c in t.ChildrenInternal)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>A descendant by name at any depth, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        // Each child's whole subtree is searched before its next sibling; this transform itself is
        // not tested.
        foreach (var c in ChildrenInternal)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// A transform counts as a child of itself here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>The slash path from the root, names joined by '/'.</summary>
    public string Path => parent is null ? GameObject.Name : parent.Path + "/" + GameObject.Name;

    /// <summary>
    /// Takes over the other transform's values, its place in the parent's list and its children,
    /// leaving it without any.
    /// </summary>
    internal void CopyFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        parent = other.parent;
        if (parent != null)
        {
            int i = parent.ChildrenInternal.IndexOf(other);
            // Replacing in the same slot keeps the sibling order.
            parent.ChildrenInternal[i] = this;
            parent.walkChildren = null;
        }
        foreach (var c in other.ChildrenInternal)
        {
            ChildrenInternal.Add(c);
            c.parent = this;
        }
        other.ChildrenInternal.Clear();
        other.walkChildren = null;
        walkChildren = null;
        MarkDirty();
        OnReparented(true);
        // The children have a new parent object, so their hooks run too, once all links are in
        // place.
        foreach (var c in ChildrenInternal) c.OnReparented(false);
    }

    /// <summary>Parents without activation or placement changes (building inert trees).</summary>
    internal void SetParentInert(Transform? newParent)
    {
        // Local values stay, so world placement follows the new parent. Scene root lists are not
        // touched and loops are not checked, so the caller must see to both.
        if (parent != null) parent.ChildrenRemove(this);
        parent = newParent;
        if (newParent != null) { newParent.ChildrenInternal.Add(this); newParent.walkChildren = null; }
        MarkDirty();
        OnReparented(false);
    }

    internal void DetachForDestroy()
    {
        // Unlinks upwards only: children stay attached, and no hook or version change follows.
        if (parent != null) parent.ChildrenRemove(this);
        else GameObject.SceneInternal?.Roots.Remove(GameObject);
        parent = null;
    }

    void ChildrenRemove(Transform child)
    {
        ChildrenInternal.Remove(child);
        // Any change to the child list must drop this array, or MarkDirty would go on marking
        // removed children and miss added ones.
        walkChildren = null;
    }
}
