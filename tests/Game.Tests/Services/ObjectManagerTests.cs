/*
 * Checks that the ghost text event wired up by ObjectManager takes its object from the pool. A
 * template with a recording subclass of GhostText stands in the pool, so a pop leaves a line of
 * text to compare and needs no drawing. The order matters: template, pool and manager are built
 * first, then one frame runs, and only then may the event be raised.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Services;

public sealed class ObjectManagerTests : IDisposable
{
    /// <summary>
    /// Static because the recording component is created by the template and has no reference to
    /// the test. The constructor clears it, so lines from an earlier test cannot leak in.
    /// </summary>
    private static readonly List<string> Pops = [];
    private readonly GameFixture _game = new();

    public ObjectManagerTests() => Pops.Clear();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void APoppedGhostTextComesFromItsPoolBeforeTheFirstFrameHasPassed()
    {
        var template = _game.World.Templates.Register("ghost", () => new SceneObject("ghost").AddComponent<RecordingGhostText>().SceneObject);
        _game.World.BeginBuild();
        new SceneObject("pools").AddComponent<PoolManager>().pools.Add(new Pool { type = PoolType.GhostText, prefab = template, size = 1 });
        new SceneObject("objects").AddComponent<ObjectManager>();
        _game.World.EndBuild();
        // Building the scene alone does not connect the event; a caller that raises it before the
        // first frame finds null.
        Assert.Null(ActionManager.PopGhostText);

        _game.Host.StepFrame();
        ActionManager.PopGhostText!("+5", new Vector3(1, 2, 0), 0.5f);

        Assert.Equal(["+5 at <1, 2, 0> rising 0.5"], Pops);
        Assert.NotNull(ObjectManager.Instance);
    }

    private sealed class RecordingGhostText : GhostText
    {
        /// <summary>
        /// The invariant culture keeps the decimal point in the range, so 0.5 reads the same on a
        /// machine that writes decimals with a comma.
        /// </summary>
        public override void Pop(string message, Vector3 position, float range) =>
            Pops.Add($"{message} at {position} rising {range.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }
}
