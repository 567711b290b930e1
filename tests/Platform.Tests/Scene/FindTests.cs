using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Scene;

public sealed class FindTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Mark : Component
    {
        public string Id = "";
    }

    // Active scene: "a" (inactive, holding a1), "b" (b1 under an inactive child, then b2 on a deeper child);
    // persistent scene: "p" holding p1.
    private void Build()
    {
        var a = new SceneObject("a");
        a.AddComponent<Mark>().Id = "a1";
        a.SetActive(false);
        var b = new SceneObject("b");
        var hidden = new SceneObject("hidden", b.Transform);
        hidden.AddComponent<Mark>().Id = "b1";
        hidden.SetActive(false);
        var deep = new SceneObject("deep", new SceneObject("mid", b.Transform).Transform);
        deep.AddComponent<Mark>().Id = "b2";
        var p = new SceneObject("p");
        p.AddComponent<Mark>().Id = "p1";
        SceneObject.DontDestroyOnLoad(p);
        _host.StepFrame();
    }

    [Theory]
    [InlineData(false, "b2,p1")]
    [InlineData(true, "a1,b1,b2,p1")]
    public void FindFirstIsTheFirstOfFindAllAndNeitherAllocatesOnceWarm(bool includeInactive, string order)
    {
        Build();
        var world = _host.World;
        var found = new List<Mark>();
        world.FindAll(found, includeInactive);
        Assert.Equal(order, string.Join(",", found.Select(m => m.Id)));
        Assert.Equal(order, string.Join(",", world.FindAll<Mark>(includeInactive).Select(m => m.Id)));
        Assert.Same(found[0], world.FindFirst<Mark>(includeInactive));

        // A search for what is not there walks everything: the bot and the scene singletons do it every frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _ = world.FindFirst<Mark>(includeInactive);
            _ = world.FindFirst<FindTests>(includeInactive);
            world.FindAll(found, includeInactive);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
