using System.Reflection;
using System.Text.Json;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Resources;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Content;

public sealed partial class ContentLoader
{
    private static readonly MethodInfo MakeTemplateRefMethod =
        typeof(ContentLoader).GetMethod(nameof(MakeTemplateRef), BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// A <see cref="TemplateRef{T}"/> field: the template is checked to exist and to have a <c>T</c> on its root, and
    /// its preview is made from its file, but it is built only when first used (its own problems are reported then,
    /// and by the content check, which builds every template).
    /// </summary>
    private bool TryReadTemplateRef(JsonElement e, Type refType, out object? value, out string error)
    {
        value = null;
        error = "";
        var path = e.ValueKind == JsonValueKind.String ? e.GetString()
            : e.ValueKind == JsonValueKind.Object ? SingleKey(e, "asset") : null;
        if (path is null) return Expected("{\"asset\": path} or a template path", e, out error);
        var type = refType.GetGenericArguments()[0];
        if (!ResourceStore.IsSafe(path, out var reason)) return Fail($"template path \"{path}\" refused ({reason})", out error);
        path = StripExtension(path);
        var make = MakeTemplateRefMethod.MakeGenericMethod(type);
        var found = Assets.IsCached(typeof(SceneObject), path) ? null : PreviewNode(path, type);
        if (found is { } f)
        {
            if (f.Component is null) return Fail(f.Problem, out error);
            value = make.Invoke(this, [path, BuildPreview(path, type, f), false]);
            return true;
        }
        // Built already, or a file whose root this reader does not take apart (a copy of another template): built now.
        var template = TryLoadTemplate(path, out var why);
        if (template is null) return Fail(why ?? "", out error);
        if (!TryFit(template, type, path, out var built, out error)) return false;
        value = make.Invoke(this, [path, built, true]);
        return true;
    }

    private TemplateRef<T> MakeTemplateRef<T>(string path, Component component, bool built) where T : Component =>
        new(path, (T)component, built ? null : () => LoadTemplate<T>(path));

    /// <summary>
    /// The root object and its component of <paramref name="type"/> in a template file; a problem (empty when the file's
    /// own fault was reported already) when there is none; null when the root is a copy of another template.
    /// </summary>
    private (JsonElement Root, JsonElement? Component, string Problem)? PreviewNode(string path, Type type)
    {
        if (!Assets.IsCached(typeof(SceneObject), path) && _world.Resources.Find(path, out var refusal) is null)
            return (default, null, refusal is null ? $"template \"{path}\" not found" : $"template \"{path}\" refused: {refusal}");
        var doc = OpenFile(path);
        if (doc is null) return (default, null, "");
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return null;
        if (root.TryGetProperty("template", out _)) return null;
        if (root.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in comps.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String) continue;
                if (_types.TryResolve(t.GetString()!, out var resolved, out _) && type.IsAssignableFrom(resolved)) return (root, c, "");
            }
        }
        return (root, null, $"\"{path}\" has no {type.Name}");
    }

    /// <summary>
    /// Whether a preview sets a field of <paramref name="type"/> (or a list of them): values and pictures, which a list
    /// shows and which cost a header read; not objects, templates, sounds, meshes or other assets, which are built.
    /// </summary>
    private bool PreviewSets(Type type)
    {
        if (type.IsArray) return PreviewSets(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return PreviewSets(type.GetGenericArguments()[0]);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(TemplateRef<>)) return false;
        if (type == typeof(Sprite) || type == typeof(Texture)) return true;
        return !typeof(EngineObject).IsAssignableFrom(type) && !type.IsInterface && !Assets.CanLoad(type);
    }

    /// <summary>The root's component alone on an object of its own, its fields set from the file without a word (the full build reports them).</summary>
    private Component BuildPreview(string path, Type type, (JsonElement Root, JsonElement? Component, string Problem) node)
    {
        var root = node.Root;
        string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : path.Split('/')[^1];
        var obj = _world.CreateAsset(name);
        var component = obj.AddComponent(_types.TryResolve(node.Component!.Value.GetProperty("type").GetString()!, out var t, out _) ? t! : type);
        var scope = new BuildScope(FileOf(path), asset: true, silent: true) { Preview = true };
        scope.Tops.Add(obj);
        scope.Pending.Add(new PendingFields(component, node.Component.Value, name));
        ApplyPending(scope);
        return component;
    }
}
