/*
 * Exercises AssetLibrary on JSON files written to a temporary content root. A test writes the
 * files it needs, loads them by a path without extension, and checks the values, the shared
 * identity of the instances and the log. The nested asset classes are the shapes to load: a plain
 * one, a base with a derived type, one that refers to its own type, and one that can refuse its
 * values. Loads of the same path share an instance within a library, so a test that wants fresh
 * values asks for a copy.
 */
using Mergefall.Platform.Assets;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Assets;

public sealed class AssetLibraryTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly HeadlessHost _host = new();
    private readonly AssetLibrary _library;

    public AssetLibraryTests()
    {
        _library = _host.World.GetSystem<AssetLibrary>();
        _library.ContentRoot = _content.Path;
    }

    public void Dispose()
    {
        // The host goes first, so the world that reads the folder is gone before the folder is
        // deleted.
        _host.Dispose();
        _content.Dispose();
    }

    public sealed class LevelAsset : Asset
    {
        public int number;
        public List<int> bricks = [];
    }

    public class ManagerAsset : Asset
    {
        public string title = "";
    }

    /// <summary>
    /// In JSON the last two fields are written as names, a template's registered name and an asset
    /// path, and the library turns them into references.
    /// </summary>
    public sealed class BallManagerAsset : ManagerAsset
    {
        public int balls;
        public Template? ballTemplate;
        public LevelAsset? firstLevel;
    }

    public sealed class PriceAsset : Asset
    {
        public int price;
        public PriceAsset? other;
    }

    public sealed class CheckedAsset : Asset
    {
        public int perCycle = 1;

        /// <summary>
        /// Returning null accepts the asset; a message refuses it, and that message ends up in the
        /// error log.
        /// </summary>
        protected override string? OnLoaded() => perCycle > 0 ? null : "perCycle must be at least 1";
    }

    [Fact]
    public void AnAssetThatRefusesItsValuesLoadsAsNoneWithAnError()
    {
        // The unique folder name appears in the logged paths, so the capture can filter out lines
        // from other tests.
        var unique = "Checked" + Guid.NewGuid().ToString("N");
        _content.Write(unique + "/Good.json", "{\"perCycle\":3}");
        _content.Write(unique + "/Bad.json", "{\"perCycle\":0}");
        using var log = new LogCapture(unique);

        Assert.Equal(3, _library.Load<CheckedAsset>(unique + "/Good")!.perCycle);
        Assert.Null(_library.Load<CheckedAsset>(unique + "/Bad"));
        // Asked a second time to show that a refused asset is not handed out from a cache. LoadAll
        // then leaves it out and still returns the good one.
        Assert.Null(_library.Load<CheckedAsset>(unique + "/Bad"));
        Assert.Single(_library.LoadAll<CheckedAsset>(unique));
        Assert.True(log.Has(LogLevel.Error, "perCycle must be at least 1"));
    }

    [Fact]
    public void LoadsByPathAndSharesOneInstance()
    {
        // The key "unknown" has no field in LevelAsset and must be ignored without failing the
        // load.
        _content.Write("Levels/Level 3.json", "{\"number\":3,\"bricks\":[1,2],\"unknown\":true}");

        var level = _library.Load<LevelAsset>("Levels/Level 3");

        Assert.NotNull(level);
        Assert.Equal(3, level.number);
        Assert.Equal([1, 2], level.bricks);
        Assert.Equal("Level 3", level.Name);
        Assert.Equal("Levels/Level 3", level.Path);
        Assert.Same(level, _library.Load<LevelAsset>("Levels/Level 3"));
        // Paths are matched without regard to case, so another spelling finds the same instance
        // instead of loading a second one.
        Assert.Same(level, _library.Load<LevelAsset>("levels/level 3"));
    }

    [Fact]
    public void ACopyIsANewInstanceThatNobodyElseChanges()
    {
        _content.Write("Levels/Level 1.json", "{\"number\":1}");
        var shared = _library.Load<LevelAsset>("Levels/Level 1")!;
        // Changing the shared instance shows where a copy comes from: it has the file's 1, not the
        // 99 in memory, and the shared instance stays in the library.
        shared.number = 99;

        var copy = _library.LoadCopy<LevelAsset>("Levels/Level 1")!;

        Assert.NotSame(shared, copy);
        Assert.Equal(1, copy.number);
        Assert.Same(shared, _library.Load<LevelAsset>("Levels/Level 1"));
    }

    [Fact]
    public void AFolderOfMixedTypesGivesThoseOfTheTypeAskedFor()
    {
        _content.Write("ScriptableManagers/Ball.json", "{\"$type\":\"BallManagerAsset\",\"title\":\"balls\",\"balls\":4}");
        _content.Write("ScriptableManagers/Base.json", "{\"$type\":\"ManagerAsset\",\"title\":\"base\"}");
        _content.Write("ScriptableManagers/Price.json", "{\"$type\":\"PriceAsset\",\"price\":10}");
        // This file gives the full type name where the others use the short one; both must
        // resolve. It also lies in a subfolder, so LoadAll has to search below the folder it is
        // given.
        _content.Write("ScriptableManagers/Deeper/Another.json", "{\"$type\":\"" + typeof(PriceAsset).FullName + "\",\"price\":20}");
        _content.Write("ScriptableManagers/notes.txt", "not an asset");

        var managers = _library.LoadAll<ManagerAsset>("ScriptableManagers");
        var prices = _library.LoadAll<PriceAsset>("ScriptableManagers");

        // Asking for the base type also returns the derived one. Results come in path order: Ball
        // before Base, and Deeper/Another before Price, which is why the prices read 20, 10.
        Assert.Equal(["balls", "base"], managers.Select(m => m.title));
        Assert.IsType<BallManagerAsset>(managers[0]);
        Assert.Equal(4, ((BallManagerAsset)managers[0]).balls);
        Assert.Equal([20, 10], prices.Select(p => p.price));
        Assert.Equal("ScriptableManagers/Deeper/Another", prices[0].Path);
        Assert.Same(managers[0], _library.Load<ManagerAsset>("ScriptableManagers/Ball"));
        Assert.Empty(_library.LoadAll<LevelAsset>("ScriptableManagers"));
    }

    [Fact]
    public void MissingOrMistypedAssetsGiveNullAndALogLine()
    {
        var unique = "Nowhere" + Guid.NewGuid().ToString("N");
        _content.Write(unique + "/Price.json", "{\"$type\":\"PriceAsset\"}");
        // Cut off after the colon, so parsing fails. That is logged as an error, while a missing
        // file, a wrong type or a path outside the root is a warning.
        _content.Write(unique + "/Broken.json", "{\"price\":");
        using var log = new LogCapture(unique);

        Assert.Null(_library.Load<LevelAsset>(unique + "/Missing"));
        Assert.Null(_library.Load<LevelAsset>(unique + "/Price"));
        Assert.Null(_library.Load<PriceAsset>(unique + "/Broken"));
        Assert.Empty(_library.LoadAll<LevelAsset>(unique + "/NoFolder"));
        // A path that climbs out of the content root is refused. It still contains the unique
        // name, so its log line passes the capture's filter.
        Assert.Null(_library.Load<PriceAsset>("../" + unique));

        Assert.True(log.Has(LogLevel.Warning, unique + "/Missing\" not found"));
        Assert.True(log.Has(LogLevel.Warning, "not a LevelAsset"));
        Assert.True(log.Has(LogLevel.Error, "is not valid JSON"));
        Assert.True(log.Has(LogLevel.Warning, "NoFolder\" not found"));
        Assert.True(log.Has(LogLevel.Warning, "may not leave the content root"));
    }

    [Fact]
    public void NamesOfTemplatesAndAssetsAreResolved()
    {
        var ball = _host.World.Templates.Register("Ball", () => new SceneObject("Ball"));
        _content.Write("Levels/Level 1.json", "{\"number\":1}");
        _content.Write("Managers/Balls.json",
            "{\"$type\":\"BallManagerAsset\",\"ballTemplate\":\"Ball\",\"firstLevel\":\"Levels/Level 1\"}");
        // Neither an unregistered template name nor an empty asset path stops the load; the fields
        // stay null and the manager itself is returned.
        _content.Write("Managers/NoTemplate.json", "{\"$type\":\"BallManagerAsset\",\"ballTemplate\":\"Nope\",\"firstLevel\":\"\"}");

        var manager = _library.Load<BallManagerAsset>("Managers/Balls")!;
        var empty = _library.Load<BallManagerAsset>("Managers/NoTemplate")!;

        Assert.Same(ball, manager.ballTemplate);
        Assert.Same(_library.Load<LevelAsset>("Levels/Level 1"), manager.firstLevel);
        Assert.Null(empty.ballTemplate);
        Assert.Null(empty.firstLevel);
        // Writing the manager back gives the names again and not the contents of what they refer
        // to, so a loaded asset can make the round trip.
        Assert.Contains("\"ballTemplate\":\"Ball\",\"firstLevel\":\"Levels/Level 1\"", Platform.Storage.JsonRecord.ToJson(manager));
    }

    [Fact]
    public void AssetsThatNameEachOtherResolveToEachOther()
    {
        _content.Write("Prices/A.json", "{\"price\":1,\"other\":\"Prices/B\"}");
        _content.Write("Prices/B.json", "{\"price\":2,\"other\":\"Prices/A\"}");

        var a = _library.Load<PriceAsset>("Prices/A")!;

        Assert.Equal(2, a.other!.price);
        // The cycle closes on the very instance that was asked for. Loading A anew for B's
        // reference would give a second A, or never end.
        Assert.Same(a, a.other.other);
    }

    [Fact]
    public void TheFacadeUsesTheCurrentWorldsLibrary()
    {
        _content.Write("Levels/Level 2.json", "{\"number\":2}");
        // The same instance by both routes shows that the facade goes to this world's library and
        // keeps no cache of its own.
        Assert.Same(_library.Load<LevelAsset>("Levels/Level 2"), Platform.Assets.Assets.Load<LevelAsset>("Levels/Level 2"));
        Assert.Single(Platform.Assets.Assets.LoadAll<LevelAsset>("Levels"));
        Assert.NotSame(_library.Load<LevelAsset>("Levels/Level 2"), Platform.Assets.Assets.LoadCopy<LevelAsset>("Levels/Level 2"));
    }
}
