/*
 * Checks the wake order when a template is built from inside another build. Loading the scene runs
 * its builder, and the components it adds wake only once the builder is done. Maker then
 * instantiates a template from its own Awake, which opens a second build within the first. The
 * static Log, cleared by the constructor, records how the two interleave.
 */
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Scene;

public sealed class NestedBuildTests : IDisposable
{
    private static readonly List<string> Log = [];
    private readonly HeadlessHost _host = new();

    public NestedBuildTests() => Log.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ATemplateBuiltInsideAwakeWakesAtOnceAndTheOuterBuildGoesOnInOrder()
    {
        var world = _host.World;
        world.Templates.Register("made", () =>
        {
            var o = new SceneObject("made");
            o.AddComponent<Recorder>().Id = "made";
            return o;
        });
        world.Scenes.Register(0, "s", _ =>
        {
            new SceneObject("maker").AddComponent<Maker>();
            // Id is set after AddComponent, so "other.Awake" appears in the log only because the
            // scene's build holds back waking until the builder returns.
            new SceneObject("other").AddComponent<Recorder>().Id = "other";
        });

        world.Scenes.LoadSceneNow(0);

        Assert.Equal(
            ["maker.Awake.begin", "made.Awake", "made.OnEnable", "maker.Awake.end", "maker.OnEnable", "other.Awake", "other.OnEnable"],
            Log);
    }

    private sealed class Maker : Component
    {
        protected internal override void Awake()
        {
            Log.Add("maker.Awake.begin");
            // The template must be fully awake when this call returns, so its two entries fall
            // between "begin" and "end". The outer build then goes on where it was, with Maker's
            // OnEnable and after it "other".
            World.Templates.Instantiate(World.Templates.Get("made"));
            Log.Add("maker.Awake.end");
        }

        protected internal override void OnEnable() => Log.Add("maker.OnEnable");
    }

    private sealed class Recorder : Component
    {
        public string Id = "";

        protected internal override void Awake() => Log.Add(Id + ".Awake");

        protected internal override void OnEnable() => Log.Add(Id + ".OnEnable");
    }
}
