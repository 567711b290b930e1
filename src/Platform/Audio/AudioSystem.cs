namespace Mergefall.Platform.Audio;

/// <summary>
/// A world's audio: the backend that plays (silent until the host installs a device backend), the master
/// volume, and the enabled sources. The backend is advanced at the start of every frame by the real delta,
/// so sounds run on whatever the game's time scale is.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    // Room for the sources a busy game has enabled at once, so that enabling one grows no list in play.
    private readonly List<AudioSource> _sources = new(128);
    private World? _world;
    private IAudioBackend _backend = new SilentAudioBackend();
    private float _masterVolume = 1f;

    /// <summary>The backend; replace it before any sound plays (sounds on the old one are stopped).</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend))
            {
                return;
            }

            for (var i = 0; i < _sources.Count; i++)
            {
                _sources[i].Stop();
            }

            _backend = value;
        }
    }

    /// <summary>Scales every source, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            for (var i = 0; i < _sources.Count; i++)
            {
                _sources[i].ApplyVolume();
            }
        }
    }

    /// <summary>The enabled sources, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    void IWorldSystem.Attach(World world) => _world = world;

    void IWorldSystem.OnInput()
    {
        if (_world != null)
        {
            _backend.Update(_world.Clock.UnscaledDeltaTime);
        }
    }

    internal void Add(AudioSource source) => _sources.Add(source);

    internal void Remove(AudioSource source) => _sources.Remove(source);
}
