using System.Diagnostics;
using System.Globalization;
using Mergefall.Game;
using Mergefall.Game.Core;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Storage;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Mergefall.Bench;

/// <summary>
/// Our physics layer in the game's own scene against a bare Aether world holding the same bodies. The real game
/// plays headless with the given balls over a filled grid; before every round the bare world is built anew as a
/// copy of the game's simulation (every body with its type, placement, velocity, sleep state, shapes, materials and
/// the layer matrix as collision bits, the scaled gravity as a force), then both take a few untimed steps and the same number
/// of timed 0.02 s steps, the order alternating from round to round. Between rounds the game plays on,
/// so volleys, pipe rides and merges keep the scene as it is in play.
/// The copy also takes over the broad-phase box of every shape, so that it holds the same pairs (contacts) as the
/// game's world after its long run: a world built afresh has every box tight around its shape and all of them
/// re-inserted in the same step, every few steps, which is not the state of a world in play. With --fresh the copy
/// keeps the boxes of a new world. Our step is also split into the library's own step (its built-in step timer) and
/// the work of our layer around it, and the library's step of both worlds by its own phases (finding new contacts, updating
/// contacts, solving, continuous collision). With --library-only our world's timed steps call the library's step alone,
/// without our layer's work around it (the contact hooks of those steps reach the game at the next full step): it shows
/// the cost of the world itself, set up as the game sets it up.
/// After each round both worlds' contacts are counted by kind, outside the timed steps (a walk over them after every
/// step warmed and stirred the worlds enough to move the ratio).
/// Options: [balls=1000] [rounds=12] [steps=50] [--fresh] [--library-only].
/// </summary>
public sealed class GamePhysicsBenchmark : IBenchmark
{
    private const float Dt = 0.02f;
    private const int WarmSteps = 5;

    public string Name => "game-physics";

    public void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var fresh = args.Contains("--fresh");
        var libraryOnly = args.Contains("--library-only");
        var numbers = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var balls = numbers.Length > 0 ? int.Parse(numbers[0], CultureInfo.InvariantCulture) : 1000;
        var rounds = numbers.Length > 1 ? int.Parse(numbers[1], CultureInfo.InvariantCulture) : 12;
        var steps = numbers.Length > 2 ? int.Parse(numbers[2], CultureInfo.InvariantCulture) : 50;
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-bench-physics-" + Guid.NewGuid().ToString("N"));
        ActionManager.ClearActionManagerData();
        using (var host = new HeadlessHost())
        {
            var world = host.World;
            world.GetSystem<DataFolder>().FolderPath = folder;
            GameSetup.Register(world);
            world.Scenes.LoadSceneNow(0);
            BenchServices.RunStartUp(host);
            host.AdvanceGameSeconds(0.5f);
            PlayfieldScene.FillGrid(world);
            PlayfieldScene.StartWithBalls(world, balls, host.StepFrame);
            host.AdvanceGameSeconds(20f);
            var physics = world.GetSystem<Physics2DWorld>();

            var ours = new List<double>();
            var oursLibrary = new List<double>();
            var bare = new List<double>();
            long oursBytes = 0;
            long bareBytes = 0;
            long oursAwake = 0;
            long bareAwake = 0;
            long oursContacts = 0;
            long bareContacts = 0;
            var bodies = 0;
            var oursPhases = new Phases();
            var barePhases = new Phases();
            var oursKinds = new ContactKinds();
            var bareKinds = new ContactKinds();
            for (var r = 0; r < rounds; r++)
            {
                host.AdvanceGameSeconds(2f);
                var mirror = new Mirror(physics, copyBoxes: !fresh);
                bodies = mirror.BodyCount;

                // A new world finds all its contact pairs in its first step: a few untimed steps on both sides first.
                for (var s = 0; s < WarmSteps; s++)
                {
                    physics.OnFixedStep(Dt);
                    mirror.Step();
                }

                for (var half = 0; half < 2; half++)
                {
                    if ((half == 0) == (r % 2 == 0))
                    {
                        for (var s = 0; s < steps; s++)
                        {
                            var before = GC.GetAllocatedBytesForCurrentThread();
                            var t0 = Stopwatch.GetTimestamp();
                            if (libraryOnly)
                            {
                                physics.Aether.Step(Dt);
                            }
                            else
                            {
                                physics.OnFixedStep(Dt);
                            }

                            var t1 = Stopwatch.GetTimestamp();
                            oursBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                            ours.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                            oursLibrary.Add(LibraryStepMs(physics.Aether));
                            oursPhases.Add(physics.Aether);
                            oursAwake += Mirror.Awake(physics.Aether);
                            oursContacts += physics.Aether.ContactCount;
                        }
                    }
                    else
                    {
                        for (var s = 0; s < steps; s++)
                        {
                            var before = GC.GetAllocatedBytesForCurrentThread();
                            var t0 = Stopwatch.GetTimestamp();
                            mirror.Step();
                            var t1 = Stopwatch.GetTimestamp();
                            bareBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                            bare.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                            barePhases.Add(mirror.World);
                            bareAwake += Mirror.Awake(mirror.World);
                            bareContacts += mirror.World.ContactCount;
                        }
                    }
                }

                // Counted once a round, outside the timed steps, so that the count does not warm or stir either world.
                oursKinds.Add(physics.Aether);
                bareKinds.Add(mirror.World);
            }

            var n = (double)ours.Count;
            var oursMean = Mean(ours);
            var libraryMean = Mean(oursLibrary);
            var bareMean = Mean(bare);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"game-physics: the game scene with {balls} balls ({bodies} bodies), {rounds} rounds x {steps} steps each side, interleaved; bare copy {(fresh ? "with fresh boxes" : "with the game world's boxes")}{(libraryOnly ? "; our world stepped by the library alone" : "")}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  our layer : mean {oursMean:0.000} ms/step, p50 {DesktopRun.Percentile(ours, 0.5):0.000}, p99 {DesktopRun.Percentile(ours, 0.99):0.000}, {oursBytes / n:0.0} bytes/step, {oursAwake / n:0} awake bodies, {oursContacts / n:0} contacts"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    of which the library's step: mean {libraryMean:0.000} ms, our work around it {oursMean - libraryMean:0.000} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  bare world: mean {bareMean:0.000} ms/step, p50 {DesktopRun.Percentile(bare, 0.5):0.000}, p99 {DesktopRun.Percentile(bare, 0.99):0.000}, {bareBytes / n:0.0} bytes/step, {bareAwake / n:0} awake bodies, {bareContacts / n:0} contacts"));
            Console.WriteLine($"  library's step by phase, ms: ours {oursPhases.Describe(ours.Count)}");
            Console.WriteLine($"                               bare {barePhases.Describe(bare.Count)}");
            Console.WriteLine($"  contacts by kind, after a round: ours {oursKinds.Describe(rounds)}");
            Console.WriteLine($"                                 bare {bareKinds.Describe(rounds)}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  ours / bare: {oursMean / bareMean:0.000} by the mean, {DesktopRun.Percentile(ours, 0.5) / DesktopRun.Percentile(bare, 0.5):0.000} by the median (goal <= 1.3)"));
        }

        ActionManager.ClearActionManagerData();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The library's step timer keeps stopwatch ticks in a TimeSpan, so its figure is off by the ratio of the two tick lengths.
    private static double LibraryStepMs(AWorld world) => world.UpdateTime.Ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The library's own split of its steps (its timers, in stopwatch ticks as <see cref="LibraryStepMs"/> says).</summary>
    private sealed class Phases
    {
        private long _newContacts;
        private long _contacts;
        private long _solve;
        private long _continuous;
        private long _total;

        public void Add(AWorld world)
        {
            _newContacts += world.NewContactsTime.Ticks;
            _contacts += world.ContactsUpdateTime.Ticks;
            _solve += world.SolveUpdateTime.Ticks;
            _continuous += world.ContinuousPhysicsTime.Ticks;
            _total += world.UpdateTime.Ticks;
        }

        public string Describe(int steps)
        {
            double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / steps;
            var rest = _total - _newContacts - _contacts - _solve - _continuous;
            return string.Create(CultureInfo.InvariantCulture,
                $"new contacts {Ms(_newContacts):0.000}, contacts {Ms(_contacts):0.000}, solve {Ms(_solve):0.000}, continuous {Ms(_continuous):0.000}, rest {Ms(rest):0.000}");
        }
    }

    /// <summary>The world's contacts after a step, by what the next step's contact update does with them.</summary>
    private sealed class ContactKinds
    {
        private long _asleep;
        private long _touching;
        private long _near;
        private long _awakeKinematic;
        private long _awakeDynamic;
        private long _bullets;
        private readonly long[,,,] _byShape = new long[2, 4, 4, 2];

        public void Add(AWorld world)
        {
            for (var c = world.ContactManager.ContactList.Next; c != world.ContactManager.ContactList; c = c.Next)
            {
                var a = c.FixtureA.Body;
                var b = c.FixtureB.Body;
                var sensor = c.FixtureA.IsSensor || c.FixtureB.IsSensor ? 1 : 0;
                _byShape[sensor, (int)c.FixtureA.Shape.ShapeType, (int)c.FixtureB.Shape.ShapeType, c.IsTouching ? 1 : 0]++;
                var active = (a.Awake && a.BodyType != BodyType.Static) || (b.Awake && b.BodyType != BodyType.Static);
                if (!active)
                {
                    _asleep++;
                }
                else if (c.IsTouching)
                {
                    _touching++;
                }
                else
                {
                    _near++;
                }
            }

            foreach (var body in world.BodyList)
            {
                if (body.Awake && body.Enabled)
                {
                    if (body.BodyType == BodyType.Kinematic)
                    {
                        _awakeKinematic++;
                    }
                    else if (body.BodyType == BodyType.Dynamic)
                    {
                        _awakeDynamic++;
                    }
                }

                if (body.IsBullet)
                {
                    _bullets++;
                }
            }
        }

        public string Describe(int steps)
        {
            double Per(long n) => (double)n / steps;
            return string.Create(CultureInfo.InvariantCulture,
                $"asleep {Per(_asleep):0.0}, touching {Per(_touching):0.0}, near {Per(_near):0.0}; awake bodies dynamic {Per(_awakeDynamic):0.0}, kinematic {Per(_awakeKinematic):0.0}; bullets {Per(_bullets):0.0}; {Shapes(Per)}");
        }

        private string Shapes(Func<long, double> per)
        {
            var parts = new List<string>();
            for (var sensor = 0; sensor < 2; sensor++)
            {
                for (var a = 0; a < 4; a++)
                {
                    for (var b = 0; b < 4; b++)
                    {
                        for (var touching = 0; touching < 2; touching++)
                        {
                            if (_byShape[sensor, a, b, touching] > 0)
                            {
                                parts.Add(string.Create(CultureInfo.InvariantCulture,
                                    $"{(sensor == 1 ? "sensor " : "")}{(nkast.Aether.Physics2D.Collision.Shapes.ShapeType)a}-{(nkast.Aether.Physics2D.Collision.Shapes.ShapeType)b} {(touching == 1 ? "touching" : "near")} {per(_byShape[sensor, a, b, touching]):0.0}"));
                            }
                        }
                    }
                }
            }

            return string.Join(", ", parts);
        }
    }

    private static double Mean(List<double> xs)
    {
        var sum = 0.0;
        foreach (var x in xs)
        {
            sum += x;
        }

        return sum / xs.Count;
    }

    /// <summary>A bare library world copied from the game's, with what a program on the bare library would add itself.</summary>
    private sealed class Mirror
    {
        private readonly List<(Body Body, float Scale)> _scaledGravity = [];

        public Mirror(Physics2DWorld source, bool copyBoxes)
        {
            var from = source.Aether;
            World = new AWorld(from.Gravity);
            World.ContactManager.BeginContact = _ =>
            {
                Begins++;
                return true;
            };
            World.ContactManager.EndContact = _ => Ends++;
            foreach (var b in from.BodyList)
            {
                var m = World.CreateBody(b.Position, b.Rotation, b.BodyType);
                foreach (var f in b.FixtureList)
                {
                    var c = m.CreateFixture(f.Shape.Clone());
                    c.Friction = f.Friction;
                    c.Restitution = f.Restitution;
                    c.IsSensor = f.IsSensor;
                    if (f.Tag is Collider2D collider)
                    {
                        var layer = LayerOf(collider);
                        c.CollisionCategories = (Category)(1 << layer);
                        c.CollidesWith = (Category)CollidesWith(source, layer);
                    }
                }

                m.IgnoreGravity = b.IgnoreGravity;
                m.FixedRotation = b.FixedRotation;
                m.LinearDamping = b.LinearDamping;
                m.AngularDamping = b.AngularDamping;
                m.IsBullet = b.IsBullet;
                m.IgnoreCCD = b.IgnoreCCD;
                m.SleepingAllowed = b.SleepingAllowed;
                if (b.BodyType == BodyType.Dynamic)
                {
                    m.Mass = b.Mass;
                    m.Inertia = b.Inertia;
                }

                m.LinearVelocity = b.LinearVelocity;
                m.AngularVelocity = b.AngularVelocity;
                m.Enabled = b.Enabled;
                m.Awake = b.Awake;
                if (b.IgnoreGravity && b.BodyType == BodyType.Dynamic && GravityScaleOf(b) is var scale and not 0f)
                {
                    _scaledGravity.Add((m, scale));
                }

                if (copyBoxes && m.Enabled)
                {
                    CopyBoxes(from, b, m);
                }

                BodyCount++;
            }
        }

        public AWorld World { get; }

        public int BodyCount { get; }

        public long Begins { get; private set; }

        public long Ends { get; private set; }

        public static int Awake(AWorld world)
        {
            var n = 0;
            foreach (var b in world.BodyList)
            {
                if (b.Awake && b.Enabled && b.BodyType != BodyType.Static)
                {
                    n++;
                }
            }

            return n;
        }

        public void Step()
        {
            var g = World.Gravity;
            foreach (var (body, scale) in _scaledGravity)
            {
                if (body.Awake && body.Enabled)
                {
                    var weight = g * (scale * body.Mass);
                    body.ApplyForce(ref weight);
                }
            }

            World.Step(Dt);
        }

        // Gives every shape of the copy the broad-phase box its original has (less the margin the tree adds back).
        private void CopyBoxes(AWorld from, Body original, Body copy)
        {
            var margin = new AVector2(Settings.AABBExtension, Settings.AABBExtension);
            var broadPhase = World.ContactManager.BroadPhase;
            for (var k = 0; k < original.FixtureList.Count && k < copy.FixtureList.Count; k++)
            {
                var f = original.FixtureList[k];
                var c = copy.FixtureList[k];
                for (var i = 0; i < f.ProxyCount && i < c.ProxyCount; i++)
                {
                    from.ContactManager.BroadPhase.GetFatAABB(f.Proxies[i].ProxyId, out var box);
                    var id = c.Proxies[i].ProxyId;
                    broadPhase.GetFatAABB(id, out var current);
                    PhysicsBody.Reinsert(broadPhase, id, current, new AABB(box.LowerBound + margin, box.UpperBound - margin));
                }
            }
        }

        private static int LayerOf(Collider2D collider) => collider.SceneObject.Layer & 31;

        private static int CollidesWith(Physics2DWorld source, int layer)
        {
            var mask = 0;
            for (var other = 0; other < 31; other++)
            {
                if (!source.GetIgnoreLayerCollision(layer, other))
                {
                    mask |= 1 << other;
                }
            }

            return mask;
        }

        private static float GravityScaleOf(Body b) => b.Tag is PhysicsBody { Rigidbody: { } rb } ? rb.GravityScale : 0f;
    }
}
