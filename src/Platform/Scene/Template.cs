using System.Numerics;

namespace Mergefall.Platform.Scene;

/// <summary>
/// A named builder of an object hierarchy. Building runs with wake-up deferred, so every value the builder
/// sets is in place before the components' <c>Awake</c>.
/// </summary>
public sealed class Template
{
    internal Template(World world, string name, Func<SceneObject> build)
    {
        World = world;
        Name = name;
        Build = build;
    }

    public string Name { get; }

    internal World World { get; }

    internal Func<SceneObject> Build { get; }

    public override string ToString() => $"Template \"{Name}\"";
}

/// <summary>The templates of a world, by name.</summary>
public sealed class TemplateLibrary
{
    private readonly World _world;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    internal TemplateLibrary(World world) => _world = world;

    /// <summary>Registers (or replaces) a template; the builder creates and returns the root object.</summary>
    public Template Register(string name, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        var t = new Template(_world, name, build);
        _templates[name] = t;
        return t;
    }

    /// <summary>The template with this name, or null.</summary>
    public Template? Find(string name) => name != null && _templates.TryGetValue(name, out var t) ? t : null;

    public Template Get(string name) =>
        Find(name) ?? throw new KeyNotFoundException($"No template named \"{name}\".");

    public bool Contains(string name) => _templates.ContainsKey(name);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        _world.BeginBuild();
        try
        {
            var root = template.Build();
            if (parent != null)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }

            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            return root;
        }
        finally
        {
            _world.EndBuild();
        }
    }

    /// <summary>Builds with the template's own local placement, under <paramref name="parent"/> if given.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        _world.BeginBuild();
        try
        {
            var root = template.Build();
            if (parent != null)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }

            return root;
        }
        finally
        {
            _world.EndBuild();
        }
    }

    public SceneObject Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(Get(name), position, rotation, parent);
}
