/*
 * Checks what Singleton's Instance returns when the scene holds no component of its type, one,
 * two, or one since destroyed. Instance searches the scene and remembers what it finds, but unlike
 * GameManager it never creates anything. The log is captured because a duplicate is reported there
 * and not by an exception.
 */
using Mergefall.Game.Core;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Core;

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogLines _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void TheOneInstanceIsFoundAndKept()
    {
        var only = new SceneObject("a").AddComponent<Probe>();
        Assert.Same(only, Probe.Instance);
        Assert.Same(only, Probe.Instance);
    }

    [Fact]
    public void NoneInTheSceneGivesNoneAndCreatesNothing()
    {
        Assert.Null(Probe.Instance);
        // Inactive objects are searched too, so a hidden creation would also show up.
        Assert.Empty(_host.World.FindAll<Probe>(includeInactive: true));
    }

    [Fact]
    public void TwoOfOneTypeAreBothDestroyedWithTheError()
    {
        var a = new SceneObject("a").AddComponent<Probe>();
        var b = new SceneObject("b").AddComponent<Probe>();

        // Reading Instance is what detects the pair; the objects are checked after the next frame.
        Assert.Null(Probe.Instance);
        _host.StepFrame();

        Assert.True(a.SceneObject.IsDestroyed);
        Assert.True(b.SceneObject.IsDestroyed);
        Assert.Null(Probe.Instance);
        Assert.Contains((LogLevel.Error, "You have more than one Probe in the scene. You only need 1, it's a singleton!"), _log.Entries);
    }

    [Fact]
    public void ADestroyedInstanceIsForgotten()
    {
        var first = new SceneObject("a").AddComponent<Probe>();
        Assert.Same(first, Probe.Instance);
        SceneObject.Destroy(first.SceneObject);
        _host.StepFrame();
        // The remembered reference must not outlive its object, or the second Probe would never be
        // found.
        Assert.Null(Probe.Instance);

        var second = new SceneObject("b").AddComponent<Probe>();
        Assert.Same(second, Probe.Instance);
    }

    /// <summary>
    /// A type of its own, so the remembered instance is separate from those of the game's
    /// singletons.
    /// </summary>
    private sealed class Probe : Singleton<Probe>
    {
    }
}
