/*
 * Tests ParticleManager inside a headless host. The constructor registers a "merge" template, puts
 * it in the manager's particles list and only then calls Initialize, so the list is complete when
 * the manager reads it. Tests ask for effects through GetParticle and inspect the returned
 * ParticleSystem, the free list in particlePool and the holder in poolParent. Effects return by
 * game time, which the tests move by advancing the host.
 */
using System.Numerics;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Services;

public sealed class ParticleManagerTests : IDisposable
{
    /// <summary>
    /// Differs from both the default scale and the (5, 5, 5) a test passes in, so a kept template
    /// scale can't be mistaken for either.
    /// </summary>
    private static readonly Vector3 TemplateScale = new(2, 2, 2);
    private readonly HeadlessHost _host = new();
    private readonly ParticleManager _manager = new();

    public ParticleManagerTests()
    {
        // The template's name must equal a ParticleType member name, because that is how
        // HasEnumList matches templates to types.
        _manager.particles.Add(_host.World.Templates.Register(nameof(ParticleType.MergeParticle), () =>
        {
            var obj = new SceneObject("merge");
            obj.Transform.LocalScale = TemplateScale;
            obj.Transform.EulerAngles = new Vector3(0, 0, 45);
            // With automatic play off, IsPlaying in a test shows that GetParticle started the
            // effect.
            obj.AddComponent<ParticleSystem>().PlayOnAwake = false;
            return obj;
        }));
        _manager.Initialize();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// An omitted scale is the zero vector, which the manager takes as "keep the template's own".
    /// The null-forgiving mark holds because the constructor registered MergeParticle.
    /// </summary>
    private ParticleSystem Play(float destroyTime, Vector3 scale = default, Material? material = null) =>
        _manager.GetParticle(ParticleType.MergeParticle, new Vector3(3, 0, 0), scale, Vector3.Zero, null, destroyTime, material)!;

    [Fact]
    public void AnEffectPlaysWhereAskedAndKeepsTheTemplatesScaleAndRotationWhenGivenZero()
    {
        var effect = Play(1f);

        Assert.True(effect.IsPlaying);
        Assert.Equal(new Vector3(3, 0, 0), effect.Transform.Position);
        Assert.Equal(TemplateScale, effect.Transform.LocalScale);
        // Compared to three decimals, so float rounding in the angle doesn't fail the test.
        Assert.Equal(45f, effect.Transform.EulerAngles.Z, 3);
        Assert.Empty(_manager.particlePool);
        Assert.Equal("ParticlePool", _manager.poolParent!.Name);
        Assert.True(_manager.poolParent.Hidden);
    }

    [Fact]
    public void SparesMadeAheadAreTakenBeforeACopyIsMadeAndStayOutOfTheFreeList()
    {
        // A second manager is needed because its template must be listed before Initialize, which
        // the shared manager has already run. Both use the same world.
        var manager = new ParticleManager();
        manager.particles.Add(_host.World.Templates.Register(nameof(ParticleType.BallHitParticle), () =>
        {
            var obj = new SceneObject("hit");
            obj.AddComponent<ParticleSystem>().PlayOnAwake = false;
            return obj;
        }));
        manager.Initialize();
        // Read from the manager's own table, so the test still holds when the number of spares is
        // changed.
        var spares = ParticleManager.SparesAhead.First(s => s.Type == ParticleType.BallHitParticle).Count;
        // Counts inactive objects too, since waiting spares are inactive, and filters by name to
        // leave out "merge" objects in the same world.
        int Made() => _host.World.FindAll<ParticleSystem>(includeInactive: true).Count(p => p.SceneObject.Name == "hit");

        Assert.Equal(spares, Made());
        Assert.Empty(manager.particlePool);
        Assert.All(_host.World.FindAll<ParticleSystem>(includeInactive: true).Where(p => p.SceneObject.Name == "hit"), p => Assert.False(p.SceneObject.ActiveSelf));

        var taken = new HashSet<ParticleSystem>();
        // One call more than there are spares: the first calls use them up and the last has to
        // make a copy. With 3 spares, 4 calls would raise Made() from 3 to 4.
        for (var i = 0; i < spares + 1; i++)
        {
            var effect = manager.GetParticle(ParticleType.BallHitParticle, new Vector3(i, 0, 0), Vector3.Zero, Vector3.Zero, null, 1f, null)!;
            Assert.True(effect.IsPlaying);
            Assert.True(effect.SceneObject.ActiveInHierarchy);
            Assert.Equal(new Vector3(i, 0, 0), effect.Transform.Position);
            taken.Add(effect);
        }

        // The set drops repeats, so a full count means no playing effect was handed out twice.
        Assert.Equal(spares + 1, taken.Count);
        Assert.Equal(spares + 1, Made());
        Assert.Empty(manager.particlePool);
    }

    [Fact]
    public void AGivenScaleAndMaterialApply()
    {
        var material = new Material("tint") { Color = Color.Red };
        material.SetColor("_EmissionColor", Color.Blue);

        var effect = Play(1f, new Vector3(5, 5, 5), material);

        Assert.Equal(new Vector3(5, 5, 5), effect.Transform.LocalScale);
        // The colours are read through the effect, so the check holds whether the manager assigns
        // the material or copies its values.
        Assert.Equal(Color.Red, effect.Material.Color);
        Assert.Equal(Color.Blue, effect.Material.GetColor("_EmissionColor"));
    }

    [Fact]
    public void AnEffectReturnsAfterItsTimeAndIsReused()
    {
        var effect = Play(0.5f);
        // 0.6 seconds is just past the 0.5 second lifetime, so the effect must have gone back to
        // the pool.
        _host.AdvanceGameSeconds(0.6f);

        Assert.False(effect.SceneObject.ActiveSelf);
        Assert.Same(_manager.poolParent!.Transform, effect.Transform.Parent);
        Assert.Single(_manager.particlePool);
        Assert.Same(effect, Play(1f));
    }

    /// <summary>
    /// EnemyExplosion has no template in the particles list, so the request yields null instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void AnUnknownTypeGivesNone() =>
        Assert.Null(_manager.GetParticle(ParticleType.EnemyExplosion, Vector3.Zero, Vector3.Zero, Vector3.Zero, null, 1f, null));

    /// <summary>
    /// The "2" case matters because .NET's enum parsing also accepts numeric text; only a member's
    /// name may count as a match.
    /// </summary>
    [Theory]
    [InlineData("a type name", "MergeParticle", true)]
    [InlineData("another name", "Sparks", false)]
    [InlineData("a number", "2", false)]
    public void HasEnumListMatchesTypeNames(string name, string templateName, bool expected)
    {
        _ = name;
        Assert.Equal(expected, ParticleManager.HasEnumList(_host.World.Templates.Register(templateName, () => new SceneObject())));
    }
}
