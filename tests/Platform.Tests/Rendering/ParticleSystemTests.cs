/*
 * Checks the life of a particle system: when it emits, how its particles move and age, and when it
 * counts as playing, alive or stopped. Make builds a configured system, the host then advances
 * game or real time in frames, and the tests read counts and particle data. Frame steps make exact
 * emission times uncertain, so steady rates are checked as ranges around rate × time, while bursts
 * are checked as exact counts.
 */
using System.Numerics;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(new World(seed: 7));

    /// <summary>
    /// The world was created here and passed to the host, so it is disposed here as well, after the
    /// host that steps it.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _host.World.Dispose();
    }

    /// <summary>
    /// Builds a system that emits nothing by itself, runs once for 1 s and whose particles live 10
    /// s, so a test sees only what its setup adds. Setup runs last and can override these values.
    /// </summary>
    private static ParticleSystem Make(string name = "fx", Transform? parent = null, Action<ParticleSystem>? setup = null)
    {
        var obj = new SceneObject(name, parent);
        // The object is inactive while the component is configured, so play-on-awake starts only
        // at the SetActive(true) below, with the finished settings.
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        ps.StartLifetime = 10f;
        ps.Loop = false;
        ps.Duration = 1f;
        setup?.Invoke(ps);
        obj.SetActive(true);
        return ps;
    }

    [Fact]
    public void BurstsEmitTheirCountOncePerCycle()
    {
        var once = Make(setup: p => p.Bursts.AddRange([new ParticleBurst(0f, 7), new ParticleBurst(0.5f, 3)]));
        var looping = Make(setup: p =>
        {
            p.Loop = true;
            p.Bursts.Add(new ParticleBurst(0f, 4));
        });

        _host.StepFrame();
        Assert.Equal((7, 4), (once.ParticleCount, looping.ParticleCount));
        _host.AdvanceGameSeconds(0.6f);
        Assert.Equal(10, once.ParticleCount);
        // About 1.2 s have now passed. The looping system has wrapped at 1 s and fired its burst
        // again, 4 + 4 = 8, while the other stays at 7 + 3 = 10 and no longer emits. No particle
        // has reached its 10 s lifetime.
        _host.AdvanceGameSeconds(0.6f);
        Assert.Equal((10, 8), (once.ParticleCount, looping.ParticleCount));
        Assert.False(once.IsEmitting);
        Assert.True(looping.IsEmitting);
    }

    [Fact]
    public void ParticlesDieAfterTheirLifetimeAndTheSystemEnds()
    {
        var ps = Make(setup: p =>
        {
            p.StartLifetime = 0.5f;
            p.Bursts.Add(new ParticleBurst(0f, 5));
            p.Duration = 0.2f;
        });
        // At 0.4 s the 0.2 s emission period is over, but particles that live 0.5 s remain, and
        // they keep the system playing. At 0.6 s they are gone and it stops by itself.
        _host.AdvanceGameSeconds(0.4f);
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        _host.AdvanceGameSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void RateEmitsSteadilyAndStopEndsEmissionButNotTheLiveParticles()
    {
        var ps = Make(setup: p =>
        {
            p.Loop = true;
            p.RateOverTime = 50f;
            p.StartLifetime = 0.5f;
        });
        _host.AdvanceGameSeconds(0.4f);
        // 50 per second over 0.4 s gives 20; one either way allows for frame rounding.
        Assert.InRange(ps.ParticleCount, 19, 21);

        // Stop without clear ends emission at once, so IsPlaying is false while IsAlive stays true
        // until the last particle dies.
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        var last = ps.ParticleCount;
        // Forty frames outlast the 0.5 s lifetime, so the count can only fall, and ends at zero.
        for (var i = 0; i < 40; i++)
        {
            _host.StepFrame();
            Assert.True(ps.ParticleCount <= last, "no particle is born after Stop");
            last = ps.ParticleCount;
        }

        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        _host.AdvanceGameSeconds(0.2f);
        Assert.InRange(ps.ParticleCount, 9, 11);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void RateMultiplierZeroStopsSteadyEmission()
    {
        var ps = Make(setup: p =>
        {
            p.Loop = true;
            p.RateOverTime = 50f;
            p.RateMultiplier = 0f;
        });
        _host.AdvanceGameSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        // The half second at zero leaves no backlog: the count is 50 × 0.5 × 0.4 = 10, from the
        // time after this change only.
        ps.RateMultiplier = 0.5f;
        _host.AdvanceGameSeconds(0.4f);
        Assert.InRange(ps.ParticleCount, 9, 11);
    }

    [Fact]
    public void TimeScaleZeroFreezesParticlesUnlessTheSystemUsesRealTime()
    {
        var frozen = Make(setup: p =>
        {
            p.Loop = true;
            p.RateOverTime = 30f;
            p.StartSpeed = 2f;
        });
        var realTime = Make(setup: p =>
        {
            p.Loop = true;
            p.RateOverTime = 30f;
            p.UseUnscaledTime = true;
        });
        _host.AdvanceGameSeconds(0.3f);
        // The array is a snapshot, so the comparison after the pause covers the full state of the
        // particles and not just their number.
        var before = frozen.Particles.ToArray();
        var realBefore = realTime.ParticleCount;

        _host.AdvanceRealSecondsPaused(1f);

        Assert.Equal(before, frozen.Particles.ToArray());
        // One real second at 30 per second adds about 30, well above the margin of 20.
        Assert.True(realTime.ParticleCount > realBefore + 20);
    }

    [Fact]
    public void StartDelayHoldsTheFirstEmission()
    {
        var ps = Make(setup: p =>
        {
            p.StartDelay = 0.3f;
            p.Bursts.Add(new ParticleBurst(0f, 3));
        });
        // Burst times count from the end of the delay: nothing at 0.25 s, and the burst set for
        // time 0 fires once 0.3 s has passed.
        _host.AdvanceGameSeconds(0.25f);
        Assert.Equal(0, ps.ParticleCount);
        _host.AdvanceGameSeconds(0.1f);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void PlayStopAndClearReachChildrenOnlyWhenAsked()
    {
        var root = Make("root", setup: p => p.PlayOnAwake = false);
        var child = Make("child", root.Transform, p => p.PlayOnAwake = false);
        // The plain object between child and grandchild has no particle system, so the calls on
        // root must search past it to reach the grandchild.
        var grandchild = Make("grandchild", new SceneObject("plain", child.Transform).Transform, p => p.PlayOnAwake = false);

        root.Play(withChildren: false);
        Assert.Equal((true, false, false), (root.IsPlaying, child.IsPlaying, grandchild.IsPlaying));
        root.Play();
        Assert.Equal((true, true, true), (root.IsPlaying, child.IsPlaying, grandchild.IsPlaying));

        root.Stop(withChildren: false);
        Assert.Equal((false, true, true), (root.IsPlaying, child.IsPlaying, grandchild.IsPlaying));
        // By default IsAlive includes the children, which still play; asked about itself alone,
        // root is finished.
        Assert.True(root.IsAlive());
        Assert.False(root.IsAlive(withChildren: false));

        // Four live particles in the grandchild keep root alive after Stop, until Clear removes
        // them through the hierarchy.
        grandchild.Emit(4);
        root.Stop();
        Assert.Equal((false, false, false), (root.IsPlaying, child.IsPlaying, grandchild.IsPlaying));
        Assert.True(root.IsAlive());
        root.Clear();
        Assert.False(root.IsAlive());
    }

    [Fact]
    public void DeactivatingClearsAndReactivatingPlaysOnAwakeAgain()
    {
        var ps = Make(setup: p => p.Bursts.Add(new ParticleBurst(0f, 5)));
        _host.StepFrame();
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        ps.SceneObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        // Reactivation starts the cycle from its beginning, so the burst at time 0 fires a second
        // time.
        _host.StepFrame();
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void MaxParticlesCapsEmission()
    {
        var ps = Make(setup: p =>
        {
            p.MaxParticles = 6;
            p.Bursts.Add(new ParticleBurst(0f, 20));
        });
        _host.StepFrame();
        Assert.Equal(6, ps.ParticleCount);
    }

    [Fact]
    public void WorldParticlesStayBehindAndLocalOnesFollowTheSystem()
    {
        // A point shape and zero speed leave the particle where it was born, so any later change
        // of place comes from moving the system.
        ParticleSystem MakeStill(SimulationSpace space) => Make(space.ToString(), setup: p =>
        {
            p.SimulationSpace = space;
            p.StartSpeed = 0f;
            p.Shape = ParticleShape.Point;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });

        var world = MakeStill(SimulationSpace.World);
        var local = MakeStill(SimulationSpace.Local);
        _host.StepFrame();
        world.Transform.Position = new Vector3(3, 0, 0);
        local.Transform.Position = new Vector3(3, 0, 0);
        _host.StepFrame();

        // Positions are stored in the simulation space; SimulationToWorld brings both systems to
        // world space, where they can be compared.
        static Vector3 WorldPosition(ParticleSystem ps) => Vector3.Transform(ps.Particles[0].Position, ps.SimulationToWorld);
        Assert.Equal(Vector3.Zero, WorldPosition(world));
        Assert.Equal(new Vector3(3, 0, 0), WorldPosition(local));
    }

    [Fact]
    public void GravityAndLifetimeCurvesShapeEachParticle()
    {
        var ps = Make(setup: p =>
        {
            p.StartSpeed = 0f;
            p.StartLifetime = 1f;
            p.GravityModifier = 1f;
            p.StartSize = 2f;
            p.StartColor = new Color(1, 0, 0);
            p.ColorOverLifetime = true;
            p.SizeOverLifetime = true;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        _host.StepFrame();
        _host.AdvanceGameSeconds(0.5f);
        var p = ps.Particles[0];
        // The expected values use the particle's own age instead of 0.5 s, so they hold whatever
        // the exact number of frames. Near half its life, alpha is about 0.5 and size about 2 ×
        // 0.5 = 1.
        Assert.Equal(-9.81f * p.Age, p.Velocity.Y, 3);
        Assert.Equal(1f - p.NormalizedAge, p.Color.a, 3);
        Assert.Equal(0f, p.Color.g);
        Assert.Equal(2f * (1f - p.NormalizedAge), p.Size, 3);
    }

    /// <summary>
    /// The bound is the largest allowed distance from the origin: the radius 2 for the round shapes
    /// and the edge, 0 for a point. A box of side 2 has its corners at √3 ≈ 1.73, hence 1.8.
    /// </summary>
    [Theory]
    [InlineData("point", ParticleShape.Point, 0f)]
    [InlineData("sphere", ParticleShape.Sphere, 2f)]
    [InlineData("circle", ParticleShape.Circle, 2f)]
    [InlineData("cone", ParticleShape.Cone, 2f)]
    [InlineData("box", ParticleShape.Box, 1.8f)]
    [InlineData("edge", ParticleShape.Edge, 2f)]
    public void ShapesEmitInsideTheirBoundsAtTheStartSpeed(string name, ParticleShape shape, float bound)
    {
        var ps = Make(name, setup: p =>
        {
            p.Shape = shape;
            p.ShapeRadius = 2f;
            p.ShapeBoxSize = new Vector3(2, 2, 2);
            p.StartSpeed = 3f;
            p.SimulationSpace = SimulationSpace.Local;
        });
        // Emit creates particles at once and no frame follows, so positions and velocities are
        // still those of birth.
        ps.Emit(200);
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Position.Length() <= bound + 1e-4f, $"{name}: {p.Position}");
            Assert.Equal(3f, p.Velocity.Length(), 3);
            if (shape == ParticleShape.Cone)
            {
                // No cone angle is set, so this relies on a default of 25 degrees around local +Z:
                // z speed is at least 3 × cos 25° ≈ 2.72.
                Assert.True(p.Velocity.Z >= 3f * MathF.Cos(25f * Mathf.Deg2Rad) - 1e-3f);
            }

            if (shape == ParticleShape.Circle)
            {
                Assert.Equal(0f, p.Position.Z);
            }
        }
    }
}
