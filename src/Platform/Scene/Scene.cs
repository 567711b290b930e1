/*
 * Holds the parentless objects that SceneManager destroys on unload; SceneObject's constructor and
 * MakePersistent add them.
 */
namespace Mergefall.Platform.Scene;

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public int RootCount => _roots.Count;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>
    /// A copy, so ApplyPendingLoad can loop over it while roots are destroyed; RootObjects is the
    /// live list.
    /// </summary>
    public SceneObject[] GetRootObjects() => [.. _roots];

    /// <summary>
    /// Sets Scene on the root alone; MakePersistent updates descendants itself.
    /// </summary>
    internal void AddRoot(SceneObject obj)
    {
        obj.Scene = this;
        _roots.Add(obj);
    }

    /// <summary>
    /// Leaves obj.Scene unchanged until AddRoot overwrites it.
    /// </summary>
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    public override string ToString() => $"Scene {BuildIndex} \"{Name}\"";
}
