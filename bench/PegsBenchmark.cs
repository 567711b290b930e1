/*
 * Measures what the engine's physics layer costs on top of the library it wraps, by simulating the
 * same field of balls, pegs and walls in both. Run builds an OursScene and a BareScene, warms each
 * up, then alternates timed rounds and prints means, 99th percentiles, bytes per step and their
 * ratio. Both scenes take their layout from Pegs, Spawn and Top and their sizes from the shared
 * constants, so a change there reaches both. Friction, peg radius and box sizes are written out in
 * each scene and must be changed in pairs.
 */
using System.Diagnostics;
using System.Numerics;
using Mergefall.Platform;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Scene;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using World = Mergefall.Platform.World;

namespace Mergefall.Bench;

/// <summary>
/// Balls (circle r 0.25, bounciness 0.6) falling through 50 pegs, each ball with a contact hook, recycled to
/// the top when they reach the floor. Times one physics step through our layer against the bare library
/// world holding the same bodies, interleaved in one run, and counts the bytes our step allocates.
/// Options: [balls=1000] [rounds=10] [steps per round=200].
/// </summary>
public sealed class PegsBenchmark : IBenchmark
{
    private const float Dt = 0.02f;
    private const float BallRadius = 0.25f;
    private const float Bounciness = 0.6f;
    private const float HalfWidth = 10f;
    /// <summary>
    /// Height of the floor box's top face. The floor is a trigger, so balls sink into it, and a
    /// ball is moved once its centre is below this.
    /// </summary>
    private const float RecycleBelow = 0f;
    private const float TopY = 40f;

    public string Name => "pegs";

    public void Run(string[] args)
    {
        var balls = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1000;
        var rounds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10;
        var steps = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 200;

        var ours = new OursScene(balls);
        var bare = new BareScene(balls);
        // 300 steps of 0.02 s, or 6 simulated seconds, with no list passed, so no times are kept.
        // The hook, begin and recycle counters aren't reset afterwards, so the printed totals
        // include these steps.
        ours.Run(300);
        bare.Run(300);

        var oursTimes = new List<double>();
        var bareTimes = new List<double>();
        long oursBytes = 0;
        long bareBytes = 0;
        // Alternating short rounds spreads slow drifts in machine speed over both scenes instead
        // of loading them onto one.
        for (var r = 0; r < rounds; r++)
        {
            oursBytes += ours.Run(steps, oursTimes);
            bareBytes += bare.Run(steps, bareTimes);
        }

        var oursMean = Mean(oursTimes);
        var bareMean = Mean(bareTimes);
        Console.WriteLine($"pegs: {balls} balls, 50 pegs, {rounds} x {steps} steps each, interleaved");
        Console.WriteLine($"  our layer : mean {oursMean:F3} ms/step, p99 {P99(oursTimes):F3} ms, {oursBytes / (double)oursTimes.Count:F1} bytes/step, {ours.Hooks} contact hooks, {ours.Recycled} recycled");
        Console.WriteLine($"  bare world: mean {bareMean:F3} ms/step, p99 {P99(bareTimes):F3} ms, {bareBytes / (double)bareTimes.Count:F1} bytes/step, {bare.Begins} begin events, {bare.Recycled} recycled");
        Console.WriteLine($"  overhead ratio (ours / bare): {oursMean / bareMean:F3}");
        // Both lists hold rounds x steps entries, so one count can divide the difference.
        Console.WriteLine($"  bytes per step added by our layer: {(oursBytes - bareBytes) / (double)oursTimes.Count:F1}");
        ours.Dispose();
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

    /// <summary>
    /// Sorts a copy, leaving the caller's list in step order. With the default 2000 samples it
    /// returns index 1980; an empty list throws, so rounds and steps must be at least 1.
    /// </summary>
    private static double P99(List<double> xs)
    {
        var sorted = new List<double>(xs);
        sorted.Sort();
        return sorted[(int)(sorted.Count * 0.99)];
    }

    private static IEnumerable<Vector2> Pegs()
    {
        for (var row = 0; row < 5; row++)
        {
            for (var col = 0; col < 10; col++)
            {
                // Alternate rows shift by one unit, half the peg spacing: even rows span x -9.5 to
                // 8.5 and odd rows -8.5 to 9.5, so balls can't drop straight through aligned gaps.
                // Rows sit at y 4 to 12.
                var x = -9f + (col * 2f) + (row % 2 == 0 ? -0.5f : 0.5f);
                yield return new Vector2(x, 4f + (row * 2f));
            }
        }
    }

    /// <summary>
    /// Lays balls out in rows of 35, starting above the top pegs. The 0.56 pitch exceeds the 0.5
    /// ball diameter, so none overlap at the start, and the last column at x 9.54 stays inside the
    /// wall at 10. Ball 999 lands in column 19, row 28, at about (1.14, 29.68).
    /// </summary>
    private static Vector2 Spawn(int i)
    {
        const int columns = 35;
        var x = -HalfWidth + 0.5f + ((i % columns) * 0.56f);
        var y = 14f + ((i / columns) * 0.56f);
        return new Vector2(x, y);
    }

    /// <summary>
    /// Random point with x within 9.5 of the centre and y from 40 to 42, still between the side
    /// walls, which reach up to y 61.
    /// </summary>
    private static Vector2 Top(Random rng) => new(((float)rng.NextDouble() * 2f - 1f) * (HalfWidth - 0.5f), TopY + (float)rng.NextDouble() * 2f);

    /// <summary>The scene through our engine: scene objects, rigidbodies, colliders, a hook on every ball.</summary>
    private sealed class OursScene : IDisposable
    {
        private readonly World _world = new();
        private readonly Physics2DWorld _physics;
        private readonly Transform[] _balls;
        private readonly Rigidbody2D[] _bodies;
        /// <summary>
        /// Seeded like the bare scene's generator, so both draw the same sequence of drop points
        /// and runs start alike.
        /// </summary>
        private readonly Random _rng = new(7);

        public OursScene(int count)
        {
            var material = new PhysicsMaterial2D(0.4f, Bounciness);
            foreach (var p in Pegs())
            {
                var peg = new SceneObject("peg");
                peg.Transform.Position = new Vector3(p, 0f);
                peg.AddComponent<CircleCollider2D>().Radius = 0.15f;
            }

            // The floor is 22 wide, spanning the 20-wide field and both walls. The walls are
            // centred half a unit outside HalfWidth, which puts their inner faces exactly at x -10
            // and 10.
            Box(new Vector2(0f, -0.5f), new Vector2(2f * HalfWidth + 2f, 1f), trigger: true);
            Box(new Vector2(-HalfWidth - 0.5f, 30f), new Vector2(1f, 62f));
            Box(new Vector2(HalfWidth + 0.5f, 30f), new Vector2(1f, 62f));

            _balls = new Transform[count];
            _bodies = new Rigidbody2D[count];
            for (var i = 0; i < count; i++)
            {
                var ball = new SceneObject("ball");
                ball.Transform.Position = new Vector3(Spawn(i), 0f);
                var c = ball.AddComponent<CircleCollider2D>();
                c.Radius = BallRadius;
                c.SharedMaterial = material;
                _bodies[i] = ball.AddComponent<Rigidbody2D>();
                // Scene has to be set before the first step, because the hook dereferences it
                // without a null check.
                ball.AddComponent<HookCounter>().Scene = this;
                _balls[i] = ball.Transform;
            }

            _physics = _world.GetSystem<Physics2DWorld>();
        }

        public long Hooks { get; set; }

        public int Recycled { get; private set; }

        /// <summary>
        /// Steps the physics system directly rather than a whole frame, so only its work is timed.
        /// Returns the bytes allocated inside the steps; the time is added to the list after the
        /// byte reading, so growth of the list isn't counted.
        /// </summary>
        public long Run(int steps, List<double>? times = null)
        {
            long bytes = 0;
            for (var s = 0; s < steps; s++)
            {
                // Done before the clock starts: only the writes to Transform and Velocity are left
                // out, while whatever the step does about them is timed.
                Recycle();
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                _physics.OnFixedStep(Dt);
                var t1 = Stopwatch.GetTimestamp();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                times?.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            }

            return bytes;
        }

        private void Recycle()
        {
            for (var i = 0; i < _balls.Length; i++)
            {
                if (_balls[i].Position.Y < RecycleBelow)
                {
                    _balls[i].Position = new Vector3(Top(_rng), 0f);
                    // Without this a ball would keep its falling speed and re-enter the field
                    // faster on each pass.
                    _bodies[i].Velocity = Vector2.Zero;
                    Recycled++;
                }
            }
        }

        private static void Box(Vector2 at, Vector2 size, bool trigger = false)
        {
            var obj = new SceneObject("wall");
            obj.Transform.Position = new Vector3(at, 0f);
            var box = obj.AddComponent<BoxCollider2D>();
            box.Size = size;
            box.IsTrigger = trigger;
        }

        public void Dispose() => _world.Dispose();
    }

    /// <summary>The game side of a ball: counts its contact begins.</summary>
    private sealed class HookCounter : Component
    {
        public OursScene? Scene { get; set; }

        protected internal override void OnContactBegin(Contact2D contact) => Scene!.Hooks++;
    }

    /// <summary>The same bodies straight on the library, with one global begin handler.</summary>
    private sealed class BareScene
    {
        private readonly AWorld _world = new(new AVector2(0f, -9.81f));
        private readonly Body[] _balls;
        private readonly Random _rng = new(7);
        /// <summary>
        /// Reused between steps, so collecting the fallen balls needs no new list each time.
        /// </summary>
        private readonly List<Body> _toRecycle = [];

        public BareScene(int count)
        {
            // The library takes the return value as whether the contact stays enabled; returning
            // false would let the bodies pass through each other.
            _world.ContactManager.BeginContact = c =>
            {
                Begins++;
                return true;
            };
            foreach (var p in Pegs())
            {
                var peg = _world.CreateBody(new AVector2(p.X, p.Y), 0f, BodyType.Static);
                peg.IgnoreCCD = true;
                peg.CreateCircle(0.15f, 1f).Friction = 0.4f;
            }

            Box(new Vector2(0f, -0.5f), new Vector2(2f * HalfWidth + 2f, 1f), trigger: true);
            Box(new Vector2(-HalfWidth - 0.5f, 30f), new Vector2(1f, 62f));
            Box(new Vector2(HalfWidth + 0.5f, 30f), new Vector2(1f, 62f));

            _balls = new Body[count];
            // Mass is density times area, so this gives each ball a mass of 1: the area is about
            // 0.196 and the density about 5.09.
            var density = 1f / (MathF.PI * BallRadius * BallRadius);
            for (var i = 0; i < count; i++)
            {
                var s = Spawn(i);
                var b = _world.CreateBody(new AVector2(s.X, s.Y), 0f, BodyType.Dynamic);
                var f = b.CreateCircle(BallRadius, density);
                f.Restitution = Bounciness;
                f.Friction = 0.4f;
                b.AngularDamping = 0.05f;
                _balls[i] = b;
            }
        }

        public long Begins { get; private set; }

        public int Recycled { get; private set; }

        public long Run(int steps, List<double>? times = null)
        {
            long bytes = 0;
            for (var s = 0; s < steps; s++)
            {
                // The search for fallen balls stays outside the timed stretch; moving them, below,
                // is inside it.
                _toRecycle.Clear();
                for (var i = 0; i < _balls.Length; i++)
                {
                    if (_balls[i].Position.Y < RecycleBelow)
                    {
                        _toRecycle.Add(_balls[i]);
                    }
                }

                var before = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                foreach (var b in _toRecycle)
                {
                    var top = Top(_rng);
                    var p = new AVector2(top.X, top.Y);
                    // Moves the body without looking for new contacts at once; the next step finds
                    // them.
                    b.SetTransformIgnoreContacts(ref p, b.Rotation);
                    b.LinearVelocity = AVector2.Zero;
                    // A sleeping body isn't simulated, and setting a zero velocity doesn't wake
                    // it, so it would hang at the top.
                    b.Awake = true;
                    Recycled++;
                }

                _world.Step(Dt);
                var t1 = Stopwatch.GetTimestamp();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                times?.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            }

            return bytes;
        }

        private void Box(Vector2 at, Vector2 size, bool trigger = false)
        {
            var b = _world.CreateBody(new AVector2(at.X, at.Y), 0f, BodyType.Static);
            b.IgnoreCCD = true;
            var f = b.CreateRectangle(size.X, size.Y, 1f, AVector2.Zero);
            f.Friction = 0.4f;
            // A sensor reports overlaps but doesn't push back, which lets balls drop through the
            // floor to the recycle height.
            f.IsSensor = trigger;
        }
    }
}
