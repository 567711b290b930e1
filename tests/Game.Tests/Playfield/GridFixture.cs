/*
 * Builds a headless world with the components the grid needs and counts the hub events it raises.
 * The constructor wires the scene while wake-up is deferred, then Build steps the first frame and
 * waits out the build delay; slots exist only after that. StartGame must follow before drags or
 * the bot can act on bricks. Tests then place bricks directly or drag them through pointer input.
 * The hub is static and shared, so it is cleared both when a fixture is created and when it is
 * disposed.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Game.Templates;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Storage;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>
/// A small game scene around the grid: camera, pools with the real slot and brick templates, a level, the saved
/// record's owner on its own data folder, and the grid's four components. Records the grid's hub events.
/// <see cref="Reload"/> opens a fresh world and hub reading the same save.
/// </summary>
internal sealed class GridFixture : IDisposable
{
    /// <summary>
    /// True for the fixture that made the folder. A reloaded one borrows it and must leave it on
    /// disk, because the first fixture still owns the save.
    /// </summary>
    private readonly bool _ownsFolder;

    public GridFixture(int width = 7, int height = 14, float floorY = -30f, int storedLevel = 1, PoolType brickType = PoolType.Brick)
        : this(null, width, height, floorY, storedLevel, brickType)
    {
    }

    private GridFixture(string? dataPath, int width, int height, float floorY, int storedLevel, PoolType brickType)
    {
        _ownsFolder = dataPath == null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "mergefall-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost();
        var world = World;
        // Folder and stored level are set before the scene is built, so that components wake up
        // with both already in place.
        world.GetSystem<DataFolder>().FolderPath = DataPath;
        PrefManager.SetLevel(storedLevel);
        // Has to come before the build: handlers from an earlier world would otherwise still be
        // called, and clearing later would drop those of this world.
        ActionManager.ClearActionManagerData();
        PlayfieldTemplates.Register(world);

        // Until EndBuild nothing wakes up, so the fields assigned after each AddComponent are in
        // place when Awake runs.
        world.BeginBuild();
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, 20f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.OrthographicSize = 13f;

        var pools = new SceneObject("PoolManager").AddComponent<PoolManager>();
        pools.pools.AddRange(PlayfieldTemplates.CreatePools(world));

        Data = new SceneObject("GameDataController").AddComponent<GameDataController>();
        Data.dataManager = new DataManager();

        var levelObject = new SceneObject("Level");
        Level = levelObject.AddComponent<LevelController>();
        Level.gridParent = new SceneObject("GridParent", levelObject.Transform);
        Level.FloorBorder = new SceneObject("FloorBorder", levelObject.Transform);
        // The default of -30 lies far below the lowest cell, at about -9, so no brick counts as
        // sunk unless a test raises the border.
        Level.FloorBorder.Transform.Position = new Vector3(0f, floorY, 0f);
        Level.gridWidth = width;
        Level.gridHeight = height;
        Level.edgePadding = 0.5f;
        Level.spacing = 0.2f;
        Level.brickType = brickType;

        Particles = new ParticleManager { particles = [world.Templates.Get(MergeParticleTemplate.Name)] };
        Particles.Initialize();
        ActionManager.ParticleManager = () => Particles;

        Grid = new SceneObject("GridCreator").AddComponent<GridCreator>();
        Drag = new SceneObject("DragDropController").AddComponent<DragDropController>();
        Drag.cam1 = Camera;
        PlayfieldTemplates.BuildDragSurface(Drag.Transform, Vector3.Zero);
        Bricks = new SceneObject("BrickManager").AddComponent<BrickManager>();
        Merger = new SceneObject("MergeController").AddComponent<MergeController>();
        world.EndBuild();

        // Subscribed after the build, so the counters start at zero and leave out anything raised
        // during wake-up.
        ActionManager.SlotListCreated += _ => SlotListsCreated++;
        ActionManager.OnSlotsUpdated += _ => SlotUpdates++;
        ActionManager.OnSlotDropAct += () => DropActs++;
        ActionManager.BrickGrabbed += () => Grabs++;
        ActionManager.MergeCompleted += level => MergeLevels.Add(level);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string DataPath { get; }

    public Camera Camera { get; }

    public GameDataController Data { get; }

    public ParticleManager Particles { get; }

    public LevelController Level { get; }

    public GridCreator Grid { get; }

    public DragDropController Drag { get; }

    public BrickManager Bricks { get; }

    public MergeController Merger { get; }

    /// <summary>
    /// The grid's own live list, empty until Build has run, and not a snapshot.
    /// </summary>
    public List<Slot> Slots => Grid.slots;

    public int SlotListsCreated { get; private set; }

    public int SlotUpdates { get; private set; }

    public int DropActs { get; private set; }

    public int Grabs { get; private set; }

    public List<int> MergeLevels { get; } = [];

    /// <summary>A fresh world on the same data folder: the game scene loaded again.</summary>
    public GridFixture Reload()
    {
        // Takes the border's present height and the level now in the preferences, so changes made
        // by a test carry over. The new constructor clears the hub, which also ends the counting
        // of this fixture; read its counters before reloading.
        return new GridFixture(DataPath, Level.gridWidth, Level.gridHeight, Level.FloorBorder!.Transform.Position.Y, PrefManager.GetLevel(), Level.brickType);
    }

    /// <summary>Runs the first frame (GameInit) and the build delay: the grid exists and is restored.</summary>
    public GridFixture Build()
    {
        Host.StepFrame();
        // The extra 0.05 s carries the clock safely past the delay, so that frame rounding cannot
        // leave the grid unbuilt.
        Host.AdvanceGameSeconds(GridCreator.BuildDelay + 0.05f);
        return this;
    }

    /// <summary>The player's first touch: the game runs from now on.</summary>
    public GridFixture StartGame()
    {
        GameManager.Instance.GameStart?.Invoke();
        return this;
    }

    /// <summary>Puts a fresh brick of the level into the slot, as the restore does.</summary>
    public Brick Place(int slotIndex, int level)
    {
        // Needs a built grid, as the slot index is looked up in its list. The brick gets its
        // border and level before it enters the slot. Nothing is announced here, so a test that
        // wants the brick saved must invoke OnSlotsUpdated itself.
        var brick = ActionManager.GetItemFromPool!(Level.brickType, Vector3.Zero, null)!.GetComponent<Brick>()!;
        brick.FloorBorder = Level.FloorBorder;
        brick.SetLevel(level);
        Slots[slotIndex].SetBrick(brick);
        return brick;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses at one point, drags there over several frames and releases, through the pointer input.</summary>
    public void DragPointer(Vector3 fromWorld, Vector3 toWorld, int moveFrames = 6)
    {
        var from = ScreenOf(fromWorld);
        var to = ScreenOf(toWorld);
        Host.PointerDown(from);
        Host.StepFrame();
        // Starts at 1 because the press already used a frame at the origin, and ends at exactly
        // the target. With 6 moves the pointer advances a sixth of the way per frame, and the
        // whole drag takes 8 frames.
        for (var i = 1; i <= moveFrames; i++)
        {
            Host.PointerMove(Vector2.Lerp(from, to, i / (float)moveFrames));
            Host.StepFrame();
        }

        Host.PointerUp(to);
        Host.StepFrame();
    }

    public void DragPointer(Slot from, Slot to, int moveFrames = 6) => DragPointer(from.Transform.Position, to.Transform.Position, moveFrames);

    /// <summary>
    /// One number per slot in list order, with 0 for an empty slot.
    /// </summary>
    public int[] Levels() => [.. Slots.Select(s => s.CurrentBrick?.Level ?? 0)];

    public void Dispose()
    {
        ActionManager.ClearActionManagerData();
        Host.Dispose();
        if (_ownsFolder && Directory.Exists(DataPath))
        {
            Directory.Delete(DataPath, recursive: true);
        }
    }
}
