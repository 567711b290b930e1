namespace Mergefall.Platform.Audio;

/// <summary>
/// The audio clips of a world, by name, so configuration assets can name a clip the way they name a template.
/// A clip is made by its factory on first lookup and kept; games register factories that share one clip
/// between worlds, since clips never change.
/// </summary>
public sealed class AudioClipLibrary : IWorldSystem
{
    private readonly Dictionary<string, Func<AudioClip>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _made = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the clip made by <paramref name="factory"/> under <paramref name="name"/>.</summary>
    public void Register(string name, Func<AudioClip> factory)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(factory);
        _factories[name] = factory;
        _made.Remove(name);
    }

    /// <summary>The clip registered under the name, or null.</summary>
    public AudioClip? Find(string name)
    {
        if (name == null)
        {
            return null;
        }

        if (_made.TryGetValue(name, out var clip))
        {
            return clip;
        }

        if (!_factories.TryGetValue(name, out var factory))
        {
            return null;
        }

        clip = factory();
        _made[name] = clip;
        return clip;
    }

    public bool Contains(string name) => name != null && _factories.ContainsKey(name);
}
