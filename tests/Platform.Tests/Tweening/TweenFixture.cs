using Mergefall.Platform.Hosting;

namespace Mergefall.Platform.Tests.Tweening;

/// <summary>An isolated world stepped in frames of 1/16 s (exact in binary, under the delta cap).</summary>
public abstract class TweenFixture : IDisposable
{
    protected const float Frame = 1f / 16f;

    protected TweenFixture() => Host = new HeadlessHost(frameDelta: Frame);

    protected HeadlessHost Host { get; }

    protected World World => Host.World;

    protected void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>Steps whole frames covering <paramref name="seconds"/> of game time.</summary>
    protected void Seconds(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Frame));

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
