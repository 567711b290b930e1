using System.Numerics;
using Mergefall.Game.Ads;
using Mergefall.Game.Playfield;
using Mergefall.Game.Remote;
using Mergefall.Game.Scenes;
using Mergefall.Game.Templates;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Tests.Scenes;

/// <summary>
/// The game scene at window shapes from a narrow phone to a wide desktop: the whole field is on screen, and the
/// interface lies where it belongs over the field (the money bar above the tray, nothing wider than the field).
/// </summary>
public sealed class ScreenFitTests : IDisposable
{
    private readonly GameFixture _game = new();

    public ScreenFitTests()
    {
        _game.EnterGameScene(frames: 1);
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(432, 936)]
    [InlineData(300, 900)]
    [InlineData(400, 700)]
    [InlineData(800, 600)]
    [InlineData(1000, 700)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void TheWholeFieldIsVisibleAndTheInterfaceLiesOverIt(int width, int height)
    {
        _game.World.Screen.Set(width, height);
        _game.Host.StepFrame();
        var field = FieldOnScreen();

        // Whole field on screen (pixels from the top left; 1 px of rounding allowed).
        Assert.InRange(field.XMin, -1f, width + 1f);
        Assert.InRange(field.XMax, -1f, width + 1f);
        Assert.InRange(field.YMin, -1f, height + 1f);
        Assert.InRange(field.YMax, -1f, height + 1f);

        // Fitted both ways: its view touches two opposite sides of the window, so it is as large as it can be (the
        // view keeps a margin beside the walls for the settings button and under the floor for the bottom row).
        Assert.True(field.Width >= width * 0.75f || field.Height >= height * 0.7f, $"field {field} is small in {width}x{height}");

        var bar = Element("MoneyBar").ScreenRect;
        var trayTop = ScreenPoint(new Vector3(0f, LevelTemplates.TrayTop, 0f)).Y;
        var gatePost = Object("GatePost");
        var postLeft = ScreenPoint(gatePost.Transform.Position - new Vector3(gatePost.Transform.LossyScale.X / 2f, 0f, 0f)).X;
        Assert.True(bar.XMin >= field.XMin && bar.XMax <= postLeft, $"money bar {bar} runs past the field or into the gate post at {postLeft}");
        Assert.True(bar.YMax <= trayTop, $"money bar {bar} covers the waiting balls on the tray at y {trayTop}");

        // The level pill lies between the tray's outer wall and the money bar.
        var level = Element("LevelBar").ScreenRect;
        var wall = Object("TrayWall").GetComponentInChildren<MeshRenderer>()!.Transform;
        var wallRight = ScreenPoint(wall.Position + new Vector3(wall.LossyScale.X / 2f, 0f, 0f)).X;
        Assert.True(level.XMin >= wallRight - 1f && level.XMax <= bar.XMin, $"level pill {level} runs into the tray wall at {wallRight} or the money bar");

        var pill = Element("Pill").ScreenRect;
        Assert.True(pill.Width < field.Width, $"play button {pill.Width} px wide, field {field.Width}");
    }

    [Fact]
    public void TheFieldStaysInTheSafeAreaAndTheInterfaceFollowsIt()
    {
        // A tall phone with a notch: 132 px at the top and 102 at the bottom are not safe (y counts from the bottom).
        _game.World.Screen.Set(1125, 2436, 458f, new Rect(0f, 102f, 1125f, 2436f - 132f - 102f));
        _game.Host.StepFrame();
        var field = FieldOnScreen();
        Assert.InRange(field.YMin, 132f - 1f, 2436f);
        Assert.InRange(field.YMax, 0f, 2436f - 102f + 1f);

        var bar = Element("MoneyBar").ScreenRect;
        Assert.True(bar.YMin >= 132f, $"money bar {bar} lies under the notch");
        var coinTarget = Object("MoneyTarget").Transform.Position;
        var icon = Element("CoinIcon").ScreenRect;
        Assert.True(icon.Contains(ScreenPoint(coinTarget)), $"coins fly to {ScreenPoint(coinTarget)}, the coin icon is at {icon}");
    }

    [Theory]
    [InlineData("phone", 540, 960, 0f, 0f)]
    [InlineData("small phone", 400, 700, 0f, 0f)]
    [InlineData("narrow", 300, 900, 0f, 0f)]
    [InlineData("desktop", 1280, 800, 0f, 0f)]
    [InlineData("full screen", 1920, 1080, 0f, 0f)]
    [InlineData("notch", 1125, 2436, 132f, 102f)]
    public void AtTheDeepestSinkTheTopCubeAndTheFloorLieAboveTheBottomRow(string shape, int width, int height, float notch, float homeBar)
    {
        _game.World.Screen.Set(width, height, null, new Rect(0f, homeBar, width, height - notch - homeBar));

        // One break short of a full cycle: the pipe's end and the floor on it are at their lowest.
        var column = _game.World.FindAll<DownCubesManager>().Single();
        for (var i = 0; i < LevelTemplates.CycleBoxNum - 1; i++)
        {
            column.downCubes[0].ReduceLevel(1_000_000);
            _game.Host.AdvanceGameSeconds(0.3f);
        }

        var floorBorder = Find(column.Transform.Root, "FloorBorder")!;
        Assert.Equal(LevelTemplates.DeepestFloorTop + BallTemplate.Radius, floorBorder.Position.Y, 3);

        var top = column.downCubes[0].Transform.Position;
        var half = CubeTemplates.CubeSize / 2f;
        var cubeTopLeft = ScreenPoint(top + new Vector3(-half.X, half.Y, 0f));
        var cubeBottomRight = ScreenPoint(top + new Vector3(half.X, -half.Y, 0f));
        var floor = ScreenPoint(floorBorder.Position);
        Assert.True(cubeTopLeft.X >= -1f && cubeBottomRight.X <= width + 1f, $"{shape}: top cube {cubeTopLeft}-{cubeBottomRight} runs off the sides");
        Assert.True(floor.Y < cubeBottomRight.Y, $"{shape}: the balls land at {floor.Y}, below the top cube's bottom {cubeBottomRight.Y}");

        // Screen y counts down from the top: everything of the top cube lies above the bottom row and the bar.
        foreach (var name in new[] { "UpgradeButtons", "FireRateBar" })
        {
            var element = Element(name).ScreenRect;
            Assert.True(cubeBottomRight.Y <= element.YMin + 1f, $"{shape}: the top cube's bottom {cubeBottomRight.Y} lies under {name} at {element}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 700)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheBannerStripRunsFromEdgeToEdgeAtTheBottom(int width, int height)
    {
        _game.World.Screen.Set(width, height);
        var strip = _game.World.FindFirst<BannerCanvas>(includeInactive: true)!.bannerArea!;
        strip.SceneObject.SetActive(true);
        _game.Host.StepFrame();

        var rect = strip.ScreenRect;
        Assert.True(rect.XMin <= 0f && rect.XMax >= width && rect.YMax >= height - 1f, $"the strip {rect} leaves the sides of the {width}x{height} window open");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(300, 900)]
    [InlineData(400, 700)]
    [InlineData(720, 960)]
    [InlineData(1280, 720)]
    public void TheCrossPromotionCardInViewCoversNoSlot(int width, int height)
    {
        _game.World.Screen.Set(width, height);
        var card = CrossPromoController.instance!.cardGO!;
        card.SceneObject.SetActive(true);
        card.AnchoredPosition = card.AnchoredPosition with { X = CrossPromoController.CardShownX };
        _game.Host.StepFrame();

        // The slots' touch areas, lower rows included: they come alive while the column has sunk.
        var rect = card.ScreenRect;
        var half = new Vector3(SlotTemplate.PointerBoxSize / 2f, SlotTemplate.PointerBoxSize / 2f, 0f);
        foreach (var slot in DragDropController.Instance!.Slots)
        {
            var a = ScreenPoint(slot.Transform.Position - half);
            var b = ScreenPoint(slot.Transform.Position + half);
            var area = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            Assert.False(rect.XMax > area.XMin && area.XMax > rect.XMin && rect.YMax > area.YMin && area.YMax > rect.YMin, $"the card {rect} covers the slot at {area} in {width}x{height}");
        }

        Assert.True(rect.Width > 0f && rect.XMin >= 0f, $"the card {rect} is not in view");
    }

    [Theory]
    [InlineData("FireRateBar")]
    [InlineData("LevelBar")]
    [InlineData("MoneyBar")]
    [InlineData("UpgradeButtons")]
    [InlineData("ActivateRewardedFireBallButton")]
    [InlineData("ActivateRewardedRainbowBallButton")]
    public void TheSettingsPanelIsDrawnOverTheScreensElements(string name)
    {
        // The interface draws its children in order: a later sibling lies over an earlier one.
        var panel = Element("SettingsPanel").Transform;
        var element = Element(name).Transform;
        Assert.Same(panel.Parent, element.Parent);
        var siblings = panel.Parent!.Children.ToList();
        Assert.True(siblings.IndexOf(element) < siblings.IndexOf(panel), $"{name} is drawn over the settings panel");
    }

    /// <summary>Bounds on the screen of the field's pieces: every shape of the level but the backdrop, from the gate post's top to the top cube's bottom at the deepest sink.</summary>
    private Rect FieldOnScreen()
    {
        var left = float.MaxValue;
        var right = float.MinValue;
        foreach (var r in _game.World.FindAll<MeshRenderer>())
        {
            if (IsUnder(r.Transform, "Backdrop"))
            {
                continue;
            }

            var p = r.Transform.Position;
            var half = MathF.Abs(r.Transform.LossyScale.X) / 2f;
            left = MathF.Min(left, p.X - half);
            right = MathF.Max(right, p.X + half);
        }

        var post = Object("GatePost").Transform;
        var top = post.Position.Y + (post.LossyScale.Y / 2f);
        var bottom = LevelTemplates.DeepestFloorTop - CubeTemplates.CubeSize.Y;
        var a = ScreenPoint(new Vector3(left, top, 0f));
        var b = ScreenPoint(new Vector3(right, bottom, 0f));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static bool IsUnder(Transform t, string name)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            if (p.SceneObject.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 ScreenPoint(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private SceneObject Object(string name) => FindByName(name);

    private SceneObject FindByName(string name)
    {
        foreach (var root in _game.World.Scenes.ActiveScene.GetRootObjects())
        {
            var found = Find(root.Transform, name);
            if (found != null)
            {
                return found.SceneObject;
            }
        }

        throw new InvalidOperationException($"no object \"{name}\"");
    }

    private static Transform? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name)
        {
            return t;
        }

        foreach (var child in t.Children)
        {
            var found = Find(child, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private RectTransform Element(string name) => FindByName(name).GetComponent<RectTransform>()!;
}
