/*
 * Checks the order in which a headless world runs component hooks, and how destruction, scene
 * loads, pausing and routines affect it. A test builds objects on a fresh HeadlessHost, steps
 * frames or advances time, then compares the static Log that its Recorder components wrote. Log
 * outlives a test instance, so the constructors clear it, and tests clear it again to cut off
 * set-up entries. Whole lists are usually compared, so an extra hook or one that moves to another
 * frame fails the test. Ticker counts seconds through routines instead of logging.
 */
using System.Collections;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;

namespace Mergefall.Platform.Tests.Scene;

// The nested groups share the static log, so they run one after another.
[Collection(nameof(LifecycleTests))]
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Static because Recorder hooks and the nested test classes write and read it without a
    /// LifecycleTests instance.
    /// </summary>
    private static readonly List<string> Log = [];

    public LifecycleTests() => Log.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>Logs its hooks under its id, or its object's name when no id is set (Awake runs before one can be).</summary>
    private class Recorder : Component
    {
        public string Id = "";

        /// <summary>Runs at the end of this recorder's next Update.</summary>
        public Action? OnNextUpdate;

        protected string Label => Id.Length > 0 ? Id : Name;

        protected internal override void Awake() => Log.Add(Label + ".Awake");

        protected internal override void OnEnable() => Log.Add(Label + ".OnEnable");

        protected internal override void Start() => Log.Add(Label + ".Start");

        protected internal override void Update()
        {
            Log.Add(Label + ".Update");
            // The action is taken out and cleared before it runs, so it runs once, and an action
            // that sets OnNextUpdate again schedules the following Update instead of having its
            // new value wiped.
            var action = OnNextUpdate;
            OnNextUpdate = null;
            action?.Invoke();
        }

        protected internal override void LateUpdate() => Log.Add(Label + ".LateUpdate");

        protected internal override void OnDisable() => Log.Add(Label + ".OnDisable");

        protected internal override void OnDestroy() => Log.Add(Label + ".OnDestroy");
    }

    /// <summary>
    /// Kept apart from Recorder so that physics steps, whose number per frame can vary, stay out of
    /// the exact lists the other tests compare.
    /// </summary>
    private sealed class PhysicsRecorder : Recorder
    {
        protected internal override void FixedUpdate() => Log.Add(Label + ".FixedUpdate");
    }

    /// <summary>
    /// The dot belongs to the prefix so that one label cannot match a longer one: "a" finds
    /// "a.Start" but not "ab.Start". FindAll keeps the log's order, so the result still shows the
    /// order of the hooks.
    /// </summary>
    private static List<string> Entries(string label) => Log.FindAll(e => e.StartsWith(label + ".", StringComparison.Ordinal));

    [Fact]
    public void HooksRunInLifeOrder()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        // Awake and OnEnable have already run inside AddComponent, before any frame; Start waits
        // for the first frame.
        Assert.Equal(["a.Awake", "a.OnEnable"], Log);
        Log.Clear();

        _host.StepFrame();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Log);
        Log.Clear();

        SceneObject.Destroy(obj);
        // Destroy only marks the object here. It still gets a full Update and LateUpdate in the
        // next frame, and OnDisable and OnDestroy follow at that frame's end.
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
        // The entries say "root", not "thing": had Awake run inside AddComponent, Id would not
        // have been set yet and Label would have fallen back to the object's name. The parent
        // finishes Awake and OnEnable before the child begins.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], Log);
    }

    [Fact]
    public void InactiveObjectsWakeOnFirstActivation()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        // Adding to an inactive object runs no hook, so Id is in place before Awake, which comes
        // with the SetActive(true) below.
        obj.AddComponent<Recorder>().Id = "a";
        Assert.Empty(Log);
        obj.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], Log);
    }

    [Fact]
    public void AComponentCreatedDuringUpdateStartsNextFrame()
    {
        var spawner = new SceneObject("spawner").AddComponent<Recorder>();
        _host.StepFrame();
        // The new object is made in the middle of a running Update pass. It wakes at once, inside
        // AddComponent, but joins Start, Update and LateUpdate only from the next frame.
        spawner.OnNextUpdate = () => new SceneObject("late").AddComponent<Recorder>();
        Log.Clear();

        _host.StepFrame();
        Assert.Equal(["late.Awake", "late.OnEnable"], Entries("late"));

        _host.StepFrame();
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate"], Entries("late"));
    }

    [Fact]
    public void StartRunsBeforeTheFirstPhysicsStep()
    {
        var spawner = new SceneObject("spawner").AddComponent<Recorder>();
        _host.StepFrame();
        spawner.OnNextUpdate = () => new SceneObject("body").AddComponent<PhysicsRecorder>();
        // The first of these frames creates the body and the later ones leave time for a physics
        // step to fall due. A step that came before Start would put FixedUpdate earlier in the
        // list.
        _host.StepFrames(4);

        var body = Entries("body");
        // Checked first because IndexOf gives -1 for a missing entry, which would make the order
        // check below fail with a less telling message.
        Assert.Contains("body.FixedUpdate", body);
        Assert.True(body.IndexOf("body.Start") < body.IndexOf("body.FixedUpdate"), string.Join(", ", body));
    }

    [Fact]
    public void DisabledComponentsWakeButStartOnlyWhenEnabled()
    {
        var world = _host.World;
        // The build bracket holds back waking until EndBuild, so Enabled is already false when the
        // component wakes. Without it AddComponent would run OnEnable at once, and the log would
        // hold more than "d.Awake".
        world.BeginBuild();
        var obj = new SceneObject("d");
        obj.AddComponent<Recorder>().Enabled = false;
        world.EndBuild();
        _host.StepFrame();
        Assert.Equal(["d.Awake"], Log);

        obj.GetComponent<Recorder>()!.Enabled = true;
        _host.StepFrame();
        // The log was not cleared, so the single "d.Awake" also shows that enabling does not wake
        // the component a second time.
        Assert.Equal(["d.Awake", "d.OnEnable", "d.Start", "d.Update", "d.LateUpdate"], Log);
    }

    [Collection(nameof(LifecycleTests))]
    public sealed class Destroying : IDisposable
    {
        private readonly HeadlessHost _host = new();

        public Destroying() => Log.Clear();

        public void Dispose() => _host.Dispose();

        [Fact]
        public void ADestroyRequestedInUpdateTakesEffectAtTheEndOfTheFrame()
        {
            var killer = new SceneObject("killer").AddComponent<Recorder>();
            var victim = new SceneObject("victim");
            victim.AddComponent<Recorder>();
            var child = new SceneObject("child", victim.Transform);
            child.AddComponent<Recorder>();
            var sleeper = new SceneObject("sleeper", victim.Transform);
            // Deactivated before its Recorder is added, so that component never wakes. The test
            // later expects no entries from it, not even OnDestroy, although the object is
            // destroyed with its parent.
            sleeper.SetActive(false);
            sleeper.AddComponent<Recorder>();
            // Runs the pending Start hooks now, so that the frame under test holds only Update,
            // LateUpdate and the destruction.
            _host.StepFrame();
            var aliveDuringFrame = false;
            killer.OnNextUpdate = () =>
            {
                SceneObject.Destroy(victim);
                // Read inside the Update that asked for the destruction: the victim must still
                // count as alive and give out its components until the frame ends.
                aliveDuringFrame = victim.IsAlive && victim.GetComponent<Recorder>() != null;
            };
            Log.Clear();

            _host.StepFrame();

            Assert.True(aliveDuringFrame);
            Assert.True(victim.IsDestroyed && child.IsDestroyed && sleeper.IsDestroyed);
            Assert.Equal(["victim.Update", "victim.LateUpdate", "victim.OnDisable", "victim.OnDestroy"], Entries("victim"));
            Assert.Equal(["child.Update", "child.LateUpdate", "child.OnDisable", "child.OnDestroy"], Entries("child"));
            Assert.Empty(Entries("sleeper"));
            // Destruction must also take the object out of its scene's root list, or a later walk
            // over the roots would meet a dead object.
            Assert.DoesNotContain(victim, _host.World.Scenes.ActiveScene.RootObjects);
        }

        [Fact]
        public void DestroyingAComponentLeavesTheObject()
        {
            var obj = new SceneObject("o");
            var recorder = obj.AddComponent<Recorder>();
            SceneObject.Destroy(recorder);
            // Like an object, a component stays attached until the end of the frame, so it still
            // gets its Start and Update below.
            Assert.Same(recorder, obj.GetComponent<Recorder>());

            _host.StepFrame();

            Assert.Null(obj.GetComponent<Recorder>());
            Assert.True(obj.IsAlive);
            Assert.Equal(["o.Awake", "o.OnEnable", "o.Start", "o.Update", "o.LateUpdate", "o.OnDisable", "o.OnDestroy"], Log);
        }

        [Fact]
        public void ADelayedDestroyWaitsForGameTime()
        {
            var obj = new SceneObject("o");
            SceneObject.Destroy(obj, 0.5f);
            // Two seconds pass in real time, four times the delay, but with the game paused none
            // of it counts towards the 0.5 s.
            _host.AdvanceRealSecondsPaused(2f);
            Assert.True(obj.IsAlive);

            // Game time reaches 0.45 s here, short of 0.5 s, and 0.55 s after the next call. Both
            // values keep clear of the limit itself, so the size of a frame does not decide the
            // result.
            _host.AdvanceGameSeconds(0.45f);
            Assert.True(obj.IsAlive);
            _host.AdvanceGameSeconds(0.1f);
            Assert.True(obj.IsDestroyed);
        }
    }

    [Collection(nameof(LifecycleTests))]
    public sealed class LoadingScenes : IDisposable
    {
        private readonly HeadlessHost _host = new();

        /// <summary>
        /// Loads the first scene and runs one frame, so that Start hooks are done and Ticker's
        /// routines are waiting before a test begins. The log is cleared last, leaving only what
        /// the test itself causes.
        /// </summary>
        public LoadingScenes()
        {
            Log.Clear();
            var scenes = _host.World.Scenes;
            scenes.Register(0, "first", _ =>
            {
                new SceneObject("old").AddComponent<Recorder>();
                var keeper = new SceneObject("keeper");
                keeper.AddComponent<Recorder>();
                keeper.AddComponent<Ticker>();
                // Moves the keeper to PersistentScene, where the second test looks it up. That
                // leaves "old" as the first root of the active scene, which the first test relies
                // on.
                SceneObject.DontDestroyOnLoad(keeper);
            });
            scenes.Register(1, "second", _ => new SceneObject("new").AddComponent<Recorder>());
            scenes.LoadSceneNow(0);
            _host.StepFrame();
            Log.Clear();
        }

        public void Dispose() => _host.Dispose();

        [Fact]
        public void TheLoadWaitsForTheEndOfTheFrameThenSwapsTheScenes()
        {
            var scenes = _host.World.Scenes;
            var old = scenes.ActiveScene.RootObjects[0];
            // Asking for the load from inside an Update shows that it is put off: "old" still gets
            // its LateUpdate in the same frame.
            old.GetComponent<Recorder>()!.OnNextUpdate = () => scenes.LoadScene("second");

            _host.StepFrame();

            Assert.Equal("second", scenes.ActiveScene.Name);
            Assert.True(old.IsDestroyed);
            Assert.Equal(["old.Update", "old.LateUpdate", "old.OnDisable", "old.OnDestroy"], Entries("old"));
            Assert.Equal(["new.Awake", "new.OnEnable"], Entries("new"));
            // The old scene is torn down completely before the new one is built, so objects of the
            // two never live side by side.
            Assert.True(Log.IndexOf("old.OnDestroy") < Log.IndexOf("new.Awake"));

            _host.StepFrame();
            Assert.Equal(["new.Awake", "new.OnEnable", "new.Start", "new.Update", "new.LateUpdate"], Entries("new"));
        }

        [Fact]
        public void ObjectsMarkedToSurviveStayAwakeWithTheirRoutines()
        {
            var keeper = _host.World.Scenes.PersistentScene.RootObjects[0];
            var ticker = keeper.GetComponent<Ticker>()!;
            _host.AdvanceGameSeconds(1.05f);
            Assert.Equal(1, ticker.Game);

            _host.World.Scenes.LoadScene(1);
            // Game time since set-up reaches about 2.05 s across the load, so Game goes from 1 to
            // 2. A routine restarted by the load would begin a new 1 s wait and still show 1.
            _host.AdvanceGameSeconds(1f);

            Assert.True(keeper.IsAlive);
            Assert.Equal(2, ticker.Game);
            Assert.DoesNotContain("keeper.OnDisable", Log);
            Assert.DoesNotContain("keeper.OnEnable", Log);
            Assert.Contains("keeper.Update", Log);
        }
    }

    private sealed class Ticker : Component
    {
        public int Game;
        public int Real;

        /// <summary>
        /// The routines begin in Start, not in Awake, so a frame has to run on an enabled component
        /// before either counter can move.
        /// </summary>
        protected internal override void Start()
        {
            StartRoutine(CountGame());
            StartRoutine(CountReal());
        }

        private IEnumerator CountGame()
        {
            // The loop has no end of its own; it runs until the component's routines are stopped
            // from outside.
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
        // The extra 0.05 s keeps the check off the exact second, where the rounding of frame times
        // could decide whether the second wait has ended.
        _host.AdvanceGameSeconds(2.05f);
        Assert.Equal(2, ticker.Game);
        Assert.Equal(2, ticker.Real);

        _host.AdvanceRealSecondsPaused(3.05f);
        Assert.Equal(2, ticker.Game);
        // The two real seconds counted before the pause plus three during it make 5, while Game
        // stays at 2.
        Assert.Equal(5, ticker.Real);
    }

    [Fact]
    public void DeactivationStopsRoutinesButDisablingDoesNot()
    {
        var ticker = new SceneObject("t").AddComponent<Ticker>();
        // Start must run before the component is disabled, because a disabled component does not
        // start and would have no routines to observe.
        _host.StepFrame();
        ticker.Enabled = false;
        _host.AdvanceGameSeconds(1.05f);
        Assert.Equal(1, ticker.Game);

        // Deactivating the object, unlike disabling the component, ends its routines: two more
        // game seconds leave Game at 1.
        ticker.SceneObject.SetActive(false);
        _host.AdvanceGameSeconds(2f);
        Assert.Equal(1, ticker.Game);
    }
}
