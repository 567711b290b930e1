/*
 * Feeds pointer and key events to a headless host and checks what the world's InputState reports
 * frame by frame. Events only queue up until StepFrame takes them in, so each check follows a
 * step, and the pressed and released flags last a single frame.
 */
using System.Numerics;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Input;

namespace Mergefall.Platform.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private InputState Input => _host.World.Input;

    /// <summary>
    /// Groups the three flags so that one assertion covers a whole frame, including the flags that
    /// must be off.
    /// </summary>
    private (bool Pressed, bool Held, bool Released) Pointer => (Input.PointerPressed, Input.PointerHeld, Input.PointerReleased);

    [Fact]
    public void APressIsSeenForOneFrameThenHeldThenReleased()
    {
        _host.PointerDown(new Vector2(10, 20));
        _host.StepFrame();
        Assert.Equal((true, true, false), Pointer);
        Assert.Equal(new Vector2(10, 20), Input.PointerPosition);

        _host.PointerMove(new Vector2(15, 20));
        _host.StepFrame();
        Assert.Equal((false, true, false), Pointer);
        // The delta is measured from the previous frame's position: 15 - 10 = 5.
        Assert.Equal(new Vector2(5, 0), Input.PointerDelta);

        _host.PointerUp(new Vector2(15, 20));
        _host.StepFrame();
        Assert.Equal((false, false, true), Pointer);
        // A frame without events is enough to clear the released flag.
        _host.StepFrame();
        Assert.Equal((false, false, false), Pointer);
    }

    [Fact]
    public void ATapFedBetweenTwoFramesIsNotLost()
    {
        _host.PointerDown(new Vector2(1, 1));
        _host.PointerUp(new Vector2(1, 1));
        _host.StepFrame();
        // The release is held back to the next frame. Applied at once, it would leave game code
        // that polls Held with no sign of the tap.
        Assert.Equal((true, true, false), Pointer);
        _host.StepFrame();
        Assert.Equal((false, false, true), Pointer);
    }

    [Fact]
    public void KeysHaveTheSameEdges()
    {
        _host.KeyDown(Key.Space);
        _host.StepFrame();
        Assert.Equal((true, true, false), (Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));
        _host.StepFrame();
        Assert.Equal((false, true, false), (Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));
        _host.KeyUp(Key.Space);
        _host.StepFrame();
        Assert.Equal((false, false, true), (Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));
    }
}
