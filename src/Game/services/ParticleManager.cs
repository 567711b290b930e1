using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Ext;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Services;

/// <summary>
/// Plays particle effects by type from a pool of effect objects. An effect goes back to the pool after the
/// time its caller gives; the pool only grows. Initialising again (each new game scene) starts a new pool.
/// </summary>
public class ParticleManager : ScriptableBase
{
    /// <summary>The effect templates; each is named exactly like its <see cref="ParticleType"/>.</summary>
    public List<Template> particles = [];

    /// <summary>The free effects.</summary>
    public List<ParticlePool> particlePool = [];

    /// <summary>The hidden object that holds the free effects.</summary>
    public SceneObject? poolParent;

    /// <summary>
    /// Effects made ahead at start, by type, about the most that play at once in busy play. A new effect is taken
    /// from these before one is made, so play after the start makes none; the free list stays as it was.
    /// </summary>
    public static readonly (ParticleType Type, int Count)[] SparesAhead = [(ParticleType.BallHitParticle, 48)];

    private readonly List<ParticlePool> _spares = [];

    /// <summary>Starts an empty pool under a new hidden "ParticlePool" object in the current scene.</summary>
    public override void Initialize()
    {
        particlePool = [];
        poolParent = new SceneObject("ParticlePool") { Hidden = true };
        MakeSpares();
    }

    // Copies made as Take makes them, then put away inactive until one is needed.
    private void MakeSpares()
    {
        _spares.Clear();
        foreach (var (type, count) in SparesAhead)
        {
            var template = FindTemplate(type);
            if (template == null)
            {
                continue;
            }

            for (var i = 0; i < count; i++)
            {
                var copy = SceneObject.Instantiate(template, poolParent?.Transform);
                copy.SetActive(false);
                foreach (var system in copy.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
                {
                    system.ReserveCycle();
                }

                var spare = new ParticlePool { particle = copy, particleType = type };
                MakeReturnCall(spare);
                _spares.Add(spare);
            }
        }

        // Room for every effect to be free at once.
        particlePool.EnsureCapacity(particlePool.Count + _spares.Count);
    }

    // The last spare effect of the type, out of the spares; none when none is left.
    private ParticlePool? TakeSpare(ParticleType type)
    {
        for (var i = _spares.Count - 1; i >= 0; i--)
        {
            var spare = _spares[i];
            if (spare.particleType != type)
            {
                continue;
            }

            _spares.RemoveAt(i);
            if (spare.particle is { IsAlive: true })
            {
                return spare;
            }
        }

        return null;
    }

    /// <summary>
    /// A playing effect of the type at the world position under the parent; a zero scale or rotation keeps the
    /// template's. With a material, the effect's own material takes its main and emission colours. The effect
    /// returns to the pool after <paramref name="destroyTime"/> seconds of game time. None without a template.
    /// </summary>
    public ParticleSystem? GetParticle(
        ParticleType type,
        Vector3 position,
        Vector3 scale,
        Vector3 rotation,
        SceneObject? parent,
        float destroyTime,
        Material? material)
    {
        var template = FindTemplate(type);
        if (template == null)
        {
            return null;
        }

        var entry = Take(type, template);
        var effect = entry.particle!;
        effect.SetActive(true);
        var system = effect.GetComponent<ParticleSystem>();
        if (system == null)
        {
            ReturnToPool(entry);
            return null;
        }

        system.Play(withChildren: true);
        effect.Transform.SetParent(parent?.Transform, worldPositionStays: true);
        effect.Transform.Position = position;
        if (scale != Vector3.Zero)
        {
            effect.Transform.LocalScale = scale;
        }

        if (rotation != Vector3.Zero)
        {
            effect.Transform.EulerAngles = rotation;
        }

        if (material != null)
        {
            var own = system.Material;
            own.SetEmissionColor(material.EmissionColor());
            own.Color = material.Color;
        }

        if (!system.PlayOnAwake)
        {
            system.Play(withChildren: true);
        }

        // Owned by the effect: if the effect dies with its parent, its return dies with it.
        system.Invoke(entry.returnCall ?? MakeReturnCall(entry), destroyTime);
        return system;
    }

    // Apart from the caller: the lambda's captured entry would otherwise be allocated on every call.
    private Action MakeReturnCall(ParticlePool entry) => entry.returnCall = () => ReturnToPool(entry);

    /// <summary>Frees the effect: deactivated under the pool's holder. Nothing when it is already free.</summary>
    public void ReturnToPool(ParticlePool entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (particlePool.Contains(entry))
        {
            return;
        }

        particlePool.Add(entry);
        if (entry.particle is { IsAlive: true } effect)
        {
            effect.SetActive(false);
            effect.Transform.SetParent(poolParent?.Transform, worldPositionStays: true);
        }
    }

    /// <summary>Whether the template's name is the name of a particle type.</summary>
    public static bool HasEnumList(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Enum.TryParse<ParticleType>(template.Name, ignoreCase: false, out var type)
            && Enum.IsDefined(type)
            && type.ToString() == template.Name;
    }

    // The first free effect of the type, or a new copy of the template. A free effect whose object died
    // with an earlier scene is dropped and another is taken.
    private ParticlePool Take(ParticleType type, Template template)
    {
        while (true)
        {
            for (var i = 0; i < particlePool.Count; i++)
            {
                var entry = particlePool[i];
                if (entry.particleType != type)
                {
                    continue;
                }

                particlePool.RemoveAt(i);
                if (entry.particle is { IsAlive: true })
                {
                    return entry;
                }

                Log.Message("Particle Null ");
                i--;
            }

            if (TakeSpare(type) is { } spare)
            {
                particlePool.Add(spare);
                continue;
            }

            var copy = SceneObject.Instantiate(template, poolParent?.Transform);
            particlePool.Add(new ParticlePool { particle = copy, particleType = type });
        }
    }

    // The kinds' names, made once: an enum's ToString boxes it on every call.
    private static readonly string?[] TypeNames = NamesByValue();

    private Template? FindTemplate(ParticleType type)
    {
        var name = (uint)type < (uint)TypeNames.Length && TypeNames[(int)type] is { } known ? known : type.ToString();
        foreach (var template in particles)
        {
            if (template != null && template.Name == name)
            {
                return template;
            }
        }

        return null;
    }

    private static string?[] NamesByValue()
    {
        var names = new string?[Enum.GetValues<ParticleType>().Max(t => (int)t) + 1];
        foreach (var t in Enum.GetValues<ParticleType>())
        {
            if ((int)t >= 0)
            {
                names[(int)t] = t.ToString();
            }
        }

        return names;
    }
}
