using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Content;

/// <summary>
/// A template a file names (<c>{"asset": "templates/rockets/peony"}</c>) that is built only when first used, so a
/// scene can list many templates and start without building them. Until then <see cref="Preview"/> holds the template
/// root's <typeparamref name="T"/> with the fields its file gives, on an object of its own without the template's
/// other components or children: enough to show the template in a list (its id, its icon).
/// </summary>
public sealed class TemplateRef<T> where T : Component
{
    private readonly Func<T?>? _load;
    private T? _value;
    private bool _loaded;

    /// <summary>A reference to a template built already (by code, or a test).</summary>
    public TemplateRef(T value)
    {
        _value = value;
        _loaded = true;
        Preview = value;
        Path = "";
    }

    /// <param name="path">The template's content path.</param>
    /// <param name="preview">The root's component alone, or the built template's when <paramref name="load"/> is null.</param>
    /// <param name="load">Builds the template and gives its root component.</param>
    internal TemplateRef(string path, T preview, Func<T?>? load)
    {
        Path = path;
        Preview = preview;
        _load = load;
        _loaded = load is null;
        if (_loaded) _value = preview;
    }

    /// <summary>The template's content path, or "" for one built by code.</summary>
    public string Path { get; }

    /// <summary>True once the template is built (or was given built).</summary>
    public bool IsLoaded => _loaded;

    /// <summary>The template's root component as its file sets it, without building the template; the template's own once built.</summary>
    public T Preview { get; private set; }

    /// <summary>The template's root component, building the template the first time; null when it cannot be built (reported in the log).</summary>
    public T? Value
    {
        get
        {
            if (_loaded) return _value;
            _loaded = true;
            _value = _load!();
            if (_value is not null) Preview = _value;
            return _value;
        }
    }

    /// <summary>A reference to <paramref name="value"/>, or null for none.</summary>
    public static TemplateRef<T>? Of(T? value) => value is null ? null : new TemplateRef<T>(value);
}
