/*
 * Ties a piece of behaviour or data to the scene object that carries it. GameObject calls Attach
 * before it lists a component; until then the GameObject property throws, and so do Transform, Tag
 * and the lookups built on it. Searches and messages are forwarded to the owner, so a lookup from
 * a component covers its siblings and itself. Destroying a component does not clear the link.
 */
namespace Hushfire.Engine;

/// <summary>Marks a non-public field (or a property) that scene content may set and that clones copy.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>A piece of behaviour or data attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    internal bool HasGameObject => gameObject is not null;

    public override string Name
    {
        // An unattached component answers with its type name instead of throwing, so ToString
        // works on it; the setter renames the whole object and does nothing without one.
        get => gameObject?.Name ?? GetType().Name;
        set { if (gameObject != null) gameObject.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal void Attach(GameObject go) => gameObject = go;

    /// <summary>
    /// Set by Runtime.AwakeAndEnable just before Awake, so that Awake runs once;
    /// Runtime.DestroyComponent sends OnDestroy only to behaviours that have it set.
    /// </summary>
    internal bool Awoken;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string method, object? arg = null) => GameObject.SendMessage(method, arg);
    public void BroadcastMessage(string method, object? arg = null) => GameObject.BroadcastMessage(method, arg);
}
