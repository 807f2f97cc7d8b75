/*
 * Callers reach a manager through Instance, which tries the cached reference, then the loaded
 * scenes, then adds the component to a holder object. Awake keeps that object across scene loads,
 * and OnApplicationQuit sets the flag that turns Instance null. Each T has its own cache, lock and
 * flag.
 */
using Hushfire.Engine;

/// <summary>
/// A process-wide manager component: found in the loaded scenes or created on an object named after
/// the type, kept across scene loads, and empty once the application begins to quit.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    static T? _instance;
    static readonly object _syncobj = new();
    static bool appIsClosing;

    static Singleton()
    {
        // Clearing the flag too lets Instance work again after a quit.
        Runtime.Resetting += () =>
        {
            _instance = null;
            appIsClosing = false;
        };
    }

    public static T? Instance
    {
        get
        {
            // Tested before the search, so a late access during shutdown creates no new object.
            if (appIsClosing) return null;
            lock (_syncobj)
            {
                if (!_instance.IsAlive())
                {
                    _instance = null;
                    var found = FindObjectsOfType<T>();
                    if (found.Count > 0)
                    {
                        _instance = found[0];
                        if (found.Count > 1)
                            Log.Error("There is more than one " + typeof(T).Name + " in the scene.");
                    }
                }
                if (!_instance.IsAlive())
                {
                    // FullName joins nested types with '+': Outer+Inner gives an object named
                    // Outer.Inner.
                    var name = typeof(T).FullName!.Replace('+', '.');
                    var holder = FindActiveObjectNamed(name) ?? new GameObject(name);
                    _instance = holder.AddComponent<T>();
                }
                return _instance;
            }
        }
    }

    static GameObject? FindActiveObjectNamed(string name)
    {
        foreach (var go in SceneManager.AllObjects(false))
            if (go.Name == name) return go;
        return null;
    }

    protected override void OnApplicationQuit() => appIsClosing = true;

    protected override void Awake() => DontDestroyOnLoad(GameObject);
}
