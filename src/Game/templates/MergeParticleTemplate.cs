/*
 * Registers a template that builds a one-shot particle effect on a root object of its own.
 * Register creates one material and the build delegate captures it, so the effects built from the
 * template share it. A built effect does not start by itself; once played it emits its stars in a
 * single burst, since it neither loops nor emits over time.
 */
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Templates;

/// <summary>The merge effect: a burst of bright stars flying out of the merged brick in the picture's plane.</summary>
public static class MergeParticleTemplate
{
    /// <summary>The template's name, which is the particle type's.</summary>
    public static readonly string Name = nameof(ParticleType.MergeParticle);

    /// <summary>Registers the "MergeParticle" template.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var material = new Material("MergeParticle", ShaderKind.Transparent);
        material.SetColor("_BaseColor", Color.White);
        world.Templates.Register(Name, () => Build(material));
    }

    private static SceneObject Build(Material material)
    {
        var root = new SceneObject(Name);
        var ps = root.AddComponent<ParticleSystem>();
        ps.SharedMaterial = material;
        ps.Loop = false;
        ps.PlayOnAwake = false;
        ps.Duration = 0.6f;
        ps.RateOverTime = 0f;
        // With the rate at zero this burst is the sole source of particles: 22 stars at time 0.
        ps.Bursts.Add(new ParticleBurst(0f, 22));
        ps.StartColor = new MinMaxColor(Color.White, Color.FromHex("#FFE14D"));
        ps.StartLifetime = new MinMaxFloat(0.35f, 0.65f);
        ps.StartSpeed = new MinMaxFloat(2.5f, 5.5f);
        ps.StartSize = new MinMaxFloat(0.14f, 0.3f);
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 0.3f;
        ps.GravityModifier = 0.6f;
        // Stars already in flight keep their own paths in the world if the root moves.
        ps.SimulationSpace = SimulationSpace.World;
        ps.RenderShape = SpriteShape.Star;
        ps.ColorOverLifetime = true;
        ps.ColorOverLifetimeStart = Color.White;
        ps.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        ps.SizeOverLifetime = true;
        ps.SizeOverLifetimeStart = 1f;
        ps.SizeOverLifetimeEnd = 0.2f;
        return root;
    }
}
