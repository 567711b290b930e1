using Mergefall.Game.Ads;
using Mergefall.Game.Core;

namespace Mergefall.Game.Tests.Ads;

public sealed class BannerRefresherTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void EachLoadedBannerStartsAFreshCountToTheNextRefresh()
    {
        _game.EnterGameScene();
        var refresher = _game.World.FindFirst<BannerRefresher>();
        Assert.NotNull(refresher);
        var wait = refresher.bannerRefreshWaitTime;
        Assert.True(wait > 0);

        var requests = new List<float>();
        ActionManager.OnBannerRefreshRequested += () => requests.Add(_game.World.Clock.Time);
        _game.Host.AdvanceGameSeconds(wait * 3.5f);

        // Counted from its load, a cycle asks once, a second per count; the reload that answers takes a moment.
        Assert.Equal(3, requests.Count);
        for (var i = 1; i < requests.Count; i++)
        {
            Assert.InRange(requests[i] - requests[i - 1], wait, wait + 1f);
        }
    }
}
