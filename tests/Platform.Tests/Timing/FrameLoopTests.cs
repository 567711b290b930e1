/*
 * Drives a world with chosen frame lengths and checks when it reports running slowly. Each case
 * runs a normal frame, the frame under test and another normal frame, so the flag must both rise
 * and clear again.
 */
namespace Mergefall.Platform.Tests.Timing;

public sealed class FrameLoopTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("a normal frame", 1f / 60f, 1f, false)]
    [InlineData("a frame at the cap", 0.1f, 1f, false)]
    [InlineData("a stall past the cap", 0.5f, 1f, true)]
    [InlineData("a stall while game time stands still", 0.5f, 0f, true)]
    [InlineData("more steps than a frame runs at double speed", 0.08f, 2f, true)]
    [InlineData("a short frame at double speed", 1f / 60f, 2f, false)]
    public void RunningSlowlyIsJudgedOnTheRealFrameTime(string frame, float realDelta, float timeScale, bool slow)
    {
        _world.Clock.TimeScale = timeScale;
        _world.Frame(1f / 60f);

        _world.Frame(realDelta);

        Assert.True(slow == _world.IsRunningSlowly, frame);
        _world.Frame(1f / 60f);
        Assert.False(_world.IsRunningSlowly, "the frame after " + frame);
    }
}
