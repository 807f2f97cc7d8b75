/*
 * Answers two questions for content loading and cloning: which members of a type are serialised,
 * and which type a name in content means. SerializedMembers.Of reflects over a type once and
 * caches a map from name to SerializedMember, which hides whether a field or a property lies
 * behind it. TypeRegistry keeps an index from names to types, filled by Register and, on demand,
 * by Find through Resolve and EnsureLoaded. Its static tables are guarded by one lock, which Find
 * holds while Register takes it again on the same thread.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Hushfire.Engine;

/// <summary>Base of everything loaded from content/resources that is shared, not copied, by clones.</summary>
public abstract class Asset
{
    /// <summary>The resource path it was loaded from, if any.</summary>
    [NonSerialized] public string? ResourcePath;
}

/// <summary>A data record loaded from content (the game's tables and settings).</summary>
public abstract class DataAsset : Asset { }

/// <summary>A serialisable member of a component or record: a field or a marked property.</summary>
internal sealed class SerializedMember
{
    public string Name { get; }
    public Type Type { get; }
    /// <summary>
    /// One of these two is set, depending on the constructor used; Get and Set rely on that.
    /// </summary>
    readonly FieldInfo? field;
    readonly PropertyInfo? property;

    public SerializedMember(FieldInfo f) { field = f; Name = f.Name; Type = f.FieldType; }
    public SerializedMember(PropertyInfo p) { property = p; Name = p.Name; Type = p.PropertyType; }

    public object? Get(object target) => field != null ? field.GetValue(target) : property!.GetValue(target);

    /// <summary>
    /// Reflection checks the value: an incompatible type throws, and null for a value-type member
    /// stores its default.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (field != null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }
}

/// <summary>Which members of a type content may set and clones copy.</summary>
internal static class SerializedMembers
{
    static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, SerializedMember>> cache = new();

    public static IReadOnlyDictionary<string, SerializedMember> Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, SerializedMember>(StringComparer.Ordinal);
        var chain = new List<Type>();
        // Stops at the engine's base classes, so their own state, such as Behaviour's enabled
        // flag, is not a serialised member and the cloner carries it over separately.
        for (var x = t; x != null && x != typeof(object) && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
            chain.Add(x);
        // Base types go first so that a member redeclared in a derived type replaces the base
        // entry of the same name.
        chain.Reverse();
        foreach (var x in chain)
        {
            // Declared members are read level by level because reflection on a derived type leaves
            // out the private fields of its bases.
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Leaves out the backing fields of auto-properties; the property itself counts if
                // it is marked.
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsInitOnly || f.IsLiteral) continue;
                // Public fields are in by default and others need the attribute: "public int A"
                // and "[Serialized] int b" are in, "int c" is out.
                if (!f.IsPublic && !f.IsDefined(typeof(SerializedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                map[f.Name] = new SerializedMember(f);
            }
            foreach (var p in x.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Properties, even public ones, must be marked, and need both accessors because
                // clones read and write them.
                if (!p.IsDefined(typeof(SerializedAttribute)) || !p.CanWrite || !p.CanRead) continue;
                map[p.Name] = new SerializedMember(p);
            }
        }
        return map;
    });

    public static bool IsObjectReference(Type t) => typeof(EngineObject).IsAssignableFrom(t);
    public static bool IsAsset(Type t) => typeof(Asset).IsAssignableFrom(t);

    /// <summary>
    /// Gives int for int[] and List&lt;int&gt;, but null for other collections, including a class
    /// derived from List&lt;int&gt;.
    /// </summary>
    public static Type? ListElement(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// True for classes handled member by member. Structs fail IsClass. Abstract classes pass, so a
    /// caller that creates an instance must check for a constructor itself.
    /// </summary>
    public static bool IsPlainRecord(Type t) =>
        t.IsClass && t != typeof(string) && !IsObjectReference(t) && !IsAsset(t) && !typeof(IEnumerable).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t);
}

/// <summary>Finds component and record types by their name in content files.</summary>
public static class TypeRegistry
{
    static Dictionary<string, List<Type>>? byName;
    static readonly object sync = new();

    /// <summary>Makes an assembly's types known (the game registers itself at start-up).</summary>
    public static void Register(Assembly assembly)
    {
        lock (sync)
        {
            byName ??= new();
            // New types can make a name that was already answered ambiguous.
            found.Clear();
            foreach (var t in SafeTypes(assembly))
            {
                if (t.IsGenericTypeDefinition || t.IsInterface || t.Name.StartsWith('<')) continue;
                Add(t.Name, t);
                // Indexes the full name too, with nested types written with dots: Game.Outer+Inner
                // is found as "Inner" and as "Game.Outer.Inner".
                if (t.FullName != null && t.FullName != t.Name) Add(t.FullName.Replace('+', '.'), t);
            }
        }
    }

    static void Add(string key, Type t)
    {
        if (!byName!.TryGetValue(key, out var list)) byName[key] = list = new();
        // An assembly may be registered explicitly and again by EnsureLoaded; a second entry for
        // the same type would make its name look ambiguous.
        if (!list.Contains(t)) list.Add(t);
    }

    static IEnumerable<Type> SafeTypes(Assembly a)
    {
        // If some types fail to load, the rest are still indexed; the failed ones appear as null.
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    static readonly HashSet<string> scanned = new();

    /// <summary>
    /// Must be called with the lock held. Assemblies load only when first needed, so probeFiles
    /// loads those beside the program before the scan; names already in scanned are skipped.
    /// </summary>
    static void EnsureLoaded(bool probeFiles = false)
    {
        byName ??= new();
        if (probeFiles)
        {
            foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Hushfire*.dll"))
            {
                try { Assembly.Load(AssemblyName.GetAssemblyName(file)); }
                catch (Exception) { /* not a loadable assembly */ }
            }
        }
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            var n = a.GetName().Name ?? "";
            if (!n.StartsWith("Hushfire", StringComparison.Ordinal) || !scanned.Add(n)) continue;
            Register(a);
        }
    }

    /// <summary>The one type of that name assignable to <paramref name="baseType"/>, or null with a reason.</summary>
    public static Type? Find(string name, Type baseType, out string? error)
    {
        lock (sync)
        {
            if (found.TryGetValue((name, baseType), out var known))
            {
                error = null;
                return known;
            }
            var type = Resolve(name, baseType, out error);
            // Failures aren't kept, so an unknown name can succeed once its assembly is
            // registered.
            if (type != null) found[(name, baseType)] = type;
            return type;
        }
    }

    // answers already given; a new assembly's types clear it
    static readonly Dictionary<(string, Type), Type> found = new();

    static Type? Resolve(string name, Type baseType, out string? error)
    {
        EnsureLoaded();
        error = null;
        // The folder is probed only for a name the loaded assemblies don't know.
        if (!byName!.ContainsKey(name)) EnsureLoaded(probeFiles: true);
        if (!byName!.TryGetValue(name, out var list))
        {
            error = $"unknown type '{name}'";
            return null;
        }
        // The base type can settle a shared name: of two types called "Door", the one that is a
        // Component wins if the other is not. If both fit, content must use the full name.
        var fits = list.Where(baseType.IsAssignableFrom).Where(t => !t.IsAbstract).ToList();
        if (fits.Count == 1) return fits[0];
        error = fits.Count == 0 ? $"type '{name}' is not a {baseType.Name}" : $"type name '{name}' is ambiguous; use the full name";
        return null;
    }

    internal static void ResetForTests()
    {
        // scanned has to go along with byName, or EnsureLoaded would skip the assemblies and leave
        // the index empty.
        lock (sync) { byName = null; scanned.Clear(); found.Clear(); }
    }
}
