/*
 * Sets the screen to the size and density of a small phone, a tall phone or a tablet, lets an
 * ObjectSizeSetter run, and reads back the position and scale it applied. Make gives each device
 * class different numbers, so a value from the wrong class shows at once. Other tests cover when
 * the size is applied, how a panel picks it up, and how a screen without a density is classed. The
 * screen must be set before the frame in which the setter runs.
 */
using System.Numerics;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Tests.Services;

/// <summary>Placement by device class: each class gets its own fields, at the start or after the delay.</summary>
public sealed class ObjectSizeSetterTests : IDisposable
{
    private readonly GameFixture _game = new();

    public ObjectSizeSetterTests() => GameSetup.Register(_game.World);

    public void Dispose() => _game.Dispose();

    private static ObjectSizeSetter Make(SceneObject obj, SizeSetterType type)
    {
        var setter = obj.AddComponent<ObjectSizeSetter>();
        setter.sizeSetterType = type;
        setter.lowPhonePos = new Vector3(10f, 20f, 1f);
        setter.highPhonePos = new Vector3(30f, 40f, 2f);
        setter.iPadPos = new Vector3(50f, 60f, 3f);
        setter.lowPhoneScale = new Vector3(1f);
        setter.highPhoneScale = new Vector3(0.9f);
        setter.iPadScale = new Vector3(0.8f);
        return setter;
    }

    /// <summary>
    /// The diagonal in inches is the pixel diagonal divided by the density. The tablet row gives
    /// 2560 / 264, about 9.7 inches, while the phones come to about 5.5 and 5.9. The two phones
    /// differ more clearly in shape: height to width is 1.78 for the small one and 2.17 for the
    /// tall one.
    /// </summary>
    [Theory]
    [InlineData("small phone", 1080, 1920, 401f, 10f, 20f, 1f, 1f)]
    [InlineData("tall phone", 1125, 2436, 458f, 30f, 40f, 2f, 0.9f)]
    [InlineData("tablet", 1536, 2048, 264f, 50f, 60f, 3f, 0.8f)]
    public void EachClassGetsItsOwnPositionAndScale(string device, int width, int height, float dpi, float x, float y, float z, float scale)
    {
        _ = device;
        _game.World.Screen.Set(width, height, dpi);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        _ = canvas.RectTransform;
        var rect = new SceneObject("ui", canvas.Transform).AddComponent<RectTransform>();
        Make(rect.SceneObject, SizeSetterType.UI);
        var world = Make(new SceneObject("world"), SizeSetterType.World);

        _game.Host.StepFrame();

        // A UI setter splits its vector: x and y become the anchored position and z the local
        // depth. A world setter uses the same vector whole as its position.
        Assert.Equal(new Vector2(x, y), rect.AnchoredPosition);
        Assert.Equal(new Vector3(scale), rect.Transform.LocalScale);
        Assert.Equal(z, rect.Transform.LocalPosition.Z);
        Assert.Equal(new Vector3(x, y, z), world.Transform.Position);
        Assert.Equal(new Vector3(scale), world.Transform.LocalScale);
    }

    /// <summary>
    /// The last number says when the scale must have changed: 0 by the first frame, 1 only after
    /// the delay, -1 not at all. The first row sets both flags and shows that the start does not
    /// wait for the delay.
    /// </summary>
    [Theory]
    [InlineData("at the start", true, true, 0)]
    [InlineData("after the delay of game time", false, true, 1)]
    [InlineData("never", false, false, -1)]
    public void TheSizeIsSetAtTheStartAfterTheDelayOrNever(string when, bool onStart, bool withDelay, int expectedAfter)
    {
        _ = when;
        _game.World.Screen.Set(1536, 2048, 264f);
        var setter = Make(new SceneObject("world"), SizeSetterType.World);
        setter.setOnStart = onStart;
        setter.setWithDelay = withDelay;
        setter.Delay = 1f;

        _game.Host.StepFrame();
        // Comparing two booleans also checks the negative: in the delayed and never rows the
        // tablet scale must not be there yet.
        Assert.Equal(expectedAfter == 0, setter.Transform.LocalScale == new Vector3(0.8f));

        // 70 frames are meant to carry game time past the delay of one second.
        _game.Host.StepFrames(70);
        Assert.Equal(expectedAfter >= 0, setter.Transform.LocalScale == new Vector3(0.8f));
    }

    [Fact]
    public void APanelPopsToTheSizeOfItsDeviceClass()
    {
        _game.World.Screen.Set(1536, 2048, 264f);
        var root = new SceneObject("root");
        // Kept inactive while it is put together, so that the panel and its setter come alive
        // together, with panelGO already assigned.
        root.SetActive(false);
        var panel = new SceneObject("panel", root.Transform);
        Make(panel, SizeSetterType.World);
        var pop = root.AddComponent<UIPanelBase>();
        pop.panelGO = panel;

        root.SetActive(true);

        // No frame has run since activation, so the setter must have applied the tablet scale
        // before the panel noted its default. If the panel noted it first, it would pop to the
        // unadjusted size.
        Assert.Equal(new Vector3(0.8f), pop.defaultPanelScale);
    }

    [Fact]
    public void AScreenGivenWithoutADpiIsAPhoneNotATablet()
    {
        var system = new SystemControlManager();
        Assert.False(system.IsIpad, "the headless default screen");

        _game.World.Screen.Set(540, 960);
        Assert.False(system.IsIpad, "a 540 x 960 screen");
        // 540 x 960 pixels have a diagonal of about 1101, so 5.5 inches means that a density near
        // 200 per inch is assumed when none is given.
        Assert.Equal(5.5f, system.DeviceDiagonalSizeInInches(), 0.01f);
    }
}
