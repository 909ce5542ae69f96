using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Skyburst.Engine.Platform;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Resources;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Scenes;

namespace Skyburst.Engine.Content;

/// <summary>
/// Builds scenes and templates from the JSON files of the world's content folder. A bad file, object or field gives
/// one line (file: object path: field: problem) in the log and in <see cref="Problems"/>; everything else still loads.
/// </summary>
public sealed partial class ContentLoader
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    { "name", "tag", "layer", "active", "position", "euler", "rotation", "scale", "children", "components", "template" };

    private readonly World _world;
    private readonly ComponentTypeRegistry _types;
    private readonly Dictionary<string, (JsonDocument? Doc, string File)> _documents = new(StringComparer.Ordinal);
    private readonly List<string> _building = new();
    private readonly List<string> _problems = new();
    private int _objectsBuilt;
    private readonly Dictionary<(Type, string), string?> _assetFailures = new();
    private int _builds;
    private bool _objectCapReported;

    public ContentLoader(World world, ComponentTypeRegistry types, AssetDatabase? assets = null)
    {
        _world = world;
        _types = types;
        Assets = assets ?? new AssetDatabase();
        Assets.Register<SceneObject>(LoadTemplateFile);
        Assets.Register<Texture>(LoadTexture);
        Assets.Register<Sprite>(p => Assets.Load<Texture>(p) is { } t ? new Sprite(t, border: SpriteBorder(p)) : null);
        RegisterDataAsset<Material>();
    }

    /// <summary>
    /// When true (the checker), an asset of a type without a loader is accepted if its file exists, and the field is
    /// left empty; otherwise such a reference is a problem.
    /// </summary>
    public bool AcceptAssetsWithoutLoader { get; set; }

    /// <summary>Loads assets of type <typeparamref name="T"/> from JSON files by its public fields, like nested data in a component.</summary>
    public void RegisterDataAsset<T>() where T : class, new() => Assets.Register<T>(LoadDataFile<T>);

    public AssetDatabase Assets { get; }

    /// <summary>Every problem line reported so far, in order.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Lets <see cref="SceneManager.LoadScene"/> find "content/scenes/&lt;name&gt;.json" for names not registered otherwise.</summary>
    public void ServeScenes(SceneManager scenes) => scenes.Resolver = ResolveScene;

    /// <summary>The source of scene <paramref name="name"/> from "scenes/&lt;name&gt;", or null when there is no such file.</summary>
    public ISceneSource? ResolveScene(string name)
    {
        var path = "scenes/" + name;
        return ResourceStore.IsSafe(path, out _) && _world.Resources.Exists(path) ? new SceneFileSource(this, path) : null;
    }

    /// <summary>
    /// Builds the scene file at <paramref name="path"/> (a list of root objects, or an object holding them in "objects").
    /// With <paramref name="activate"/> the roots join the world once every field is set, so no component starts half set up.
    /// </summary>
    public IReadOnlyList<SceneObject> BuildScene(string path, bool activate = true)
    {
        var doc = OpenFile(path);
        if (doc is null) return Array.Empty<SceneObject>();
        StartBuild();
        try
        {
            var scope = new BuildScope(FileOf(path), asset: false, silent: false);
            var top = doc.RootElement;
            if (top.ValueKind == JsonValueKind.Object && top.TryGetProperty("objects", out var objects)) top = objects;
            if (top.ValueKind != JsonValueKind.Array)
            {
                Report(scope, "", "", "a scene file holds a list of objects (or an object with \"objects\")");
                return Array.Empty<SceneObject>();
            }
            foreach (var node in top.EnumerateArray()) BuildObject(node, null, scope, "", null);
            ApplyPending(scope);
            if (activate)
            {
                // Every root is in the world before the first one starts, so creation steps can see the whole scene.
                foreach (var root in scope.Tops) _world.AddRoot(root);
                foreach (var root in scope.Tops) root.OnHierarchyActivityMaybeChanged(false);
            }
            return scope.Tops;
        }
        finally { _builds--; }
    }

    /// <summary>The template at <paramref name="path"/> ("templates/rockets/peony"), loaded once as an asset to copy; null when it cannot be loaded.</summary>
    public SceneObject? LoadTemplate(string path) => TryLoadTemplate(path, out var error) ?? ReportUse(error, path);

    /// <summary>The first <typeparamref name="T"/> on a template's root ("templates/rockets/peony" → its Pyrotechnics), or null.</summary>
    public T? LoadTemplate<T>(string path) where T : Component => LoadTemplate(path)?.GetComponent<T>();

    private SceneObject? ReportUse(string? error, string path)
    {
        if (error is not null) Report(new BuildScope(path, true, false), "", "", error);
        return null;
    }

    /// <summary>A loaded template, or null with the reason (null reason: the template's own file was reported already).</summary>
    private SceneObject? TryLoadTemplate(string path, out string? error)
    {
        error = null;
        path = StripExtension(path);
        if (!ResourceStore.IsSafe(path, out var reason))
        {
            error = $"template path \"{path}\" refused ({reason})";
            return null;
        }
        if (_building.Contains(path))
        {
            error = $"template cycle: {string.Join(" -> ", _building.Skip(_building.IndexOf(path)))} -> {path}";
            return null;
        }
        if (_building.Count >= Limits.NestingDepth)
        {
            error = $"templates nested more than {Limits.NestingDepth} deep ({_building[0]} -> … -> {_building[^1]} -> {path})";
            return null;
        }
        if (!Assets.IsCached(typeof(SceneObject), path) && _world.Resources.Find(path, out var refusal) is null)
        {
            error = refusal is null ? $"template \"{path}\" not found" : $"template \"{path}\" refused: {refusal}";
            return null;
        }
        return Assets.Load<SceneObject>(path);
    }

    private SceneObject? LoadTemplateFile(string path)
    {
        var doc = OpenFile(path);
        if (doc is null) return null;
        StartBuild();
        try
        {
            var scope = new BuildScope(FileOf(path), asset: true, silent: false);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Report(scope, "", "", "a template file holds one object");
                return null;
            }
            return BuildTemplateTree(StripExtension(path), doc.RootElement, null, scope);
        }
        finally { _builds--; }
    }

    /// <summary>Builds a template's objects with the template marked as in progress, so a template inside itself is seen as a cycle.</summary>
    private SceneObject? BuildTemplateTree(string path, JsonElement root, Transform? parent, BuildScope scope)
    {
        _building.Add(path);
        try
        {
            var obj = BuildObject(root, parent, scope, "", null);
            // A copy built under a parent still heads its own file's reference paths.
            if (obj is not null && parent is not null) scope.Tops.Add(obj);
            ApplyPending(scope);
            return obj;
        }
        finally { _building.RemoveAt(_building.Count - 1); }
    }

    private T? LoadDataFile<T>(string path) where T : class
    {
        var doc = OpenFile(path);
        if (doc is null) return null;
        var scope = new BuildScope(FileOf(path), asset: true, silent: false);
        if (TryRead(doc.RootElement, typeof(T), scope, null, out var value, out var error)) return value as T;
        Report(scope, "", typeof(T).Name, error);
        return null;
    }

    /// <summary>A picture's size from its PNG header; the backend reads the pixels from the file when it first draws it.</summary>
    private Texture? LoadTexture(string path)
    {
        var full = _world.Resources.Resolve(path, warnIfMissing: false);
        if (full is null) return null;
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var stream = File.OpenRead(full);
            if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Error($"Picture \"{path}\" cannot be read: {e.Message}");
            return null;
        }
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature)) return null;
        int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (width > Limits.PictureSide || height > Limits.PictureSide)
        {
            // Unpacking it would take more memory than any picture of the game may.
            _world.Log.Error($"Picture \"{path}\" is {width}x{height}; a picture may be at most {Limits.PictureSide} pixels on a side");
            return null;
        }
        return width > 0 && height > 0 ? new Texture(Path.GetFileNameWithoutExtension(full), width, height, null, full) : null;
    }

    /// <summary>
    /// The nine-slice border of a picture named with its extension ("ui/panel.png"), from "border" (pixels: left,
    /// bottom, right, top) in the JSON file beside it ("ui/panel.json"); none without that file.
    /// </summary>
    private Vector4 SpriteBorder(string path)
    {
        var ext = Path.GetExtension(path);
        if (ext.Length == 0) return Vector4.Zero;
        var side = path[..^ext.Length] + ".json";
        if (_world.Resources.Resolve(side, warnIfMissing: false) is null) return Vector4.Zero;
        var doc = OpenFile(side);
        if (doc is null) return Vector4.Zero;
        var scope = new BuildScope(FileOf(side), asset: true, silent: false);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("border", out var b)) return Vector4.Zero;
        if (TryRead(b, typeof(Vector4), scope, null, out var value, out var error)) return (Vector4)value!;
        Report(scope, "", "border", error);
        return Vector4.Zero;
    }

    /// <summary>A fresh copy of a template's objects under <paramref name="parent"/>, built from its file; its own problems were reported when it was loaded.</summary>
    private SceneObject? Instantiate(string path, Transform? parent, BuildScope outer, string objPath)
    {
        if (TryLoadTemplate(path, out var error) is null)
        {
            if (error is not null) Report(outer, objPath, "template", error);
            return null;
        }
        path = StripExtension(path);
        var doc = _documents[path].Doc!;
        return BuildTemplateTree(path, doc.RootElement, parent, new BuildScope(FileOf(path), outer.Asset, silent: true));
    }

    /// <summary>
    /// Pass one: creates the object (or a template copy, or takes <paramref name="existing"/> to override), its pose,
    /// components and children; component fields wait for pass two, when every object of the file exists.
    /// </summary>
    private SceneObject? BuildObject(JsonElement node, Transform? parent, BuildScope scope, string parentPath, SceneObject? existing)
    {
        if (_objectsBuilt >= Limits.ObjectsPerFile && existing is null)
        {
            if (!_objectCapReported) Report(scope, parentPath, "", $"more than {Limits.ObjectsPerFile} objects, template copies included; the rest are left out");
            _objectCapReported = true;
            return null;
        }
        if (node.ValueKind != JsonValueKind.Object)
        {
            Report(scope, parentPath, "", "an object must be a JSON object");
            return null;
        }
        string? name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        bool hasTemplate = node.TryGetProperty("template", out var tpl);
        string fallback = hasTemplate && tpl.ValueKind == JsonValueKind.String ? tpl.GetString()!.Split('/')[^1] : "Object";
        string objPath = Join(parentPath, name ?? existing?.Name ?? fallback);
        var obj = existing;
        bool overriding = existing is not null;
        if (hasTemplate)
        {
            if (tpl.ValueKind != JsonValueKind.String)
            {
                Report(scope, objPath, "template", "expected a content path text");
                return null;
            }
            obj = Instantiate(tpl.GetString()!, parent, scope, objPath);
            if (obj is null) return null;
            overriding = true;
            objPath = Join(parentPath, name ?? obj.Name);
        }
        obj ??= Create(name ?? "Object", parent, scope.Asset);
        if (parent is null && existing is null) scope.Tops.Add(obj);

        foreach (var p in node.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name)) Report(scope, objPath, p.Name, "unknown object key");
        }
        ReadProperty(node, "name", scope, objPath, obj.Name, v => obj.Name = (string)v!);
        ReadProperty(node, "tag", scope, objPath, obj.Tag, v => obj.Tag = (string)v!);
        ReadProperty(node, "layer", scope, objPath, obj.Layer, v => obj.Layer = (int)v!);
        ReadProperty(node, "active", scope, objPath, obj.ActiveSelf, v => obj.SetActiveSelfRaw((bool)v!));
        var t = obj.Transform;
        ReadProperty(node, "position", scope, objPath, t.LocalPosition, v => t.LocalPosition = (Vector3)v!);
        ReadProperty(node, "rotation", scope, objPath, t.LocalRotation, v => t.LocalRotation = (Quaternion)v!);
        ReadProperty(node, "euler", scope, objPath, t.LocalEulerAngles, v => t.LocalEulerAngles = (Vector3)v!);
        ReadProperty(node, "scale", scope, objPath, t.LocalScale, v => t.LocalScale = (Vector3)v!);

        if (node.TryGetProperty("components", out var comps)) AddComponents(comps, obj, scope, objPath, overriding);
        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) Report(scope, objPath, "children", "expected a list of objects");
            else
            {
                foreach (var child in children.EnumerateArray())
                {
                    var match = overriding ? MatchChild(obj, child) : null;
                    BuildObject(child, t, scope, objPath, match);
                }
            }
        }
        return obj;
    }

    /// <summary>In a template copy, a child given by a name the copy already has overrides that child instead of adding one.</summary>
    private static SceneObject? MatchChild(SceneObject obj, JsonElement child)
    {
        if (child.ValueKind != JsonValueKind.Object || child.TryGetProperty("template", out _)) return null;
        if (!child.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) return null;
        return obj.Transform.Find(n.GetString()!)?.Owner is { } found && found.Transform.Parent == obj.Transform ? found : null;
    }

    private void AddComponents(JsonElement comps, SceneObject obj, BuildScope scope, string objPath, bool overriding)
    {
        if (comps.ValueKind != JsonValueKind.Array)
        {
            Report(scope, objPath, "components", "expected a list of components");
            return;
        }
        var claimed = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var c in comps.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            {
                Report(scope, objPath, "components", "each component is an object with a \"type\" text");
                continue;
            }
            if (!_types.TryResolve(typeEl.GetString()!, out var type, out var error))
            {
                Report(scope, objPath, "components", error);
                continue;
            }
            Component? component = null;
            if (overriding)
            {
                foreach (var existing in obj.Components)
                {
                    if (existing.GetType() == type && claimed.Add(existing)) { component = existing; break; }
                }
            }
            try { component ??= obj.AddComponent(type!); }
            catch (TargetInvocationException e)
            {
                Report(scope, objPath, "components", $"{type!.Name} could not be created: {(e.InnerException ?? e).Message}");
                continue;
            }
            scope.Pending.Add(new PendingFields(component, c, objPath));
        }
    }

    /// <summary>Pass two: sets every component field the file gives; a field that fails keeps its value.</summary>
    private void ApplyPending(BuildScope scope)
    {
        foreach (var (component, node, objPath) in scope.Pending)
        {
            var members = SettableMember.Of(component.GetType());
            var typeName = component.GetType().Name;
            foreach (var p in node.EnumerateObject())
            {
                if (p.Name == "type") continue;
                var label = typeName + "." + p.Name;
                if (!members.TryGetValue(p.Name, out var member))
                {
                    Report(scope, objPath, label, "unknown field");
                    continue;
                }
                if (!member.Settable)
                {
                    Report(scope, objPath, label, "run-time state, not settable from a file");
                    continue;
                }
                if (scope.Preview && !PreviewSets(member.Type)) continue;
                if (!TryRead(p.Value, member.Type, scope, member.Get(component), out var value, out var error)
                    || !member.TrySet(component, value, out error))
                    Report(scope, objPath, label, error);
            }
        }
        scope.Pending.Clear();
    }

    private void ReadProperty<T>(JsonElement node, string key, BuildScope scope, string objPath, T current, Action<object?> set)
    {
        if (!node.TryGetProperty(key, out var e)) return;
        if (TryRead(e, typeof(T), scope, current, out var value, out var error) && value is not null) set(value);
        else Report(scope, objPath, key, value is null && error.Length == 0 ? "null is not allowed" : error);
    }

    private SceneObject Create(string name, Transform? parent, bool asset)
    {
        _objectsBuilt++;
        if (asset) return _world.CreateAsset(name, parent);
        var obj = _world.CreateDetached(name);
        if (parent is not null)
        {
            parent.AddChild(obj.Transform);
            obj.Transform.SetParentRaw(parent);
        }
        return obj;
    }

    /// <summary>Counts one more build under way; one started from outside any other build starts its own object count.</summary>
    private void StartBuild()
    {
        if (_builds++ > 0) return;
        _objectsBuilt = 0;
        _objectCapReported = false;
    }

    private JsonDocument? OpenFile(string path)
    {
        path = StripExtension(path);
        if (_documents.TryGetValue(path, out var known)) return known.Doc;
        var scope = new BuildScope(path, false, false);
        if (!ResourceStore.IsSafe(path, out var reason))
        {
            Report(scope, "", "", $"path \"{path}\" refused ({reason})");
            return null;
        }
        var full = _world.Resources.Find(path, out var refusal);
        if (full is null)
        {
            Report(scope, "", "", refusal is null ? $"\"{path}\" not found" : $"\"{path}\" refused: {refusal}");
            return null;
        }
        var file = Path.GetRelativePath(_world.Resources.ContentRoot, full).Replace('\\', '/');
        JsonDocument? doc = null;
        try { doc = JsonDocument.Parse(LocalFile.ReadAllText(full, Limits.ContentFileBytes), JsonOptions); }
        catch (JsonException e) { Report(new BuildScope(file, false, false), "", "", MalformedMessage(e)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(new BuildScope(file, false, false), "", "", "cannot be read: " + e.Message);
        }
        _documents[path] = (doc, file);
        return doc;
    }

    /// <summary>The parser's reason with 1-based line and byte numbers in place of its own 0-based tail.</summary>
    private static string MalformedMessage(JsonException e)
    {
        var reason = e.Message;
        int tail = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (tail >= 0) reason = reason[..tail];
        return $"malformed JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {reason}";
    }

    private string FileOf(string path) => _documents.TryGetValue(StripExtension(path), out var d) ? d.File : path;

    private static string StripExtension(string path) =>
        path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? path[..^5]
        : path.EndsWith(".jsonc", StringComparison.OrdinalIgnoreCase) ? path[..^6] : path;

    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    private void Report(BuildScope scope, string objPath, string field, string message)
    {
        if (scope.Silent || message.Length == 0) return;
        var line = scope.File;
        if (objPath.Length > 0) line += ": " + objPath;
        if (field.Length > 0) line += ": " + field;
        line += ": " + message;
        _problems.Add(line);
        _world.Log.Error(line);
    }
}
