/*
 * Checks how a renderer arrives at the colours and floats it draws with: from its material, from
 * its own copy of that material, or from a property block laid over it. The tests build renderers
 * in a fresh world, change one source, and read the effective value back while checking that the
 * other sources kept theirs. The nested class needs no world, since it covers only property ids
 * and the values a material stores.
 */
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);
    private static readonly Color Green = new(0, 1, 0);

    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static MeshRenderer MakeRenderer(Material shared)
    {
        var r = new SceneObject("cube").AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    public sealed class PropertyIds
    {
        [Fact]
        public void SameNameGivesSameIdAndNamesRoundTrip()
        {
            var id = Material.PropertyToId("_SomethingNew");
            Assert.Equal(id, ShaderProperty.ToId("_SomethingNew"));
            Assert.NotEqual(id, Material.PropertyToId("_SomethingElse"));
            Assert.Equal(ShaderProperty.Color, Material.PropertyToId("_Color"));
            Assert.Equal("_SColor", ShaderProperty.NameOf(ShaderProperty.ShadeColor));
        }

        [Fact]
        public void NameAndIdReachTheSameValueAndKindsStaySeparate()
        {
            var m = new Material();
            m.SetColor("_OutlineColor", Red);
            m.SetFloat(ShaderProperty.OutlineWidth, 0.05f);
            Assert.Equal(Red, m.GetColor(ShaderProperty.OutlineColor));
            Assert.Equal(0.05f, m.GetFloat("_OutlineWidth"));
            Assert.True(m.HasProperty("_OutlineColor"));
            Assert.False(m.HasProperty("_EmissionColor"));
            // Colours and floats are stored by kind: a name set as a colour reads as 0 when asked
            // for as a float, and the reverse gives the default colour.
            Assert.Equal(0f, m.GetFloat("_OutlineColor"));
            Assert.Equal(default, m.GetColor("_OutlineWidth"));
        }

        [Fact]
        public void MainColourIsBaseColourWhenPresentElseColourElseWhite()
        {
            var m = new Material();
            Assert.Equal(Color.White, m.Color);
            m.Color = Red;
            Assert.Equal(Red, m.GetColor("_Color"));
            // The value under _BaseColor decides where Color writes. Here it is present, so green
            // replaces blue there and no _Color entry appears.
            var toon = new Material("ball", ShaderKind.Toon);
            toon.SetColor("_BaseColor", Blue);
            toon.Color = Green;
            Assert.Equal(Green, toon.GetColor("_BaseColor"));
            Assert.False(toon.HasProperty("_Color"));
        }
    }

    [Fact]
    public void OwnCopyLeavesSharedAndOthersAloneWhileSharedChangesReachTheRest()
    {
        var shared = new Material("cube") { Color = Red };
        var a = MakeRenderer(shared);
        var b = MakeRenderer(shared);

        // Reading Material gives this renderer its own copy, so the blue never reaches shared or
        // b. From then on SharedMaterial returns that copy too.
        a.Material.Color = Blue;
        Assert.Equal(Red, shared.Color);
        Assert.Equal(Red, b.EffectiveColor);
        Assert.Equal(Blue, a.EffectiveColor);
        Assert.Same(a.Material, a.Material);
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Equal("cube (Instance)", a.Material.Name);

        // Only b still points at shared, so only b turns green; a keeps the blue of its copy.
        shared.Color = Green;
        Assert.Equal(Green, b.EffectiveColor);
        Assert.Equal(Blue, a.EffectiveColor);

        // Putting a shared material back forgets the copy; the next read copies afresh.
        a.SharedMaterial = shared;
        Assert.Equal(Green, a.EffectiveColor);
        Assert.NotSame(shared, a.Material);
    }

    [Fact]
    public void PropertyBlockWinsOverTheMaterialIsCopiedAndClears()
    {
        var shared = new Material("ball", ShaderKind.Toon);
        shared.SetColor("_BaseColor", Red);
        shared.SetColor("_SColor", Red);
        var r = MakeRenderer(shared);
        var block = new MaterialPropertyBlock();
        // With no block set on the renderer, the block passed in comes back empty.
        r.GetPropertyBlock(block);
        Assert.True(block.IsEmpty);

        block.SetColor("_BaseColor", Blue);
        block.SetColor("_SColor", Green);
        r.SetPropertyBlock(block);
        // Changing the block after it was handed over must not show: SetPropertyBlock took a copy,
        // so the renderer stays blue rather than black.
        block.SetColor("_BaseColor", Color.Black);

        Assert.Equal(Blue, r.EffectiveColor);
        Assert.Equal(Green, r.EffectiveShadeColor);
        Assert.Equal(Red, shared.GetColor("_BaseColor"));
        Assert.True(r.HasPropertyBlock());

        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(Blue, read.GetColor("_BaseColor"));

        // Null removes the block, and the untouched red of the material shows again.
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock());
        Assert.Equal(Red, r.EffectiveColor);
    }

    [Fact]
    public void SlotBlockBeatsRendererBlockBeatsMaterialPerSlot()
    {
        var r = new SceneObject("piece").AddComponent<MeshRenderer>();
        // Two materials make slots 0 and 1. The block set without a slot covers both, and the one
        // set for slot 1 wins there, giving green and blue.
        r.SharedMaterials = [new Material { Color = Red }, new Material { Color = Red }];
        var all = new MaterialPropertyBlock();
        all.SetColor("_Color", Green);
        r.SetPropertyBlock(all);
        var one = new MaterialPropertyBlock();
        one.SetColor("_Color", Blue);
        r.SetPropertyBlock(one, 1);

        Assert.Equal(Green, r.ResolveMainColor(0));
        Assert.Equal(Blue, r.ResolveMainColor(1));
        // Neither block nor material holds an outline width, so the fallback argument 0.5 is
        // returned.
        Assert.Equal(0.5f, r.ResolveFloat(ShaderProperty.OutlineWidth, 0.5f, 1));
        // Slot 2 is one past the last material and is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetPropertyBlock(one, 2));
    }

    [Fact]
    public void SpriteColourIsTintedByItsMaterial()
    {
        var s = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        s.Color = new Color(1, 1, 1, 0.5f);
        Assert.Equal(new Color(1, 1, 1, 0.5f), s.EffectiveColor);
        s.SharedMaterial = new Material { Color = new Color(0.5f, 1, 1) };
        // Sprite and material colours multiply by channel: red 1 × 0.5 = 0.5, and alpha 0.5 × 1 =
        // 0.5.
        Assert.Equal(new Color(0.5f, 1, 1, 0.5f), s.EffectiveColor);
    }
}
