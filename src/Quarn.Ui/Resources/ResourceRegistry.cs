using Quarn.Ui.Audio;

namespace Quarn.Ui.Resources;

/// <summary>
/// One registry of the named things screens load: view templates (a builder that makes a subtree
/// under a parent and returns its top view), sprites, sprite folders (ordered lists under one name)
/// and audio clips. Names are case-sensitive; an unknown name is an error that names it.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<View, View>> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Sprite>> _folders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public void AddTemplate(string name, Func<View, View> build)
    {
        CheckName(name);
        _templates[name] = build ?? throw new ArgumentNullException(nameof(build));
    }

    public bool HasTemplate(string name) => name != null && _templates.ContainsKey(name);

    /// <summary>Builds the named template under <paramref name="parent"/> and returns its top view.</summary>
    public View Instantiate(string name, View parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (name == null || !_templates.TryGetValue(name, out var build))
            throw new KeyNotFoundException($"No view template named '{name}' is registered.");
        var view = build(parent) ?? throw new InvalidOperationException($"The view template '{name}' built nothing.");
        if (view.Parent != parent) view.SetParent(parent.Content);
        return view;
    }

    /// <summary>Builds the named template and returns its top view as <typeparamref name="T"/>.</summary>
    public T Instantiate<T>(string name, View parent) where T : View
    {
        var v = Instantiate(name, parent);
        return v as T ?? throw new InvalidCastException($"The view template '{name}' builds a {v.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>Adds a sprite under its own name, or under <paramref name="name"/>.</summary>
    public void AddSprite(Sprite sprite, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        name ??= sprite.Name;
        CheckName(name);
        _sprites[name] = sprite;
    }

    public bool HasSprite(string name) => name != null && _sprites.ContainsKey(name);

    public Sprite GetSprite(string name)
    {
        if (name != null && _sprites.TryGetValue(name, out var s)) return s;
        throw new KeyNotFoundException($"No sprite named '{name}' is registered.");
    }

    public bool TryGetSprite(string name, out Sprite? sprite)
    {
        sprite = null;
        return name != null && _sprites.TryGetValue(name, out sprite);
    }

    /// <summary>Adds sprites to the end of a folder (made when new). Each sprite is also found as "folder/name".</summary>
    public void AddToFolder(string folder, params Sprite[] sprites)
    {
        CheckName(folder);
        ArgumentNullException.ThrowIfNull(sprites);
        if (!_folders.TryGetValue(folder, out var list)) _folders[folder] = list = new List<Sprite>();
        foreach (var s in sprites)
        {
            ArgumentNullException.ThrowIfNull(s);
            list.Add(s);
            _sprites[folder + "/" + s.Name] = s;
        }
    }

    public bool HasFolder(string folder) => folder != null && _folders.ContainsKey(folder);

    /// <summary>The sprites of a folder, in the order they were added.</summary>
    public IReadOnlyList<Sprite> GetFolder(string folder)
    {
        if (folder != null && _folders.TryGetValue(folder, out var list)) return list;
        throw new KeyNotFoundException($"No sprite folder named '{folder}' is registered.");
    }

    public void AddClip(AudioClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        CheckName(name);
        _clips[name] = clip;
    }

    public bool HasClip(string name) => name != null && _clips.ContainsKey(name);

    public AudioClip GetClip(string name)
    {
        if (name != null && _clips.TryGetValue(name, out var c)) return c;
        throw new KeyNotFoundException($"No audio clip named '{name}' is registered.");
    }

    private static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A resource needs a non-empty name.", nameof(name));
    }
}
