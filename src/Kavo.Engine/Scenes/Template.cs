using System.Numerics;

namespace Kavo.Engine;

/// <summary>
/// A named builder of an object tree. Instantiating builds a fresh tree under a parent at a position;
/// the tree's components are created only once the whole tree exists.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent, Vector2 position, float rotation = 0f)
        => Instantiate(EngineHost.Current, parent, position, rotation);

    public GameObject Instantiate(EngineHost host, Transform? parent, Vector2 position, float rotation = 0f)
    {
        using (host.Lifecycle.DeferCreation())
        {
            var root = new GameObject(host, Name, parent);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            _build(root);
            return root;
        }
    }

    public override string ToString() => Name;
}

/// <summary>Templates by name, filled by the game's content code.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public void Add(Template template) => _templates[template.Name] = template;

    public Template Add(string name, Action<GameObject> build)
    {
        var t = new Template(name, build);
        Add(t);
        return t;
    }

    public bool Contains(string name) => _templates.ContainsKey(name);

    public Template Get(string name) => _templates.TryGetValue(name, out var t)
        ? t
        : throw new KeyNotFoundException($"Template '{name}' is not registered.");

    public Template? Find(string name) => _templates.GetValueOrDefault(name);
}
