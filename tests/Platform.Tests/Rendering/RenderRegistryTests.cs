/*
 * Checks the per-kind lists of renderers and lights that a world's registry offers. The tests add
 * components, then switch them off, deactivate or destroy their objects, and read the lists again.
 * A component should be listed once, and only while it is enabled and its object is active.
 */
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Rendering;

public sealed class RenderRegistryTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private RenderRegistry Registry => _world.GetSystem<RenderRegistry>();

    [Fact]
    public void ListsOnlyEnabledRenderersOfActiveObjects()
    {
        var parent = new SceneObject("parent");
        var a = new SceneObject("a", parent.Transform).AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        var c = new SceneObject("c").AddComponent<MeshRenderer>();
        Assert.Equal(3, Registry.MeshRenderers.Length);

        b.Enabled = false;
        // Object a is itself still active, but an inactive parent takes it off the list; b is off
        // through its own flag, which leaves c.
        parent.SetActive(false);
        Assert.Equal([c], Registry.MeshRenderers.ToArray());

        parent.SetActive(true);
        b.Enabled = true;
        // Enabling twice must not list b twice; the count stays 3.
        b.Enabled = true;
        Assert.Equal(3, Registry.MeshRenderers.Length);
        Assert.Contains(a, Registry.MeshRenderers.ToArray());

        SceneObject.Destroy(c.SceneObject);
        // A frame runs after Destroy before the list is checked.
        _world.Frame(1f / 60f);
        Assert.Equal(2, Registry.MeshRenderers.Length);
        Assert.DoesNotContain(c, Registry.MeshRenderers.ToArray());
    }

    [Fact]
    public void EachKindGoesToItsOwnList()
    {
        var obj = new SceneObject("all");
        obj.AddComponent<SpriteRenderer>();
        obj.AddComponent<TextMesh>();
        obj.AddComponent<ParticleSystem>();
        obj.AddComponent<TrailRenderer>();
        obj.AddComponent<Light>();
        var r = Registry;
        // The zero shows that none of the other kinds, TextMesh included, is counted as a mesh
        // renderer.
        Assert.Equal(
            (0, 1, 1, 1, 1, 1),
            (r.MeshRenderers.Length, r.SpriteRenderers.Length, r.TextMeshes.Length, r.ParticleSystems.Length, r.TrailRenderers.Length, r.Lights.Length));
        obj.SetActive(false);
        Assert.Equal(
            (0, 0, 0, 0, 0),
            (r.SpriteRenderers.Length, r.TextMeshes.Length, r.ParticleSystems.Length, r.TrailRenderers.Length, r.Lights.Length));
    }

    [Fact]
    public void TemplateBuiltObjectsAreListedOnceWokenAndTextVersionMoves()
    {
        var t = _world.Templates.Register("label", () =>
        {
            var o = new SceneObject("label");
            o.AddComponent<TextMesh>().Text = "12";
            return o;
        });
        var obj = SceneObject.Instantiate(t);
        // Index 0 must be the instance's own text, so nothing belonging to the template may be
        // listed ahead of it.
        var text = Registry.TextMeshes[0];
        Assert.Same(obj.GetComponent<TextMesh>(), text);
        var v = text.Version;
        // Version marks changes of content: assigning an equal text leaves it alone, a different
        // one moves it.
        text.Text = "12";
        Assert.Equal(v, text.Version);
        text.Text = "13";
        Assert.NotEqual(v, text.Version);
    }
}
