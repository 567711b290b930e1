using Mergefall.Game.Core;
using Mergefall.Game.Ext;
using Mergefall.Platform;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Services;

/// <summary>
/// Plays short sounds by type from a table of clips, keeping a pool of sound sources so that a played sound
/// costs no new object once the pool is warm. The pool only grows: by one source each time no free source of
/// the requested type exists. Sound effects obey the stored "sound_state" and "sound_volume".
/// </summary>
public class AudioManager : ScriptableBase
{
    /// <summary>Seconds a played source stays out after its clip ends, before it returns to the pool.</summary>
    public const float ReturnDelay = 0.5f;

    /// <summary>The sound table: one row per sound type (the first row of a type wins).</summary>
    public AudioContainer[] sounds = [];

    /// <summary>The free sound sources.</summary>
    public List<AudioPool> audioPool = [];

    /// <summary>The hidden object that holds the free sound sources.</summary>
    public SceneObject? poolParent;

    /// <summary>
    /// Sources made ahead at start, by type, about the most that are out at once in busy play. A new source is
    /// taken from these before one is made, so play after the start makes none; the free list stays as it was.
    /// </summary>
    public static readonly (AudioType Type, int Count)[] SparesAhead =
    [
        (AudioType.BrickTouch, 64), (AudioType.CubeHit, 16), (AudioType.CubeBreak, 6), (AudioType.CoinLand, 24),
        (AudioType.ButtonTap, 2),
    ];

    /// <summary>The hidden, inactive object that holds the spare sources until they are taken.</summary>
    public SceneObject? spareHolder;

    private readonly List<AudioPool> _spares = [];
    private AudioPoolClock? _clock;

    /// <summary>Starts an empty pool under a new hidden "AudioPool" object and offers the hub's audio entries.</summary>
    public override void Initialize()
    {
        audioPool = [];
        poolParent = new SceneObject("AudioPool") { Hidden = true };
        _clock = poolParent.AddComponent<AudioPoolClock>();
        _clock.manager = this;
        ActionManager.GetAudioSource += GetAudio;
        ActionManager.PlayAudio += PlayAudioDelegate;
        ActionManager.GetRandomPitchValue = GetRandomPitchValue;
        MakeSpares();

        // Room for every spare to be free at once.
        audioPool.EnsureCapacity(_spares.Count);
    }

    // Inactive sources with their components, under a hidden holder of their own: only the settings that
    // CreateSource gives a new source are left for the time one is taken.
    private void MakeSpares()
    {
        _spares.Clear();
        spareHolder = new SceneObject("AudioSpares") { Hidden = true };
        spareHolder.SetActive(false);
        foreach (var (type, count) in SparesAhead)
        {
            var container = GetAudioData(type);
            if (container?.clip == null)
            {
                continue;
            }

            for (var i = 0; i < count; i++)
            {
                var obj = new SceneObject(spareHolder.Name, spareHolder.Transform);
                obj.SetActive(false);
                var source = obj.AddComponent<AudioSource>();
                var poolable = obj.AddComponent<PoolableSound>();
                poolable.Init(container, source);
                source.PlayOnAwake = false;
                source.Clip = container.clip;
                source.Loop = container.loop;
                _spares.Add(new AudioPool { sound = source, audioType = type, poolable = poolable });
            }
        }
    }

    // The last spare source of the type, out of the spares; none when none is left.
    private AudioPool? TakeSpare(AudioType type)
    {
        for (var i = _spares.Count - 1; i >= 0; i--)
        {
            var spare = _spares[i];
            if (spare.audioType != type)
            {
                continue;
            }

            _spares.RemoveAt(i);
            if (spare.sound is { IsDestroyed: false })
            {
                return spare;
            }
        }

        return null;
    }

    /// <summary>Plays a sound of the type at once, at its clip's pitch, and recycles its source afterwards.</summary>
    public void PlayAudio(AudioType type, bool playOnAwake, SceneObject? parent)
    {
        if (!PrefManager.IsSoundFXActive())
        {
            return;
        }

        var entry = Take(type, playOnAwake, parent);
        if (entry?.sound == null)
        {
            return;
        }

        entry.sound.SceneObject.SetActive(true);
        entry.sound.Play();
        ScheduleReturn(entry);
    }

    /// <summary>
    /// A ready, active sound source of the type that is not playing yet; none when sound effects are off or the
    /// type has no clip. With <paramref name="returnPoolOnComplete"/> it returns to the pool by itself.
    /// </summary>
    public PoolableSound? GetAudio(AudioType type, bool playOnAwake, SceneObject? parent, bool returnPoolOnComplete)
    {
        if (!PrefManager.IsSoundFXActive() || GetAudioData(type)?.clip == null)
        {
            return null;
        }

        var entry = Take(type, playOnAwake, parent);
        if (entry?.sound == null)
        {
            return null;
        }

        entry.sound.SceneObject.SetActive(true);
        if (returnPoolOnComplete)
        {
            ScheduleReturn(entry);
        }

        return entry.poolable;
    }

    /// <summary>A sound source from <see cref="GetAudio"/>, at a random pitch of its row, started; none on any failure.</summary>
    public PoolableSound? PlayAudioDelegate(AudioType soundType, bool returnToPool, SceneObject? parent)
    {
        try
        {
            var sound = GetAudio(soundType, false, parent, returnToPool);
            if (sound?.source == null)
            {
                return null;
            }

            sound.source.Pitch = GetRandomPitchValue(soundType);
            sound.source.Play();
            return sound;
        }
        catch (Exception ex)
        {
            Log.Message("ex : " + ex.Message);
            return null;
        }
    }

    /// <summary>The first row of the table with the type, or none.</summary>
    public AudioContainer? GetAudioData(AudioType type)
    {
        foreach (var container in sounds)
        {
            if (container != null && container.type == type)
            {
                return container;
            }
        }

        return null;
    }

    /// <summary>A pitch drawn evenly from the type's pitch range; 1 for a type without a row.</summary>
    public float GetRandomPitchValue(AudioType type)
    {
        var container = GetAudioData(type);
        if (container == null)
        {
            return 1f;
        }

        var (low, high) = (container.pitchRange.X, container.pitchRange.Y);
        var random = (poolParent?.World ?? World.Current)?.Random;
        return low == high || random == null ? low : random.Range(low, high);
    }

    /// <summary>Frees the source: back in the list, inactive, under the pool's holder. Nothing when it is free already.</summary>
    public void ReturnToPool(AudioPool audioItem)
    {
        ArgumentNullException.ThrowIfNull(audioItem);
        if (audioPool.Contains(audioItem))
        {
            return;
        }

        audioPool.Add(audioItem);
        if (audioItem.sound is { IsDestroyed: false } sound)
        {
            sound.SceneObject.SetActive(false);
            sound.Transform.SetParent(poolParent?.Transform, worldPositionStays: false);
        }
    }

    // The first free source of the type, made when there is none; it leaves the list under the parent.
    // A source that died with its parent (destroyed while in use and later returned) is dropped.
    private AudioPool? Take(AudioType type, bool playOnAwake, SceneObject? parent)
    {
        while (true)
        {
            for (var i = 0; i < audioPool.Count; i++)
            {
                var entry = audioPool[i];
                if (entry.audioType != type)
                {
                    continue;
                }

                audioPool.RemoveAt(i);
                if (entry.sound == null || entry.sound.IsDestroyed)
                {
                    i--;
                    continue;
                }

                entry.generation++;
                entry.sound.Transform.SetParent((parent ?? poolParent)?.Transform, worldPositionStays: false);
                entry.sound.PlayOnAwake = playOnAwake;
                return entry;
            }

            if (!CreateSource(type, parent))
            {
                return null;
            }
        }
    }

    private bool CreateSource(AudioType type, SceneObject? parent)
    {
        var container = GetAudioData(type);
        if (container?.clip == null)
        {
            return false;
        }

        // Made inactive, so that adding the source cannot start it before its clip and volume are set.
        var spare = TakeSpare(type);
        SceneObject obj;
        if (spare != null)
        {
            // A spare has heard the time-scale changes since it was made; a new source starts enabled.
            obj = spare.sound!.SceneObject;
            obj.Transform.SetParent((parent ?? poolParent)?.Transform, worldPositionStays: false);
            spare.sound.Enabled = true;
        }
        else
        {
            obj = new SceneObject(type.ToString(), (parent ?? poolParent)?.Transform);
            obj.SetActive(false);
            obj.AddComponent<AudioSource>();
            obj.AddComponent<PoolableSound>();
            spare = new AudioPool { audioType = type };
        }

        var source = obj.GetComponent<AudioSource>()!;
        var poolable = obj.GetComponent<PoolableSound>()!;
        poolable.Init(container, source);
        source.PlayOnAwake = false;
        source.Clip = container.clip;
        source.Loop = container.loop;
        source.Volume = container.clipVolume * PrefManager.GetSoundFXVolume();
        obj.Name = container.clip.Name;
        spare.sound = source;
        spare.poolable = poolable;
        poolable.entry = spare;
        audioPool.Add(poolable.entry);
        return true;
    }

    private void ScheduleReturn(AudioPool entry)
    {
        var length = entry.sound?.Clip?.Length ?? 0f;
        _clock?.Schedule(entry, length + ReturnDelay);
    }
}
