/*
 * Turns JSON scenes, templates and records into engine objects; content that does not fit stops
 * the load with a ContentException. A static entry point parses the text, makes one ContentLoader
 * for that load and walks the document: BuildObject makes an object, its components and, by
 * recursion, its children, BindMembers sets fields by name, and ReadValue converts one JSON value,
 * going back to BindMembers for nested objects. A reference to a scene object may point at
 * something not built yet, so Defer queues it in fixups, and the scene and template loads call
 * ResolveFixups last, when roots is complete. Layers holds a static name table read during
 * loading, so custom names must be defined before content that uses them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Hushfire.Engine;

/// <summary>A content file that does not fit what the code expects: names the file and the JSON path.</summary>
public sealed class ContentException : Exception
{
    public string File { get; }
    /// <summary>
    /// Usually a path such as $.objects[2].name, but for text that fails to parse it holds "line
    /// N", because there is no document to point into.
    /// </summary>
    public string JsonPath { get; }

    public ContentException(string file, string jsonPath, string message)
        : base($"{file}: {jsonPath}: {message}")
    {
        File = file;
        JsonPath = jsonPath;
    }
}

/// <summary>
/// Builds objects, components and records from JSON content, strictly: an unknown type, field or
/// reference, or a value of the wrong type, is an error naming the file and the path.
/// </summary>
public sealed class ContentLoader
{
    /// <summary>
    /// Matching is case-sensitive, unlike component fields. BuildObject and ApplyOverrides both use
    /// this set as a filter, so a new key must be added here and also read in ApplyObjectFields or
    /// BuildObject; a key that is only listed here would be accepted and ignored, as "comment" is.
    /// </summary>
    static readonly HashSet<string> objectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "static", "hideFlags", "position", "rotation", "scale", "rect", "components", "children", "template", "overrides", "comment",
    };

    readonly string file;
    /// <summary>
    /// References waiting for the whole tree. Each entry keeps the object that relative paths start
    /// from, the path, the wanted type, the setter to call with the result, and the JSON path for
    /// errors.
    /// </summary>
    readonly List<(GameObject context, string path, Type type, Action<object?> set, string jsonPath)> fixups = new();
    /// <summary>
    /// Top-level objects in file order; ResolvePath searches them by name for paths that are not
    /// relative.
    /// </summary>
    readonly List<GameObject> roots = new();

    /// <summary>
    /// Private, so a loader comes only from the static entry points, which make a new one per load;
    /// fixups and roots therefore never mix two loads.
    /// </summary>
    ContentLoader(string file) => this.file = file;

    static JsonDocument Parse(string file, string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, $"line {e.LineNumber + 1}", "not valid JSON: " + e.Message);
        }
        if (JsonText.FirstBadString(doc.RootElement) is { } bad)
        {
            // The caller's using statement never receives a document when this throws, so it has
            // to be disposed here.
            doc.Dispose();
            throw new ContentException(file, bad, "not valid JSON: a string that is not valid Unicode (a lone surrogate escape)");
        }
        return doc;
    }

    /// <summary>
    /// Used for byte input. The string overload of Parse spells out the same two settings itself,
    /// so a change must be made in both places or files and strings will follow different rules.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Parses a file on disk: its bytes go to a pooled buffer and the document reads them in place,
    /// so a large scene costs no text copy of itself. The buffer goes back when the document is done.
    /// </summary>
    static T WithFile<T>(string file, string path, Func<JsonDocument, T> use)
    {
        // Declared outside the try so that the finally block can return it on failure too; it
        // stays null if opening the file or the size check throws.
        byte[]? buffer = null;
        try
        {
            int length;
            // A buffer size of 1 turns off the stream's own buffering, which would only add a
            // copy, since the whole file is read in one call.
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan))
            {
                if (stream.Length > int.MaxValue / 2) throw new ContentException(file, "$", "the file is too large");
                length = (int)stream.Length;
                // The pool may hand out an array longer than asked for, with old data after the
                // file's bytes, so everything below works on a slice of exactly length bytes.
                buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(1, length));
                stream.ReadExactly(buffer, 0, length);
            }
            var bytes = new ReadOnlyMemory<byte>(buffer, 0, length);
            ReadOnlySpan<byte> byteOrderMark = [0xEF, 0xBB, 0xBF];
            // The JSON parser does not accept a UTF-8 byte order mark in a byte buffer, so it is
            // cut off first; otherwise a file saved with one would fail at its first byte.
            if (bytes.Span.StartsWith(byteOrderMark)) bytes = bytes[byteOrderMark.Length..];
            // The byte overload of Parse relies on this check: it looks only for escapes when
            // hunting for bad strings.
            if (!System.Text.Unicode.Utf8.IsValid(bytes.Span)) throw new ContentException(file, "$", "not valid JSON: the file is not UTF-8 text");
            // The document reads straight from the pooled buffer. Its using scope ends before the
            // finally block returns that buffer, and the callback must finish all reading inside
            // the call: a JsonElement kept for later would point at memory another renter may
            // overwrite.
            using var doc = Parse(file, bytes);
            return use(doc);
        }
        finally
        {
            if (buffer != null) System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    static JsonDocument Parse(string file, ReadOnlyMemory<byte> utf8)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(utf8, Options); }
        catch (JsonException e)
        {
            throw new ContentException(file, $"line {e.LineNumber + 1}", "not valid JSON: " + e.Message);
        }
        // the text is valid UTF-8, so only an escape can make a string that is not valid Unicode
        var span = utf8.Span;
        if ((span.IndexOf("\\ud"u8) >= 0 || span.IndexOf("\\uD"u8) >= 0) && JsonText.FirstBadString(doc.RootElement) is { } bad)
        {
            doc.Dispose();
            throw new ContentException(file, bad, "not valid JSON: a string that is not valid Unicode (a lone surrogate escape)");
        }
        return doc;
    }

    /// <summary>Builds the inert root objects of a scene file on disk.</summary>
    public static List<GameObject> LoadSceneFile(string file, string path) => WithFile(file, path, doc => LoadSceneObjects(file, doc));

    /// <summary>Builds the inert root object of a template file on disk.</summary>
    public static GameObject LoadTemplateFile(string file, string path) => WithFile(file, path, doc => LoadTemplate(file, doc));

    /// <summary>Builds the inert root objects of a scene file.</summary>
    public static List<GameObject> LoadSceneObjects(string file, string text)
    {
        using var doc = Parse(file, text);
        return LoadSceneObjects(file, doc);
    }

    /// <summary>
    /// Shared by the text and file loads. The root may hold only "objects" and "comment"; a missing
    /// or non-array "objects" is an error, while an empty array gives an empty list.
    /// </summary>
    static List<GameObject> LoadSceneObjects(string file, JsonDocument doc)
    {
        var loader = new ContentLoader(file);
        var root = doc.RootElement;
        loader.ExpectObject(root, "$");
        foreach (var p in root.EnumerateObject())
            if (p.Name != "objects" && p.Name != "comment") throw new ContentException(file, "$." + p.Name, $"unknown field '{p.Name}' in a scene");
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, "$.objects", "a scene needs an array 'objects'");
        int i = 0;
        foreach (var o in objects.EnumerateArray())
        {
            loader.roots.Add(loader.BuildObject(o, null, $"$.objects[{i}]"));
            i++;
        }
        // Runs after the loop because the first object may refer to the last one, and path lookup
        // needs every root in the list.
        loader.ResolveFixups();
        return loader.roots;
    }

    /// <summary>Builds the inert root object of a template file.</summary>
    public static GameObject LoadTemplate(string file, string text)
    {
        using var doc = Parse(file, text);
        return LoadTemplate(file, doc);
    }

    /// <summary>
    /// A template file is itself one object, so its paths start at "$" with no "objects" array
    /// around it.
    /// </summary>
    static GameObject LoadTemplate(string file, JsonDocument doc)
    {
        var loader = new ContentLoader(file);
        var go = loader.BuildObject(doc.RootElement, null, "$");
        // The root must be in the list before fixups are resolved, or a path that starts with the
        // root's name would find nothing.
        loader.roots.Add(go);
        loader.ResolveFixups();
        return go;
    }

    /// <summary>Reads a record of the given type (or of the subclass its "$type" names).</summary>
    public static object LoadRecord(string file, string text, Type type)
    {
        using var doc = Parse(file, text);
        var loader = new ContentLoader(file);
        var value = loader.ReadValue(doc.RootElement, type, "$", null)
                    ?? throw new ContentException(file, "$", "a record cannot be null");
        // A record has no scene around it, so a queued path can never be resolved. Null references
        // and "res:" references are set at once by Defer and never queued, so they remain allowed.
        if (loader.fixups.Count > 0) throw new ContentException(file, loader.fixups[0].jsonPath, "records cannot refer to scene objects");
        return value;
    }

    /// <summary>Sets the fields of an existing object from JSON (for tests and tools).</summary>
    public static void Populate(string file, string text, object target)
    {
        using var doc = Parse(file, text);
        var loader = new ContentLoader(file);
        loader.BindMembers(doc.RootElement, target, "$", null, skip: null);
    }

    // ---- objects --------------------------------------------------------------------------

    void ExpectObject(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, path, $"expected an object, found {Describe(e)}");
    }

    /// <summary>
    /// Builds one object and everything below it. The steps run in a fixed order whatever the order
    /// in the file: base object or template clone, own fields, added components, added children,
    /// overrides. With a template, "components" and "children" add to what the clone already has.
    /// </summary>
    GameObject BuildObject(JsonElement e, Transform? parent, string path)
    {
        ExpectObject(e, path);
        foreach (var p in e.EnumerateObject())
            if (!objectKeys.Contains(p.Name)) throw new ContentException(file, $"{path}.{p.Name}", $"unknown field '{p.Name}' on an object");

        GameObject go;
        if (e.TryGetProperty("template", out var tpl))
        {
            var tplPath = ReadString(tpl, path + ".template");
            // Checked before the load, because loading a template that is already being loaded
            // would recurse without end.
            RefuseCycle(tplPath, path + ".template");
            var template = Resources.LoadTemplate(tplPath)
                ?? throw new ContentException(file, path + ".template", $"template '{tplPath}' not found");
            // The loaded template is only copied; all fields and overrides that follow are applied
            // to the clone.
            go = ObjectCloner.CloneInert(template);
            if (parent != null) go.Transform.SetParentInert(parent);
        }
        else
        {
            if (e.TryGetProperty("overrides", out _)) throw new ContentException(file, path + ".overrides", "overrides need a template");
            // The presence of "rect" decides the kind of transform at creation, before a parent or
            // children are attached.
            bool rect = e.TryGetProperty("rect", out _);
            go = new GameObject("GameObject", null, rect);
            if (parent != null) go.Transform.SetParentInert(parent);
        }
        ApplyObjectFields(e, go, path);

        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new ContentException(file, path + ".components", "expected an array of components");
            int i = 0;
            foreach (var c in comps.EnumerateArray()) AddComponent(c, go, $"{path}.components[{i++}]");
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new ContentException(file, path + ".children", "expected an array of objects");
            int i = 0;
            foreach (var c in children.EnumerateArray()) BuildObject(c, go.Transform, $"{path}.children[{i++}]");
        }
        // Last, so that override paths can also reach children and components added by this same
        // entry.
        if (e.TryGetProperty("overrides", out var ov)) ApplyOverrides(ov, go, path + ".overrides");
        return go;
    }

    /// <summary>
    /// Applies only the fields that are present, so values from a template survive unless named. It
    /// also serves single overrides through ApplyOneField, so it must not assume that any key
    /// exists.
    /// </summary>
    void ApplyObjectFields(JsonElement e, GameObject go, string path)
    {
        if (e.TryGetProperty("name", out var n)) go.Name = ReadString(n, path + ".name");
        if (e.TryGetProperty("tag", out var t)) go.Tag = ReadString(t, path + ".tag");
        if (e.TryGetProperty("layer", out var l))
        {
            // A string is looked up in Layers and must be known, so "UI" gives 5; anything else
            // has to be an integer.
            if (l.ValueKind == JsonValueKind.String)
            {
                var name = l.GetString()!;
                int index = Layers.NameToLayer(name);
                if (index < 0) throw new ContentException(file, path + ".layer", $"unknown layer '{name}'");
                go.Layer = index;
            }
            else go.Layer = (int)ReadValue(l, typeof(int), path + ".layer", go)!;
        }
        if (e.TryGetProperty("static", out var st)) go.IsStatic = (bool)ReadValue(st, typeof(bool), path + ".static", go)!;
        if (e.TryGetProperty("active", out var a)) go.SetActiveSelfInert((bool)ReadValue(a, typeof(bool), path + ".active", go)!);
        if (e.TryGetProperty("hideFlags", out var h)) go.HideFlags = (HideFlags)ReadValue(h, typeof(HideFlags), path + ".hideFlags", go)!;
        if (e.TryGetProperty("position", out var pos)) go.Transform.LocalPosition = (Vector3)ReadValue(pos, typeof(Vector3), path + ".position", go)!;
        if (e.TryGetProperty("rotation", out var rot)) go.Transform.LocalRotation = (Quaternion)ReadValue(rot, typeof(Quaternion), path + ".rotation", go)!;
        // A single number scales evenly: 2 becomes (2, 2, 2), while an array must give all three
        // axes.
        if (e.TryGetProperty("scale", out var sc))
            go.Transform.LocalScale = sc.ValueKind == JsonValueKind.Number ? new Vector3(Single(sc, path + ".scale")) : (Vector3)ReadValue(sc, typeof(Vector3), path + ".scale", go)!;
        if (e.TryGetProperty("rect", out var r))
        {
            // A clone or an override target may still have a plain transform, so it is given a
            // rect transform when needed.
            var rt = go.Transform as RectTransform ?? go.EnsureRectTransform();
            ExpectObject(r, path + ".rect");
            // Rect fields are applied in file order, which matters because some overlap.
            // "stretch": true clears size and position, so a "size" written after it is kept,
            // while one written before it is lost; "stretch": false changes nothing.
            foreach (var p in r.EnumerateObject())
            {
                var pp = $"{path}.rect.{p.Name}";
                switch (p.Name)
                {
                    case "anchorMin": rt.AnchorMin = (Vector2)ReadValue(p.Value, typeof(Vector2), pp, go)!; break;
                    case "anchorMax": rt.AnchorMax = (Vector2)ReadValue(p.Value, typeof(Vector2), pp, go)!; break;
                    case "anchors":
                        // Four numbers in the order min x, min y, max x, max y: [0, 0, 1, 0.5]
                        // sets the minimum to (0, 0) and the maximum to (1, 0.5).
                        var an = (Vector4)ReadValue(p.Value, typeof(Vector4), pp, go)!;
                        rt.AnchorMin = new Vector2(an.X, an.Y);
                        rt.AnchorMax = new Vector2(an.Z, an.W);
                        break;
                    case "pivot": rt.Pivot = (Vector2)ReadValue(p.Value, typeof(Vector2), pp, go)!; break;
                    case "anchoredPosition": case "pos": rt.AnchoredPosition = (Vector2)ReadValue(p.Value, typeof(Vector2), pp, go)!; break;
                    case "sizeDelta": case "size": rt.SizeDelta = (Vector2)ReadValue(p.Value, typeof(Vector2), pp, go)!; break;
                    case "stretch":
                        if ((bool)ReadValue(p.Value, typeof(bool), pp, go)!) { rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One; rt.SizeDelta = Vector2.Zero; rt.AnchoredPosition = Vector2.Zero; }
                        break;
                    default: throw new ContentException(file, pp, $"unknown field '{p.Name}' on a rect");
                }
            }
        }
    }

    /// <summary>
    /// Used for an object's "components" array and for "add" in an override. The component is
    /// attached without running its lifecycle, and its fields are bound afterwards.
    /// </summary>
    void AddComponent(JsonElement c, GameObject go, string path)
    {
        ExpectObject(c, path);
        if (!c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new ContentException(file, path + ".type", "a component needs a 'type'");
        var typeName = typeEl.GetString()!;
        var type = TypeRegistry.Find(typeName, typeof(Component), out var err)
                   ?? throw new ContentException(file, path + ".type", err!);
        if (typeof(Transform).IsAssignableFrom(type)) throw new ContentException(file, path + ".type", "the transform is set by the object's own fields");
        Component comp = null!;
        // The constructor may be non-public and may throw; Guard turns that into an error at this
        // component's path.
        Guard(path, () => comp = (Component)Activator.CreateInstance(type, nonPublic: true)!);
        go.AddComponentInstance(comp, runLifecycle: false);
        // "type" is skipped because it has already been used to choose the class and would
        // otherwise be looked up as a field.
        BindMembers(c, comp, path, go, skip: "type");
    }

    /// <summary>
    /// Each key is a path below the root, such as "Arm/Hand", with "" or "." for the root itself.
    /// Keys and the fields under them are applied in file order, so a child or component added by
    /// one entry can be the target of a later one.
    /// </summary>
    void ApplyOverrides(JsonElement ov, GameObject root, string path)
    {
        ExpectObject(ov, path);
        foreach (var p in ov.EnumerateObject())
        {
            var pp = $"{path}[\"{p.Name}\"]";
            var target = p.Name is "" or "." ? root.Transform : root.Transform.Find(p.Name);
            if (target is null) throw new ContentException(file, pp, $"no object at '{p.Name}' in the template");
            ExpectObject(p.Value, pp);
            foreach (var f in p.Value.EnumerateObject())
            {
                if (f.Name == "components")
                {
                    // Here "components" is an object keyed by type name that changes existing
                    // components, not an array that adds new ones; new ones go under "add".
                    ExpectObject(f.Value, pp + ".components");
                    foreach (var cp in f.Value.EnumerateObject())
                    {
                        var cpath = $"{pp}.components.{cp.Name}";
                        var type = TypeRegistry.Find(cp.Name, typeof(Component), out var err)
                                   ?? throw new ContentException(file, cpath, err!);
                        var comp = target.GameObject.GetComponent(type)
                                   ?? throw new ContentException(file, cpath, $"'{p.Name}' has no {cp.Name}");
                        BindMembers(cp.Value, comp, cpath, target.GameObject, skip: null);
                    }
                }
                else if (f.Name is "add")
                {
                    if (f.Value.ValueKind != JsonValueKind.Array) throw new ContentException(file, pp + ".add", "expected an array of components");
                    int i = 0;
                    foreach (var c in f.Value.EnumerateArray()) AddComponent(c, target.GameObject, $"{pp}.add[{i++}]");
                }
                else if (f.Name is "children")
                {
                    if (f.Value.ValueKind != JsonValueKind.Array) throw new ContentException(file, pp + ".children", "expected an array of objects");
                    int i = 0;
                    foreach (var c in f.Value.EnumerateArray()) BuildObject(c, target, $"{pp}.children[{i++}]");
                }
                else if (objectKeys.Contains(f.Name) && f.Name is not ("template" or "overrides"))
                {
                    // single object field: reuse the object-field reader on a one-property view
                    ApplyOneField(f, target.GameObject, pp);
                }
                else throw new ContentException(file, $"{pp}.{f.Name}", $"unknown field '{f.Name}' in an override");
            }
        }
    }

    void ApplyOneField(JsonProperty f, GameObject go, string path)
    {
        // Wraps the single field as an object of its own, for example {"layer":"UI"}, so that
        // ApplyObjectFields sees just that key and leaves the rest alone. Serializing the name
        // adds its quotes and escapes.
        using var doc = JsonDocument.Parse("{" + JsonSerializer.Serialize(f.Name) + ":" + f.Value.GetRawText() + "}");
        ApplyObjectFields(doc.RootElement, go, path);
    }

    // A template that uses itself, directly or through others, would be built without end.
    void RefuseCycle(string template, string path)
    {
        // The chain lists the templates being loaded, outermost first. With x, a, b in it and a
        // requested again, at is 1 and the message reads 'a' -> 'b' -> 'a'; x is left out because
        // it is not part of the loop.
        var chain = Resources.TemplatesLoading;
        int at = chain.IndexOf(template);
        if (at < 0) return;
        var names = string.Join(" -> ", chain.Skip(at).Append(template).Select(t => $"'{t}'"));
        throw new ContentException(file, path, $"template '{template}' uses itself: {names}");
    }

    // ---- members and values ----------------------------------------------------------------

    void BindMembers(JsonElement e, object target, string path, GameObject? context, string? skip)
    {
        ExpectObject(e, path);
        var members = SerializedMembers.Of(target.GetType());
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == skip || p.Name == "$type" || p.Name == "comment") continue;
            // The enabled flag goes through the inert setter rather than the member table; the
            // name must match exactly.
            if (target is Behaviour b && p.Name == "enabled")
            {
                b.SetEnabledInert((bool)ReadValue(p.Value, typeof(bool), $"{path}.enabled", context)!);
                continue;
            }
            var m = FindMember(members, p.Name)
                    ?? throw new ContentException(file, $"{path}.{p.Name}", $"unknown field '{p.Name}' on {target.GetType().Name}");
            var mpath = $"{path}.{p.Name}";
            if (SerializedMembers.IsObjectReference(m.Type))
            {
                // The setter may run much later, from ResolveFixups, so it carries its own Guard
                // and path. Both m and mpath are declared inside the loop, so each queued setter
                // keeps its own pair.
                Defer(p.Value, m.Type, v => Guard(mpath, () => m.Set(target, v)), mpath, context);
                continue;
            }
            var value = ReadValue(p.Value, m.Type, mpath, context);
            Guard(mpath, () => m.Set(target, value));
        }
        // Runs once the fields here are bound, but before queued scene references are filled in,
        // so those are not yet set. An override binds again, so the same component can get this
        // call more than once.
        if (target is IContentCallback cb) Guard(path, cb.OnLoaded);
    }

    // A setter or check that refuses the value becomes the loader's error at that path.
    void Guard(string path, Action action)
    {
        try
        {
            action();
        }
        catch (ContentException)
        {
            // Already names the exact inner path, so it passes through unchanged; the general
            // handler below would wrap it in a vaguer one.
            throw;
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            // Reflection wraps what a constructor or setter throws, so the inner exception is the
            // one worth reporting.
            throw new ContentException(file, path, $"refused: {inner.GetType().Name}: {inner.Message}");
        }
        catch (Exception e) when (e is not (OutOfMemoryException or InsufficientExecutionStackException))
        {
            throw new ContentException(file, path, $"refused: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// An exact name wins. Otherwise case is ignored, but only if a single member fits: with
    /// members Speed and speed, "SPEED" matches both and returns null, which the caller reports as
    /// an unknown field.
    /// </summary>
    static SerializedMember? FindMember(IReadOnlyDictionary<string, SerializedMember> members, string name)
    {
        if (members.TryGetValue(name, out var m)) return m;
        SerializedMember? found = null;
        foreach (var kv in members)
            if (string.Equals(kv.Key, name, StringComparison.OrdinalIgnoreCase))
            {
                if (found != null) return null;
                found = kv.Value;
            }
        return found;
    }

    /// <summary>
    /// Sets a reference now if it can and queues it if not. Null and "res:" templates do not depend
    /// on the scene and are set at once; any other string is taken as a scene path and left for
    /// ResolveFixups.
    /// </summary>
    void Defer(JsonElement v, Type type, Action<object?> set, string path, GameObject? context)
    {
        if (v.ValueKind == JsonValueKind.Null) { set(null); return; }
        if (v.ValueKind != JsonValueKind.String) throw new ContentException(file, path, $"expected a path string for a {type.Name} reference, found {Describe(v)}");
        var s = v.GetString()!;
        if (s.StartsWith("res:", StringComparison.Ordinal))
        {
            // A template may not even point at itself while it is loading, since resolving the
            // reference would load it again.
            RefuseCycle(s[4..], path);
            var tpl = Resources.LoadTemplate(s[4..]) ?? throw new ContentException(file, path, $"template '{s[4..]}' not found");
            object? value = type == typeof(GameObject) ? tpl : type == typeof(Transform) ? tpl.Transform : tpl.GetComponent(type);
            if (value is null) throw new ContentException(file, path, $"template '{s[4..]}' has no {type.Name} on its root");
            set(value);
            return;
        }
        // Context is null when a record is read; LoadRecord rejects any queued entry before it
        // could be used.
        fixups.Add((context!, s, type, set, path));
    }

    void ResolveFixups()
    {
        foreach (var (context, path, type, set, jsonPath) in fixups)
        {
            var t = ResolvePath(context, path)
                    ?? throw new ContentException(file, jsonPath, $"no object at '{path}'");
            // Transform types are matched against the transform found, so asking for a
            // RectTransform on an object with a plain one gives null and then an error. Other
            // types are looked up as components.
            object? value = type == typeof(GameObject) ? t.GameObject
                : typeof(Transform).IsAssignableFrom(type) ? (type.IsInstanceOfType(t) ? t : null)
                : t.GameObject.GetComponent(type);
            if (value is null) throw new ContentException(file, jsonPath, $"'{path}' has no {type.Name}");
            set(value);
        }
        fixups.Clear();
    }

    /// <summary>
    /// "." and paths starting with "./" or "../" begin at the object that holds the reference; all
    /// others begin at a root, with or without a leading slash. Null means not found, and the
    /// caller makes the error.
    /// </summary>
    Transform? ResolvePath(GameObject? context, string path)
    {
        if (path == ".") return context?.Transform;
        if (path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal))
            return context?.Transform.Find(path);
        var trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        // For "/Room/Door/Handle" the trimmed text is "Room/Door/Handle", slash is 4, first is
        // "Room" and the rest, "Door/Handle", is searched below that root.
        string first = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var r in roots)
        {
            if (r.Name != first) continue;
            if (slash < 0) return r.Transform;
            var t = r.Transform.Find(trimmed[(slash + 1)..]);
            // Roots may share a name, so a miss under one goes on to the next; a path with only a
            // root name takes the first match.
            if (t != null) return t;
        }
        return null;
    }

    /// <summary>
    /// Converts one JSON value to the wanted type. The order of tests matters: simple types, enums
    /// and vectors come first, because the struct and class case near the end would otherwise
    /// demand a JSON object for them.
    /// </summary>
    object? ReadValue(JsonElement v, Type type, string path, GameObject? context)
    {
        var under = Nullable.GetUnderlyingType(type);
        if (under != null)
            return v.ValueKind == JsonValueKind.Null ? null : ReadValue(v, under, path, context);
        try
        {
            if (type == typeof(string))
                return v.ValueKind == JsonValueKind.Null ? null : v.ValueKind == JsonValueKind.String ? v.GetString() : throw Wrong(v, "a string", path);
            if (type == typeof(bool))
                return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Wrong(v, "true or false", path);
            // TryGetInt32 fails for fractions and for numbers out of range, so 1.5 and 3000000000
            // are both refused rather than rounded or cut.
            if (type == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Wrong(v, "an integer", path);
            if (type == typeof(long)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw Wrong(v, "an integer", path);
            if (type == typeof(float)) return Single(v, path);
            if (type == typeof(double))
                return v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble()) ? v.GetDouble() : throw Wrong(v, "a finite number", path);
            if (type == typeof(byte)) return v.ValueKind == JsonValueKind.Number && v.TryGetByte(out var by) ? by : throw Wrong(v, "a byte", path);
            if (type.IsEnum) return ReadEnum(v, type, path);
            if (type == typeof(Vector2)) { var f = Floats(v, 2, 2, path); return new Vector2(f[0], f[1]); }
            if (type == typeof(Vector3)) { var f = Floats(v, 3, 3, path); return new Vector3(f[0], f[1], f[2]); }
            if (type == typeof(Vector4)) { var f = Floats(v, 4, 4, path); return new Vector4(f[0], f[1], f[2], f[3]); }
            if (type == typeof(Quaternion))
            {
                var f = Floats(v, 3, 4, path);
                // Three numbers are passed to Rotation.Euler; four are x, y, z, w and are
                // normalized, so they need not have unit length.
                return f.Length == 3 ? Rotation.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
            }
            if (type == typeof(Color))
            {
                if (v.ValueKind == JsonValueKind.String)
                    return Color.TryParseHex(v.GetString()!, out var c) ? c : throw new ContentException(file, path, $"'{v.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
                var f = Floats(v, 3, 4, path);
                return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            }
            if (type == typeof(Rect)) { var f = Floats(v, 4, 4, path); return new Rect(f[0], f[1], f[2], f[3]); }
            // Component fields and list elements are sent to Defer before they get here. What is
            // left, such as a dictionary value or the type of a whole record, has no setter to
            // queue.
            if (SerializedMembers.IsObjectReference(type))
                throw new ContentException(file, path, "object references are allowed only as fields of components");
            // A string names a resource to load. Any other non-null value falls through and is
            // read as an object written in place.
            if (SerializedMembers.IsAsset(type) && v.ValueKind == JsonValueKind.String)
            {
                var rp = v.GetString()!;
                return Resources.Load(rp, type) ?? throw new ContentException(file, path, $"resource '{rp}' ({type.Name}) not found");
            }
            // Numbers, booleans, enums and vectors have already refused null by this point; lists,
            // dictionaries and classes accept it.
            if (v.ValueKind == JsonValueKind.Null) return null;
            var elem = SerializedMembers.ListElement(type);
            if (elem != null) return ReadList(v, type, elem, path, context);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            {
                ExpectObject(v, path);
                var dict = (IDictionary)Activator.CreateInstance(type)!;
                var vt = type.GetGenericArguments()[1];
                // Goes through the indexer, so a repeated key replaces the earlier value instead
                // of throwing.
                foreach (var p in v.EnumerateObject()) dict[p.Name] = ReadValue(p.Value, vt, $"{path}.{p.Name}", context);
                return dict;
            }
            if (type.IsValueType || type.IsClass)
            {
                ExpectObject(v, path);
                var actual = type;
                if (v.TryGetProperty("$type", out var tn))
                {
                    var name = ReadString(tn, path + ".$type");
                    // The declared type is passed as the base for the lookup, so "$type" selects
                    // among types that fit this field.
                    actual = TypeRegistry.Find(name, type, out var err) ?? throw new ContentException(file, path + ".$type", err!);
                }
                if (actual.IsAbstract) throw new ContentException(file, path, $"{type.Name} is abstract; name a subclass with \"$type\"");
                object? obj = null;
                Guard(path, () => obj = Activator.CreateInstance(actual, nonPublic: true));
                if (obj is null) throw new ContentException(file, path, $"cannot make a {actual.Name}");
                BindMembers(v, obj, path, context, skip: null);
                return obj;
            }
            throw new ContentException(file, path, $"fields of type {type.Name} cannot be set from content");
        }
        catch (FormatException)
        {
            throw Wrong(v, type.Name, path);
        }
    }

    IList ReadList(JsonElement v, Type type, Type elem, string path, GameObject? context)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Wrong(v, "an array", path);
        int count = v.GetArrayLength();
        IList list = type.IsArray
            ? Array.CreateInstance(elem, count)
            : (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem))!;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var ip = $"{path}[{i}]";
            int index = i;
            bool reference = SerializedMembers.IsObjectReference(elem);
            object? value = reference ? null : ReadValue(item, elem, ip, context);
            // The slot must exist before Defer is called: Defer may set the element at once, and
            // an index past the end of a List throws.
            if (type.IsArray) list[index] = value;
            else list.Add(value);
            // Queued setters write into this same list object later, so its owner sees them only
            // while it holds this instance. The copy in index is needed because i has moved on by
            // then.
            if (reference) Defer(item, elem, val => list[index] = val, ip, context);
            i++;
        }
        return list;
    }

    object ReadEnum(JsonElement v, Type type, string path)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
        {
            if (IsDefinedEnumValue(type, i)) return Enum.ToObject(type, i);
            throw new ContentException(file, path, $"{i} is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            // Enum.TryParse also accepts digits in a string, so "3" is turned away here; numbers
            // must be written as JSON numbers, which are checked for being defined.
            if (Enum.TryParse(type, s, ignoreCase: false, out var r) && !int.TryParse(s, out _)) return r!;
            throw new ContentException(file, path, $"'{s}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        throw Wrong(v, $"a {type.Name} name", path);
    }

    /// <summary>
    /// For a flags enum, combinations of known bits also count. With members 1, 2 and 4, all is 7:
    /// 5 leaves no bits outside it and passes, while 8 leaves 8 and fails. Zero passes for flags
    /// even without a named member.
    /// </summary>
    static bool IsDefinedEnumValue(Type type, int value)
    {
        var boxed = Enum.ToObject(type, value);
        if (Enum.IsDefined(type, boxed)) return true;
        if (!type.IsDefined(typeof(FlagsAttribute), false)) return false;
        long all = 0;
        foreach (var v in Enum.GetValues(type)) all |= Convert.ToInt64(v, CultureInfo.InvariantCulture);
        return (value & ~all) == 0;
    }

    /// <summary>
    /// Reads an array of min to max finite numbers. An error in an element is reported at the path
    /// of the whole array, without its index.
    /// </summary>
    float[] Floats(JsonElement v, int min, int max, string path)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Wrong(v, $"an array of {min} numbers", path);
        var list = new List<float>();
        foreach (var x in v.EnumerateArray())
        {
            list.Add(Single(x, path));
        }
        if (list.Count < min || list.Count > max)
            throw new ContentException(file, path, $"expected {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} numbers, found {list.Count}");
        return list.ToArray();
    }

    /// <summary>
    /// A number too large for a float, such as 1e40, reads as infinity and is refused here, so it
    /// never reaches a transform or colour.
    /// </summary>
    float Single(JsonElement v, string path) =>
        v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle() : throw Wrong(v, "a finite number", path);

    string ReadString(JsonElement v, string path) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Wrong(v, "a string", path);

    ContentException Wrong(JsonElement v, string expected, string path) =>
        new(file, path, $"expected {expected}, found {Describe(v)}");

    static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Truncate(v.GetString()!)}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => v.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps error messages short: 40 characters stay whole, and 41 become the first 40 plus an
    /// ellipsis.
    /// </summary>
    static string Truncate(string s) => s.Length > 40 ? s[..40] + "…" : s;
}

/// <summary>Lets a component or record check itself after content set its fields.</summary>
public interface IContentCallback
{
    /// <summary>
    /// Called by BindMembers inside Guard, so an exception thrown here rejects the content with an
    /// error at this object's path.
    /// </summary>
    void OnLoaded();
}

/// <summary>Layer names (0 to 31) that content may use instead of numbers.</summary>
public static class Layers
{
    /// <summary>
    /// The index is the layer number and null marks an unnamed layer. The table is static, so a
    /// change affects all later lookups.
    /// </summary>
    static readonly string?[] names = new string?[32];

    static Layers()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>
    /// Replaces any name already at that index; an index outside 0 to 31 throws from the array.
    /// </summary>
    public static void Define(int index, string name) => names[index] = name;
    /// <summary>
    /// Case-sensitive; gives -1 for an unknown name and the lowest index if two layers share one.
    /// </summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name);
    public static string? LayerToName(int index) => index is >= 0 and < 32 ? names[index] : null;

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = NameToLayer(n);
            // Bit i stands for layer i, so "Default" and "UI" give 1 | 32 = 33. The test keeps -1
            // out of the shift, where it would set bit 31.
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}
