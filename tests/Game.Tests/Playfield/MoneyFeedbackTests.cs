/*
 * Covers how money is shown and booked: the label, the rising reward text and coins that fly to a
 * counter. The flight tests share CoinFlights, which builds the component with its coin template
 * and target, and record the balance at each money change to see when and how often a flight
 * books. Coins start on game time but travel on real time, so several tests change or stop the
 * time scale to pull the two apart. The field fixture starts each test with its own data folder.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Game.Templates;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>The money label, the "+N" ghost text and the coin flight.</summary>
public sealed class MoneyFeedbackTests : IDisposable
{
    private readonly FieldFixture _field = new();

    public void Dispose() => _field.Dispose();

    [Fact]
    public void TheMoneyLabelShowsDollarZeroForNoMoneyAndFollowsEveryChange()
    {
        var label = _field.Build(() =>
        {
            var bar = new SceneObject("MoneyBar");
            bar.AddComponent<RectTransform>();
            // The text child is made before the controller is added, and wake-up waits for the end
            // of the build, so the label can be read right after it without a frame.
            var text = new SceneObject("Text", bar.Transform).AddComponent<Label>();
            bar.AddComponent<MoneyUIController>();
            return text;
        });
        Assert.Equal("$0", label.Text);

        VexUtil.ChangeCurrency(CurrencyType.Gold, 25);
        Assert.Equal("$25", label.Text);
        PrefManager.SetMoney(1500);
        Assert.Equal("$1500", label.Text);
        VexUtil.ChangeCurrency(CurrencyType.Gold, -1500);
        Assert.Equal("$0", label.Text);
    }

    [Fact]
    public void AGhostTextPopsInRisesByItsRangeAndGoesBackToItsPool()
    {
        var pools = _field.AddPools(PoolType.GhostText);
        _field.Host.StepFrame();
        var obj = ActionManager.GetItemFromPool!(PoolType.GhostText, Vector3.Zero, null)!;
        var ghost = obj.GetComponent<GhostText>()!;

        ghost.Pop("+12", new Vector3(1f, 2f, 0f), 3f);
        Assert.Equal("+12", ghost.text!.Text);
        Assert.Equal(0.8f, obj.Transform.LocalScale.X, 3);
        _field.Host.AdvanceGameSeconds(0.5f);
        Assert.True(obj.ActiveSelf);
        // The text starts at height 2 and rises by 3, so halfway through it must lie between the
        // two ends, and at 5 when it is finished.
        Assert.InRange(obj.Transform.Position.Y, 2.5f, 5f);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 3);

        // Brings the total to 1.1 s, by which time the text is switched off and back in the pool,
        // listed under the enum member's name.
        _field.Host.AdvanceGameSeconds(0.6f);
        Assert.False(obj.ActiveSelf);
        Assert.Contains(obj, pools.poolDictionary[nameof(PoolType.GhostText)]);
        Assert.Equal(5f, obj.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData("a break reward of 25", 25)]
    [InlineData("an empty flight", 0)]
    public void ACoinFlightShowsFiveCoinsAndBooksItsAmountOnceWhenTheFirstLands(string name, int amount)
    {
        _ = name;
        var money = CoinFlights();
        // Holds the balance after each change. Money starts at 0 here, so a single entry equal to
        // the amount means one booking; the empty flight still raises one change with balance 0.
        var changes = new List<int>();
        ActionManager.OnMoneyChanged += () => changes.Add(PrefManager.GetMoney());
        var completed = 0;

        money.StartCurrencyFly(CurrencyType.Gold, amount, Vector3.Zero, 1f, false, () => completed++);
        // At 0.45 s the five coins are out and none has landed, so nothing may be booked yet.
        _field.Host.AdvanceGameSeconds(0.45f);
        Assert.Equal(5, money.moneyParentObject!.Transform.ChildCount);
        Assert.Empty(changes);

        _field.Host.AdvanceGameSeconds(0.8f);
        Assert.Equal([amount], changes);
        // Runs on to 2.75 s so the other four coins land too, which must add no further booking.
        _field.Host.AdvanceGameSeconds(1.5f);
        Assert.Equal([amount], changes);
        Assert.Equal(1, completed);
        Assert.Equal(0, money.moneyParentObject.Transform.ChildCount);
    }

    [Fact]
    public void AtTimeScaleZeroNoFurtherCoinsStartButTheFlyingOnesLandAndBook()
    {
        var money = CoinFlights();
        var before = _field.Money;

        money.StartCurrencyFly(CurrencyType.Gold, 25, Vector3.Zero, 1f, false, null);
        // Stops early in the launch, when one or two of the five coins have started.
        _field.Host.AdvanceGameSeconds(0.15f);
        var flying = money.moneyParentObject!.Transform.ChildCount;
        // Game time stands still while real time runs: the coins in the air finish, but no further
        // one is launched.
        _field.Host.AdvanceRealSecondsPaused(1.5f);

        Assert.Equal(before + 25, _field.Money);
        Assert.Equal(0, money.moneyParentObject.Transform.ChildCount);
        Assert.InRange(flying, 1, 2);
        // With game time running again the flight can go on, yet its amount must not be booked a
        // second time.
        _field.Host.AdvanceGameSeconds(2f);
        Assert.Equal(before + 25, _field.Money);
    }

    [Fact]
    public void LandedCoinsFlyAgainAsNewCopiesAndEachFlightBooksOnceEvenWhenItEndsBeforeItsCoinsLand()
    {
        var money = CoinFlights();
        var changes = new List<int>();
        ActionManager.OnMoneyChanged += () => changes.Add(PrefManager.GetMoney());
        var before = _field.Money;
        // A plain copy of the coin template, kept as the yardstick for the rotation and layer of a
        // reused coin.
        var fresh = _field.World.Templates.Instantiate(_field.World.Templates.Get(FeedbackTemplates.Coin));
        // Collects distinct coin objects; a reused coin is already in the set, so the count grows
        // only when a new copy is made.
        var seen = new HashSet<SceneObject>();

        // At three times the speed a flight ends (1.9 game s) before its coins, on real time, have landed; the
        // next flight starts while they are still in the air.
        _field.World.Clock.TimeScale = 3f;
        money.StartCurrencyFly(CurrencyType.Gold, 10, Vector3.Zero, 1f, false, null);
        // 2.05 game seconds at triple speed are about 0.68 real seconds, just past the flight's
        // end at 1.9 but too short for its last coins to land.
        Run(2.05f / 3f);
        Assert.NotEmpty(Coins(money));
        money.StartCurrencyFly(CurrencyType.Gold, 20, Vector3.Zero, 1f, true, null);
        Run(3f);
        // The second flight starts before the first has emptied, and still each amount is booked
        // once: 10, then 20 on top.
        Assert.Equal([before + 10, before + 30], changes);
        Assert.Empty(Coins(money));

        // Every coin of a later flight is one that landed before, placed as a new copy would be.
        _field.World.Clock.TimeScale = 1f;
        var known = seen.Count;
        money.StartCurrencyFly(CurrencyType.Gold, 5, new Vector3(1f, 2f, 0f), 1f, false, null);
        // Read before any frame is stepped, so this also shows that the first coin starts inside
        // the call.
        var coin = Assert.Single(Coins(money));
        Assert.Equal((fresh.Transform.LocalRotation, fresh.Layer, "0", true), (coin.Transform.LocalRotation, coin.Layer, coin.Name, coin.ActiveInHierarchy));
        Assert.Equal(new Vector3(1f, 2f, 0f), coin.Transform.Position);
        Run(2.5f);
        // No object beyond the known ones turned up, so the third flight was served by coins that
        // had landed.
        Assert.Equal(known, seen.Count);
        Assert.Equal([before + 10, before + 30, before + 35], changes);

        void Run(float realSeconds)
        {
            // Measured on unscaled time because coins travel on it. Sampling after every frame
            // catches coins that start and land within one run.
            var end = _field.World.Clock.UnscaledTime + realSeconds;
            while (_field.World.Clock.UnscaledTime < end)
            {
                _field.Host.StepFrame();
                seen.UnionWith(Coins(money));
            }
        }
    }

    [Fact]
    public void TheFirstCoinNeededMakesTheCoinsAheadAndOnlyFlightsBeyondThemMakeMore()
    {
        var money = CoinFlights();
        var holder = money.Transform;
        // Whole-number division plus one gives the first count of flights that outruns the coins
        // made ahead. With 20 ahead and 5 a flight, for example, that would be 5 flights needing
        // 25 coins.
        var flights = (MoneyParticle.CoinsAhead / MoneyParticle.CoinCount) + 1;
        var seen = new HashSet<SceneObject>();
        for (var i = 0; i < flights; i++)
        {
            money.StartCurrencyFly(CurrencyType.Gold, 1, Vector3.Zero, 1f, false, null);
        }

        Assert.Equal(flights, Coins(money).Count);
        // The first child of the component holds the waiting coins, and each flight has taken one
        // from it so far.
        Assert.Equal(MoneyParticle.CoinsAhead - flights, holder.GetChild(0).ChildCount);
        for (var f = 0; f < 60; f++)
        {
            _field.Host.StepFrame();
            seen.UnionWith(Coins(money));
        }

        // One flight's worth of extra coins is made and no more. The total also relies on the
        // flights overlapping, since a coin that landed and flew again would be counted once.
        Assert.Equal(MoneyParticle.CoinsAhead + MoneyParticle.CoinCount, seen.Count);
    }

    private static List<SceneObject> Coins(MoneyParticle money)
    {
        // Coins in the air are children of this object and leave it on landing, so its child count
        // is the number still flying.
        var parent = money.moneyParentObject!.Transform;
        var coins = new List<SceneObject>();
        for (var i = 0; i < parent.ChildCount; i++)
        {
            coins.Add(parent.GetChild(i).SceneObject);
        }

        return coins;
    }

    /// <summary>
    /// Both lists are filled before wake-up, and Gold has an entry in each: the coin template to
    /// copy and a counter marker at height 10.
    /// </summary>
    private MoneyParticle CoinFlights() => _field.Build(() =>
    {
        var m = new SceneObject("MoneyParticle").AddComponent<MoneyParticle>();
        m.currencyParticles = [new CurrencyParticleStruct { currenyType = CurrencyType.Gold, particlePrefab = _field.World.Templates.Get(FeedbackTemplates.Coin) }];
        var status = new SceneObject("Status").AddComponent<StatusBarFieldsController>();
        status.statusBarFields = [new StatusBarField { currencyType = CurrencyType.Gold, fieldTR = _field.Marker("Counter", new Vector3(0f, 10f, 0f)) }];
        return m;
    });
}
