/*
 * Configures particle systems in two steps: Setup applies a common base of start colours, a white
 * transparent material and a fade to clear, and each effect method then sets its own emission,
 * shape and motion on top. Sparkle and Flame hang their system under a parent the caller gives and
 * return it, while the ball hit is built as a parentless root and registered as a template under
 * its name.
 */
using System.Numerics;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Templates;

/// <summary>The field's particle effects: rainbow sparkles, flames and the spark burst of a floor hit.</summary>
internal static class Particles
{
    /// <summary>Template name of the floor-hit burst; effect templates are named after their particle type.</summary>
    public const string BallHitParticle = "BallHitParticle";

    /// <summary>Registers the particle effect templates the particle manager hands out.</summary>
    public static void Register(TemplateLibrary templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        // The builder itself is registered, so its material is made anew in each run of it rather
        // than once here.
        templates.Register(BallHitParticle, BuildBallHit);
    }

    /// <summary>A slow drizzle of rainbow sparkles around a ball.</summary>
    public static ParticleSystem Sparkle(Transform parent)
    {
        var ps = System(parent, "Sparkle", Color.FromHex("#FFE14D"), Color.FromHex("#3DF5FF"));
        ps.RateOverTime = 14f;
        ps.StartLifetime = new MinMaxFloat(0.3f, 0.6f);
        ps.StartSpeed = new MinMaxFloat(0.2f, 0.7f);
        ps.StartSize = new MinMaxFloat(0.06f, 0.13f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.RenderShape = SpriteShape.Star;
        return ps;
    }

    /// <summary>Licking flames rising off a burning object.</summary>
    public static ParticleSystem Flame(Transform parent, float radius)
    {
        var ps = System(parent, "Flame", Color.FromHex("#FFD23F"), Color.FromHex("#FF5A1F"));
        ps.RateOverTime = 40f;
        ps.StartLifetime = new MinMaxFloat(0.2f, 0.45f);
        ps.StartSpeed = new MinMaxFloat(0.6f, 1.6f);
        // Flame size and the cone's base both follow the radius: 0.5 gives sizes from 0.35 to 0.65
        // and a shape radius of 0.3.
        ps.StartSize = new MinMaxFloat(radius * 0.7f, radius * 1.3f);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 20f;
        ps.ShapeRadius = radius * 0.6f;
        ps.GravityModifier = -0.2f;
        ps.SimulationSpace = SimulationSpace.World;
        // These colours replace the white fade that Setup has already put in place, so they must
        // come after the System call.
        ps.ColorOverLifetime = true;
        ps.ColorOverLifetimeStart = Color.FromHex("#FFF3B0");
        ps.ColorOverLifetimeEnd = Color.FromHex("#E2331A00");
        ps.SizeOverLifetime = true;
        ps.SizeOverLifetimeStart = 1f;
        ps.SizeOverLifetimeEnd = 0.2f;
        // A quarter turn back about X carries the system's local +Z onto its parent's +Y, so a
        // rotated parent tilts the flames with it.
        ps.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        return ps;
    }

    private static SceneObject BuildBallHit()
    {
        // The particle manager plays the system on the effect's root object.
        var ps = Root(BallHitParticle, Color.White, Color.FromHex("#FFE98A"));
        var root = ps.SceneObject;
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.RateOverTime = 0f;
        // The rate is zero and the loop is off, so one play gives these 10 sparks and no more.
        ps.Bursts.Add(new ParticleBurst(0f, 10));
        ps.StartLifetime = new MinMaxFloat(0.25f, 0.45f);
        ps.StartSpeed = new MinMaxFloat(2f, 4.5f);
        ps.StartSize = new MinMaxFloat(0.08f, 0.18f);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 70f;
        ps.ShapeRadius = 0.15f;
        ps.GravityModifier = 0.8f;
        ps.SizeOverLifetime = true;
        // Sparks shrink to nothing while the fade from Setup, left unchanged here, clears them.
        ps.SizeOverLifetimeEnd = 0f;
        ps.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        return root;
    }

    private static ParticleSystem System(Transform parent, string name, Color a, Color b) =>
        Setup(new SceneObject(name, parent).AddComponent<ParticleSystem>(), name, a, b);

    private static ParticleSystem Root(string name, Color a, Color b) =>
        Setup(new SceneObject(name).AddComponent<ParticleSystem>(), name, a, b);

    private static ParticleSystem Setup(ParticleSystem ps, string name, Color a, Color b)
    {
        ps.StartColor = new MinMaxColor(a, b);
        ps.SharedMaterial = Look.Glass(name, Color.White);
        ps.ColorOverLifetime = true;
        ps.ColorOverLifetimeStart = Color.White;
        ps.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        return ps;
    }
}
