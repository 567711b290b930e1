/*
 * Plays volleys in the real game scene and measures how evenly the balls reach the bricks. Run
 * calls Measure for each chosen level; Measure loads the scene with a temporary data folder, puts
 * bricks and a TouchCounter on the usable slots, and steps frames until enough volleys have come
 * home or the game time runs out. The physics callbacks raise the counters while the loop follows
 * each ball's state, and Report prints the running totals after a volley. The static ActionManager
 * data is cleared before and after each level.
 */
using System.Globalization;
using System.Numerics;
using Mergefall.Game;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Services;
using Mergefall.Game.Templates;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Storage;

namespace Mergefall.Bench;

/// <summary>
/// How far volleys spread over the field: the real game scene, headless, with a brick in every usable slot and
/// 20 balls, plays ten volleys and reports after each the share of bricks touched at least once, the touches
/// per grid column, and balls that stood still in the brick field. Options: [level 1-3, 0 for all] [balls] [volleys] [seed]
/// [a brick in every n-th usable slot].
/// </summary>
public sealed class ScatterBenchmark : IBenchmark
{
    public string Name => "scatter";

    public void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var level = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 0;
        var balls = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        var volleys = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 10;
        var seed = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1;
        var every = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 1;
        // Level 0 measures levels 1 to 3 in turn; a number outside 0 to 3 matches nothing and
        // prints nothing.
        for (var l = 1; l <= 3; l++)
        {
            if (level == 0 || level == l)
            {
                Measure(l, balls, volleys, seed, every);
            }
        }
    }

    private static void Measure(int levelNumber, int ballCount, int volleys, int seed, int every)
    {
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-bench-scatter-" + Guid.NewGuid().ToString("N"));
        ActionManager.ClearActionManagerData();
        // The block ends before the clean-up below, so the host is disposed before its data folder
        // is deleted.
        using (var host = new HeadlessHost(new Platform.World(seed)))
        {
            var world = host.World;
            // The folder and the level number are set before scene 0 loads, so the scene starts
            // with both in place.
            world.GetSystem<DataFolder>().FolderPath = folder;
            PrefManager.SetLevel(levelNumber);
            GameSetup.Register(world);
            world.Scenes.LoadSceneNow(0);
            BenchServices.RunStartUp(host);
            host.StepFrame();
            host.AdvanceGameSeconds(0.5f);

            var grid = world.FindFirst<GridCreator>()!;
            var level = world.FindFirst<LevelController>()!;
            var floor = level.FloorBorder!.Transform.Position.Y;
            var touches = new List<TouchCounter>();
            var k = 0;
            foreach (var slot in grid.slots)
            {
                // Slots no more than one unit above the floor are skipped without raising k,
                // because the right-hand side is then not evaluated. So k counts usable slots:
                // with every = 3, the usable slots 0, 3, 6 and so on get a brick. The option must
                // not be 0, since it is a divisor.
                if (slot.Transform.Position.Y <= floor + 1f || k++ % every != 0)
                {
                    continue;
                }

                var brick = slot.CurrentBrick;
                // A brick the scene has already placed is kept; an empty slot takes one from the
                // pool.
                if (brick == null)
                {
                    brick = ActionManager.GetItemFromPool!(level.brickType, Vector3.Zero, null)!.GetComponent<Brick>()!;
                    brick.FloorBorder = level.FloorBorder;
                    slot.SetBrick(brick);
                }

                // Level 7 everywhere: nothing merges, and no two bricks move.
                brick.SetLevel(7);
                // An existing counter is reused, so a brick does not count its touches twice.
                var counter = brick.SceneObject.GetComponent<TouchCounter>() ?? brick.SceneObject.AddComponent<TouchCounter>();
                // Rounding gives slots of one column the same key despite small float differences.
                // Distinct below and the equality test in Report depend on that.
                counter.ColumnX = MathF.Round(slot.Transform.Position.X, 2);
                touches.Add(counter);
            }

            var fired = 0;
            // Subscribed before the balls are started, so the first volley is counted too.
            ActionManager.FireBalls += () => fired++;
            var manager = PlayfieldScene.StartWithBalls(world, ballCount, host.StepFrame);
            var columns = touches.Select(t => t.ColumnX).Distinct().Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"scatter, level {levelNumber}: {touches.Count} bricks in {columns.Length} columns, {manager.ballList.Count} balls, drop point {DropPoint(level)}"));

            // Allows 40 game seconds a volley, 400 for the default ten, so a ball that never comes
            // home cannot keep the loop running.
            var end = world.Clock.Time + (volleys * 40f);
            var reported = 0;
            var away = false;
            var stillest = 0f;
            // For each ball in the brick field, the place where it was last seen to move and the
            // time of that.
            var lastMoved = new Dictionary<Ball, (Vector3 At, float Since)>();
            // The time at which each ball now in the brick field was first seen there.
            var enteredAt = new Dictionary<Ball, float>();
            var passes = 0;
            var fieldSeconds = 0f;
            while (world.Clock.Time < end)
            {
                host.StepFrame();
                var now = world.Clock.Time;
                foreach (var b in manager.ballList)
                {
                    if (b.CurrentStateNum != (int)BallStutation.BrickArea)
                    {
                        lastMoved.Remove(b);
                        // A ball that has just left the field closes one pass. Seen first at 12.0
                        // s and outside at 15.5 s, it adds 3.5 s to fieldSeconds. Remove succeeds
                        // once per pass, so later frames outside the field add nothing.
                        if (enteredAt.Remove(b, out var since))
                        {
                            passes++;
                            fieldSeconds += now - since;
                        }

                        continue;
                    }

                    enteredAt.TryAdd(b, now);

                    // The distance is taken from the stored place, not from the previous frame, so
                    // a slow creep adds up and counts as movement once it exceeds 0.05 units.
                    if (!lastMoved.TryGetValue(b, out var seen) || Vector3.Distance(seen.At, b.Transform.Position) > 0.05f)
                    {
                        lastMoved[b] = (b.Transform.Position, now);
                    }
                    else
                    {
                        // The narrow window keeps a long stand-still from being printed on each of
                        // its frames; stillest goes on growing regardless.
                        if (now - seen.Since > 5f && now - seen.Since < 5.02f)
                        {
                            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  a ball stands still at ({b.Transform.Position.X:0.00}, {b.Transform.Position.Y:0.00})"));
                        }

                        stillest = MathF.Max(stillest, now - seen.Since);
                    }
                }

                var allUp = manager.ballList.TrueForAll(b => b.CurrentStateNum == (int)BallStutation.UpArea);
                // A volley counts as under way once it has been fired and some ball has been seen
                // outside the upper area. Without this flag, a frame after the shot with the balls
                // still up would pass for their return.
                away |= fired > reported && !allUp;
                if (away && allUp)
                {
                    away = false;
                    // Takes over the number fired, not one more, so volleys fired before the balls
                    // were all up again share one report.
                    reported = fired;
                    Report(reported, touches, columns);
                    if (reported >= volleys)
                    {
                        break;
                    }
                }
            }

            // The time ran out first. The last report carries the number fired, which can be
            // higher than the number that came home.
            if (reported < volleys)
            {
                foreach (var b in manager.ballList.Where(b => b.CurrentStateNum == (int)BallStutation.BrickArea))
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  a ball stays in the brick field at ({b.Transform.Position.X:0.00}, {b.Transform.Position.Y:0.00}) with level {b.Level}"));
                }

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  only {reported} volleys came home in {volleys * 40} game seconds"));
                Report(fired, touches, columns);
            }

            var untouched = touches.Where(t => t.Touches == 0).Select(t => string.Create(CultureInfo.InvariantCulture, $"({t.Transform.Position.X:0.00}, {t.Transform.Position.Y:0.00})"));
            Console.WriteLine("  never touched: " + string.Join(" ", untouched));
            var least = touches.OrderBy(t => t.Touches).Take(3).Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Touches} at ({t.Transform.Position.X:0.00}, {t.Transform.Position.Y:0.00})"));
            Console.WriteLine("  least touched: " + string.Join(", ", least));
            var total = touches.Sum(t => t.Touches);
            // Math.Max prevents a division by zero when no ball has completed a pass. As an
            // example, 400 touches over 50 passes print as 8.0 each.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {passes} falls through the field: {fieldSeconds / Math.Max(1, passes):0.00} s and {(float)total / Math.Max(1, passes):0.0} touches each on average"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  balls nudged out of a stand-still: {manager.ballList.Sum(b => b.Nudges)} times"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  longest stand-still of a ball in the brick field: {stillest:0.00} s"));
        }

        ActionManager.ClearActionManagerData();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Without a sweep component the marker's own x is the drop point. With one, the text names the
    /// fixed template x as the centre, together with the amplitude and the period.
    /// </summary>
    private static string DropPoint(LevelController level)
    {
        var marker = level.FreeFallBorder!;
        var sweep = marker.GetComponent<DropPointSweep>();
        var x = marker.Transform.Position.X;
        return sweep == null
            ? string.Create(CultureInfo.InvariantCulture, $"at x {x:0.00}")
            : string.Create(CultureInfo.InvariantCulture, $"sweeping {sweep.Amplitude:0.0} either side of x {LevelTemplates.FreeFallPoint.X:0.00} every {sweep.Period:0.0} s");
    }

    /// <summary>
    /// Figures are totals since the start of the level, not those of the last volley alone. With 45
    /// of 60 bricks touched it prints 75%. The columns arrive sorted by x, which gives the
    /// left-to-right order.
    /// </summary>
    private static void Report(int volley, List<TouchCounter> touches, float[] columns)
    {
        var touched = touches.Count(t => t.Touches > 0);
        var perColumn = columns.Select(x => touches.Where(t => t.ColumnX == x).Sum(t => t.Touches));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  volley {volley,2}: {touched}/{touches.Count} bricks touched ({100.0 * touched / touches.Count:0}%), touches by column left to right: {string.Join(" ", perColumn)}"));
    }

    /// <summary>Counts the falling balls that begin to touch the brick it sits on.</summary>
    private sealed class TouchCounter : Component
    {
        /// <summary>
        /// Balls now in contact with this brick. A ball already in the set does not raise Touches
        /// again until a contact end has removed it.
        /// </summary>
        private readonly HashSet<SceneObject> _touching = [];

        public int Touches { get; private set; }

        public float ColumnX { get; set; }

        protected internal override void OnContactBegin(Contact2D contact)
        {
            // Resolves a collider to the object that owns its rigidbody, so the colliders of one
            // ball count as one. OnContactEnd must resolve it the same way, or the ball would stay
            // in the set.
            var other = contact.OtherCollider.AttachedRigidbody?.SceneObject ?? contact.OtherCollider.SceneObject;
            if (other.Layer == PlayfieldLayers.Ball && _touching.Add(other))
            {
                Touches++;
            }
        }

        protected internal override void OnContactEnd(Contact2D contact)
        {
            var other = contact.OtherCollider.AttachedRigidbody?.SceneObject ?? contact.OtherCollider.SceneObject;
            _touching.Remove(other);
        }
    }
}
