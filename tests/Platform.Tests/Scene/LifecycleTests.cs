using System.Collections;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;

namespace Mergefall.Platform.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private static readonly List<string> Log = [];

    public LifecycleTests() => Log.Clear();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Component
    {
        public string Id = "";

        protected internal override void Awake() => Log.Add(Id + ".Awake");

        protected internal override void OnEnable() => Log.Add(Id + ".OnEnable");

        protected internal override void Start() => Log.Add(Id + ".Start");

        protected internal override void Update() => Log.Add(Id + ".Update");

        protected internal override void LateUpdate() => Log.Add(Id + ".LateUpdate");

        protected internal override void OnDisable() => Log.Add(Id + ".OnDisable");

        protected internal override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    [Fact]
    public void HooksRunInLifeOrder()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>().Id = "a";
        // Awake already ran inside AddComponent, before the id was set.
        Assert.Equal([".Awake", ".OnEnable"], Log);
        Log.Clear();

        _host.StepFrame();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Log);
        Log.Clear();

        SceneObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        _host.StepFrame();
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Log);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void TemplatesWakeAfterTheBuilderHasSetTheirValues()
    {
        var world = _host.World;
        var t = world.Templates.Register("thing", () =>
        {
            var root = new SceneObject("thing");
            root.AddComponent<Recorder>().Id = "root";
            var child = new SceneObject("child", root.Transform);
            child.AddComponent<Recorder>().Id = "child";
            return root;
        });

        SceneObject.Instantiate(t, System.Numerics.Vector3.One, System.Numerics.Quaternion.Identity);
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], Log);
    }

    [Fact]
    public void InactiveObjectsWakeOnFirstActivation()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        obj.AddComponent<Recorder>().Id = "a";
        Assert.Empty(Log);
        obj.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], Log);
    }

    private sealed class Ticker : Component
    {
        public int Game;
        public int Real;

        protected internal override void Start()
        {
            StartRoutine(CountGame());
            StartRoutine(CountReal());
        }

        private IEnumerator CountGame()
        {
            while (true)
            {
                yield return new WaitForSeconds(1f);
                Game++;
            }
        }

        private IEnumerator CountReal()
        {
            while (true)
            {
                yield return new WaitForSecondsRealtime(1f);
                Real++;
            }
        }
    }

    [Fact]
    public void GameWaitsStopAtTimeScaleZeroWhileRealWaitsGoOn()
    {
        var ticker = new SceneObject("t").AddComponent<Ticker>();
        _host.AdvanceGameSeconds(2.05f);
        Assert.Equal(2, ticker.Game);
        Assert.Equal(2, ticker.Real);

        _host.AdvanceRealSecondsPaused(3.05f);
        Assert.Equal(2, ticker.Game);
        Assert.Equal(5, ticker.Real);
    }

    [Fact]
    public void DeactivationStopsRoutinesButDisablingDoesNot()
    {
        var ticker = new SceneObject("t").AddComponent<Ticker>();
        _host.StepFrame();
        ticker.Enabled = false;
        _host.AdvanceGameSeconds(1.05f);
        Assert.Equal(1, ticker.Game);

        ticker.SceneObject.SetActive(false);
        _host.AdvanceGameSeconds(2f);
        Assert.Equal(1, ticker.Game);
    }
}
