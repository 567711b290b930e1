using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.Tweening;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Playfield;

/// <summary>
/// Coin flights: five coins fly from a point of the field to the currency's counter on the screen, and the
/// money is booked when the first one lands (once per flight).
/// </summary>
public class MoneyParticle : Singleton<MoneyParticle>
{
    /// <summary>Coins per flight.</summary>
    public const int CoinCount = 5;

    /// <summary>Seconds a coin takes to the counter.</summary>
    public const float FlightTime = 1f;

    /// <summary>
    /// Coins of a currency made at once, inactive, the first time one of it is needed and none waits: about as many
    /// as are in the air in busy play, so later flights make none.
    /// </summary>
    public const int CoinsAhead = 40;

    /// <summary>Seconds between two coins of a flight.</summary>
    public const float CoinGap = 0.1f;

    /// <summary>Seconds from the last coin's start to the end of the flight (its completion call).</summary>
    public const float AfterLast = 1.5f;

    // Flights under way, in start order, and finished ones to use again; coins that landed wait, inactive, under
    // a holder of their own. A flight goes back only when its last coin has landed too, since a coin may land
    // after its flight's end under a fast time scale.
    private readonly List<Flight> _flights = [];
    private readonly Stack<Flight> _freeFlights = new();
    private readonly List<Coin> _freeCoins = [];
    private readonly List<Template> _madeAhead = [];
    private SceneObject? _coinHolder;

    /// <summary>One coin template per currency that can fly.</summary>
    public CurrencyParticleStruct[] currencyParticles = [];

    /// <summary>Parent of the flying coins; made anew whenever the component is enabled.</summary>
    public SceneObject? moneyParentObject;

    /// <summary>The play field's camera, for start points that must be converted to the screen.</summary>
    public Camera? BattleCamera;

    /// <summary>
    /// Starts one coin flight of <paramref name="addCurrency"/> in <paramref name="currencyType"/>. With
    /// <paramref name="realTime"/> its waits run on real time too, so a flight under a frozen game (a panel that
    /// holds the time scale at 0 until the flight ends) still ends. The first coin starts at once; the flight
    /// and its coins are reused from earlier flights, so a flight makes no garbage once they exist.
    /// </summary>
    public void StartCurrencyFly(CurrencyType currencyType, int addCurrency, Vector3 currencyStartPos, float scaleFactor, bool convertToUI, Action? onComplete, bool realTime = false)
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Debug.LogError($"Routine couldn't be started because \"{SceneObject.Name}\" is inactive.");
            return;
        }

        var flight = _freeFlights.TryPop(out var free) ? free : new Flight();
        flight.Begin(currencyType, addCurrency, currencyStartPos, scaleFactor, convertToUI, onComplete, realTime);
        _flights.Add(flight);
        Advance(flight);
    }

    protected override void OnEnable() => moneyParentObject = new SceneObject(World, "MoneyParent", null);

    // Flights stop with the object, as routines do; their coins still land.
    protected override void OnDisable()
    {
        foreach (var flight in _flights)
        {
            flight.Stopped = true;
        }

        _flights.Clear();
    }

    // Before the tweens of the frame, as a routine's step: a coin started here moves in this frame already.
    protected override void Update()
    {
        var frame = World.Clock.FrameCount;
        for (var i = 0; i < _flights.Count; i++)
        {
            var flight = _flights[i];
            if (flight.YieldFrame < frame && flight.Ready(World.Clock))
            {
                Advance(flight);
            }
        }

        for (var i = _flights.Count - 1; i >= 0; i--)
        {
            if (_flights[i].Stopped)
            {
                Release(_flights[i]);
                _flights.RemoveAt(i);
            }
        }
    }

    // One step of a flight, up to its next wait: the first coins after the start (a frame later for an empty
    // flight), a coin each gap, the completion call after the last one, and the end a frame after that.
    private void Advance(Flight f)
    {
        try
        {
            switch (f.Stage)
            {
                case Stage.Start when f.Amount == 0:
                    f.Stage = Stage.Coins;
                    f.WaitFrame(World.Clock);
                    return;
                case Stage.Start:
                case Stage.Coins when f.NextCoin == 0:
                    f.Stage = Stage.Coins;
                    if (!Prepare(f))
                    {
                        f.OnComplete?.Invoke();
                        f.Stopped = true;
                        return;
                    }

                    break;
                case Stage.Ending:
                    f.OnComplete?.Invoke();
                    f.Stage = Stage.Ended;
                    f.WaitFrame(World.Clock);
                    return;
                case Stage.Ended:
                    f.Stopped = true;
                    return;
            }

            Launch(f, f.NextCoin++);
            if (f.NextCoin < CoinCount)
            {
                f.WaitSeconds(World.Clock, CoinGap);
            }
            else
            {
                f.Stage = Stage.Ending;
                f.WaitSeconds(World.Clock, AfterLast);
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            f.Stopped = true;
        }
    }

    // The counter the coins fly to and the currency's template, looked up when the first coin goes.
    private bool Prepare(Flight f)
    {
        f.Target = ActionManager.GetCurrencyPlaceTR?.Invoke(f.Type);
        f.Template = null;
        for (var i = 0; i < currencyParticles.Length; i++)
        {
            if (currencyParticles[i].currenyType == f.Type)
            {
                f.Template = currencyParticles[i].particlePrefab;
                break;
            }
        }

        // The caller may hold the game until the flight ends: it must hear of the end.
        return f.Template != null;
    }

    private void Launch(Flight f, int k)
    {
        var coin = TakeCoin(f.Template!);
        var obj = coin.Object;
        coin.Flight = f;
        f.Flying++;
        obj.Name = NumberText.Plain(k);
        obj.Transform.Position = f.Start;
        obj.Transform.LocalScale = new Vector3(0.7f * f.Scale);
        var p = f.Start;
        if (f.ConvertToUI)
        {
            p = ToCanvas(obj, f.Start);
        }

        // A missing counter still books the money: the coin then lands where it started.
        var end = f.Target != null && f.Target.IsAlive ? f.Target.Transform.Position : p;
        ReadOnlySpan<Vector3> path = [p, p + new Vector3(0.5f, -0.5f, 0f), ((p + end) * 0.5f) + new Vector3(0.5f, 0f, 0f), end];
        obj.Transform.ScaleTo(new Vector3(f.Scale), 0.75f).SetUpdate(true);
        obj.Transform.RotateTo(Vector3.Zero, 0.75f).SetUpdate(true);
        obj.Transform.PathTo(path, FlightTime, PathType.CatmullRom, resolution: 10)
            .SetEase(Ease.InOutSine)
            .SetUpdate(true)
            .OnComplete(coin.Landed);
    }

    // A landed coin of the template, placed as a new copy would be (under the coins' parent, in the template's
    // own rotation and layer), or a new copy when none waits.
    private Coin TakeCoin(Template template)
    {
        var parent = moneyParentObject?.Transform;
        for (var i = _freeCoins.Count - 1; i >= 0; i--)
        {
            var coin = _freeCoins[i];
            if (!coin.Object.IsAlive)
            {
                _freeCoins.RemoveAt(i);
                continue;
            }

            if (coin.Template != template)
            {
                continue;
            }

            _freeCoins.RemoveAt(i);
            var t = coin.Object.Transform;
            t.SetParent(parent, worldPositionStays: false);
            t.LocalRotation = coin.Rotation;
            coin.Object.Layer = coin.Layer;
            coin.Object.SetActive(true);
            return coin;
        }

        if (!_madeAhead.Contains(template))
        {
            _madeAhead.Add(template);
            MakeAhead(template);
            return TakeCoin(template);
        }

        var made = SceneObject.Instantiate(template, parent);
        return new Coin(this, made, template);
    }

    // Copies as a new coin is made, put away as landed coins are.
    private void MakeAhead(Template template)
    {
        _coinHolder ??= MakeCoinHolder();
        var parent = moneyParentObject?.Transform;
        for (var i = 0; i < CoinsAhead; i++)
        {
            var coin = new Coin(this, SceneObject.Instantiate(template, parent), template);
            coin.Object.SetActive(false);
            coin.Object.Transform.SetParent(_coinHolder.Transform, worldPositionStays: false);
            _freeCoins.Add(coin);
        }
    }

    private void Land(Coin coin)
    {
        var f = coin.Flight;
        coin.Flight = null;
        if (f != null)
        {
            if (!f.Collected)
            {
                f.Collected = true;
                VexUtil.ChangeCurrency(f.Type, f.Amount);
            }

            f.Flying--;
            if (f.Stopped && !_flights.Contains(f))
            {
                Release(f);
            }
        }

        ActionManager.PlayAudio?.Invoke(AudioType.CoinLand, true, null);

        if (IsDestroyed)
        {
            SceneObject.Destroy(coin.Object);
            return;
        }

        _coinHolder ??= MakeCoinHolder();
        coin.Object.SetActive(false);
        coin.Object.Transform.SetParent(_coinHolder.Transform, worldPositionStays: false);
        _freeCoins.Add(coin);
    }

    private SceneObject MakeCoinHolder()
    {
        var holder = new SceneObject(World, "LandedCoins", Transform);
        holder.SetActive(false);
        return holder;
    }

    // A flight is used again once it has ended and none of its coins is still in the air.
    private void Release(Flight f)
    {
        if (f.Flying == 0 && !f.Released)
        {
            f.Released = true;
            f.OnComplete = null;
            f.Target = null;
            f.Template = null;
            _freeFlights.Push(f);
        }
    }

    // Puts the coin on the screen canvas where the start point shows on the screen.
    private Vector3 ToCanvas(SceneObject coin, Vector3 start)
    {
        var canvas = World.FindFirst<Canvas>();
        var screenCamera = ObjectManager.Instance?.OrthoCamera;
        if (canvas == null || BattleCamera == null || screenCamera == null)
        {
            return start;
        }

        var screen = BattleCamera.WorldToScreenPoint(start);
        var mapped = screenCamera.ScreenToWorldPoint(screen);
        coin.Transform.SetParent(canvas.Transform, worldPositionStays: true);
        coin.Layer = World.Layers.NameToLayer("UI");
        coin.Transform.Position = mapped;
        return mapped;
    }

    private enum Stage
    {
        Start,
        Coins,
        Ending,
        Ended,
    }

    private sealed class Flight
    {
        public CurrencyType Type;
        public int Amount;
        public Vector3 Start;
        public float Scale;
        public bool ConvertToUI;
        public Action? OnComplete;
        public bool RealTime;
        public SceneObject? Target;
        public Template? Template;
        public Stage Stage;
        public int NextCoin;
        public int Flying;
        public bool Collected;
        public bool Stopped;
        public bool Released;
        public int YieldFrame;
        private bool _waitsForTime;
        private bool _unscaled;
        private float _resumeAt;

        public void Begin(CurrencyType type, int amount, Vector3 start, float scale, bool convertToUI, Action? onComplete, bool realTime)
        {
            (Type, Amount, Start, Scale, ConvertToUI, OnComplete, RealTime) = (type, amount, start, scale, convertToUI, onComplete, realTime);
            Stage = Stage.Start;
            NextCoin = 0;
            Collected = false;
            Stopped = false;
            Released = false;
            Target = null;
            Template = null;
            YieldFrame = -1;
        }

        public void WaitFrame(Clock clock)
        {
            YieldFrame = clock.FrameCount;
            _waitsForTime = false;
        }

        // Game seconds, or real seconds for a flight on real time, as the routine's waits counted them.
        public void WaitSeconds(Clock clock, float seconds)
        {
            YieldFrame = clock.FrameCount;
            _waitsForTime = true;
            _unscaled = RealTime;
            _resumeAt = (RealTime ? clock.UnscaledTime : clock.Time) + seconds;
        }

        public bool Ready(Clock clock) =>
            !_waitsForTime || (_unscaled ? clock.UnscaledTime : clock.Time) >= _resumeAt;
    }

    // A coin and its landing call, made once per coin, with the flight it currently flies for.
    private sealed class Coin
    {
        public Coin(MoneyParticle owner, SceneObject obj, Template template)
        {
            Object = obj;
            Template = template;
            Rotation = obj.Transform.LocalRotation;
            Layer = obj.Layer;
            Landed = () => owner.Land(this);
        }

        public SceneObject Object { get; }

        public Template Template { get; }

        public Quaternion Rotation { get; }

        public int Layer { get; }

        public Action Landed { get; }

        public Flight? Flight { get; set; }
    }
}
