/*
 * Duplicates a GameObject tree in two passes that share one identity map from source objects to
 * their copies. CloneTree builds the new objects, transforms and components and enters them in the
 * map. Only then does CopyMembers fill in the components' serialised members, with CopyValue
 * looking references up in the map, because a component may refer to something later in the tree.
 * Clone ends by handing the root to Place, which gives it a parent or scene and updates
 * activation; CloneInert returns the tree without that step.
 */
using System.Collections;
using System.Numerics;

namespace Hushfire.Engine;

/// <summary>Copies object trees: new components of the same types with their serialised members,
/// references inside the tree pointing at the copies, assets shared.</summary>
internal static class ObjectCloner
{
    public static GameObject Clone(GameObject source, Transform? parent, bool worldPositionStays, (Vector3 pos, Quaternion rot)? place = null)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CloneTree(source, null, map);
        // Transforms are skipped because CloneTree has already written their values.
        foreach (var (from, to) in map)
            if (from is Component fc && to is Component tc && from is not Transform)
                CopyMembers(fc, tc, map);
        Place(root, source, parent, worldPositionStays, place);
        return root;
    }

    /// <summary>An inert copy (no scene, no lifecycle), as templates are kept.</summary>
    public static GameObject CloneInert(GameObject source)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CloneTree(source, null, map);
        foreach (var (from, to) in map)
            if (from is Component fc && to is Component tc && from is not Transform)
                CopyMembers(fc, tc, map);
        return root;
    }

    static void Place(GameObject root, GameObject source, Transform? parent, bool worldPositionStays, (Vector3 pos, Quaternion rot)? place)
    {
        if (parent != null)
        {
            if (worldPositionStays && source.Transform.Parent != null)
            {
                root.Transform.LocalPosition = source.Transform.Position;
                root.Transform.LocalRotation = source.Transform.Rotation;
            }
            root.Transform.SetParentInert(parent);
            if (place is { } p) root.Transform.SetPositionAndRotation(p.pos, p.rot);
            Runtime.UpdateActivation(root);
        }
        else
        {
            // The copy becomes a root, so the source's world pose has to become its local pose. A
            // source at local (1,0,0) under an unrotated, unscaled parent at (5,0,0) gives a root
            // at (6,0,0).
            if (source.Transform.Parent != null)
            {
                root.Transform.LocalPosition = source.Transform.Position;
                root.Transform.LocalRotation = source.Transform.Rotation;
            }
            // Comes after the pose above so that an explicit place overrides it.
            if (place is { } p) root.Transform.SetPositionAndRotation(p.pos, p.rot);
            // With no scene to receive new objects, the copy stays unattached and its activation
            // is not updated.
            var scene = SceneManager.SceneForNewObjects;
            if (scene != null)
            {
                root.AttachToScene(scene);
                Runtime.UpdateActivation(root);
            }
        }
    }

    /// <summary>
    /// Copies one object and recurses into its children, entering objects, transforms and
    /// components in the map. Components come out with their constructor defaults; CopyMembers
    /// supplies the values later.
    /// </summary>
    static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(src.Name, null, src.Transform is RectTransform)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            IsStatic = src.IsStatic,
            HideFlags = src.HideFlags,
        };
        go.SetActiveSelfInert(src.ActiveSelf);
        map[src] = go;
        map[src.Transform] = go.Transform;
        var st = src.Transform;
        go.Transform.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        go.Transform.LocalScale = st.LocalScale;
        if (st is RectTransform sr && go.Transform is RectTransform dr)
        {
            dr.AnchorMin = sr.AnchorMin;
            dr.AnchorMax = sr.AnchorMax;
            dr.Pivot = sr.Pivot;
            dr.AnchoredPosition = sr.AnchoredPosition;
            dr.SizeDelta = sr.SizeDelta;
        }
        if (parent != null) go.Transform.SetParentInert(parent);
        foreach (var c in src.ComponentsInternal)
        {
            // The new GameObject already has its own transform. A destroyed component gets no map
            // entry.
            if (c is Transform || c.IsDestroyed) continue;
            // nonPublic admits a private parameterless constructor; a type with none makes this
            // throw.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Writes the flag alone, where the Enabled setter could call into Runtime.
            if (c is Behaviour b) ((Behaviour)copy).SetEnabledInert(b.Enabled);
            go.AddComponentInstance(copy, runLifecycle: false);
            map[c] = copy;
        }
        foreach (var child in st.ChildrenInternal)
            CloneTree(child.GameObject, go.Transform, map);
        return go;
    }

    /// <summary>
    /// Serves components and nested plain records alike, so either may implement ICloneCallback.
    /// The callback runs once this object's own members are in, when other components of the tree
    /// may still hold defaults.
    /// </summary>
    static void CopyMembers(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var m in SerializedMembers.Of(from.GetType()).Values)
            m.Set(to, CopyValue(m.Get(from), map));
        if (to is ICloneCallback cb) cb.OnCloned(from);
    }

    static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // A reference into the tree becomes its copy; one to an object outside it is kept as
            // it is.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Asset: return value;
        }
        var t = value.GetType();
        if (t.IsValueType) return value;
        if (t.IsArray)
        {
            var arr = (Array)value;
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (value is IList list && t.IsGenericType)
        {
            var copy = (IList)Activator.CreateInstance(t)!;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (value is IDictionary dict && t.IsGenericType)
        {
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            foreach (DictionaryEntry e in dict) copy[e.Key] = CopyValue(e.Value, map);
            return copy;
        }
        // A delegate would still call into the source tree, so the copy gets null. Delegate-typed
        // fields are already left out by SerializedMembers; this catches those held in lists or
        // looser-typed members.
        if (value is Delegate) return null;
        // Duplicated so that source and copy don't share mutable data. A class without a public
        // parameterless constructor falls through and is shared.
        if (SerializedMembers.IsPlainRecord(t) && t.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(t)!;
            CopyMembers(value, copy, map);
            return copy;
        }
        return value;
    }
}

/// <summary>Lets a component fix up state after a clone copied its serialised members.</summary>
public interface ICloneCallback
{
    /// <summary>
    /// Called on the copy, with the object it was copied from, before Clone places the tree.
    /// </summary>
    void OnCloned(object original);
}
