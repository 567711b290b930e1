using System.Collections;
using System.Globalization;
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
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

    private static readonly WaitForSeconds CoinGap = new(0.1f);
    private static readonly WaitForSeconds AfterLast = new(1.5f);
    private static readonly WaitForSecondsRealtime CoinGapRealtime = new(0.1f);
    private static readonly WaitForSecondsRealtime AfterLastRealtime = new(1.5f);

    /// <summary>One coin template per currency that can fly.</summary>
    public CurrencyParticleStruct[] currencyParticles = [];

    /// <summary>Parent of the flying coins; made anew whenever the component is enabled.</summary>
    public SceneObject? moneyParentObject;

    /// <summary>The play field's camera, for start points that must be converted to the screen.</summary>
    public Camera? BattleCamera;

    /// <summary>
    /// Starts one coin flight of <paramref name="addCurrency"/> in <paramref name="currencyType"/>. With
    /// <paramref name="realTime"/> its waits run on real time too, so a flight under a frozen game (a panel that
    /// holds the time scale at 0 until the flight ends) still ends.
    /// </summary>
    public void StartCurrencyFly(CurrencyType currencyType, int addCurrency, Vector3 currencyStartPos, float scaleFactor, bool convertToUI, Action? onComplete, bool realTime = false) =>
        StartRoutine(Fly(currencyType, addCurrency, currencyStartPos, scaleFactor, convertToUI, onComplete, realTime));

    protected override void OnEnable() => moneyParentObject = new SceneObject(World, "MoneyParent", null);

    private IEnumerator Fly(CurrencyType type, int amount, Vector3 start, float scaleFactor, bool convertToUI, Action? onComplete, bool realTime)
    {
        var flight = new Flight(type, amount);
        if (amount == 0)
        {
            yield return null;
        }

        var target = ActionManager.GetCurrencyPlaceTR?.Invoke(type);
        Template? template = null;
        for (var i = 0; i < currencyParticles.Length; i++)
        {
            if (currencyParticles[i].currenyType == type)
            {
                template = currencyParticles[i].particlePrefab;
                break;
            }
        }

        if (template == null)
        {
            // The caller may hold the game until the flight ends: it must hear of the end.
            onComplete?.Invoke();
            yield break;
        }

        for (var k = 0; k < CoinCount; k++)
        {
            var coin = SceneObject.Instantiate(template, moneyParentObject?.Transform);
            coin.Name = k.ToString(CultureInfo.InvariantCulture);
            coin.Transform.Position = start;
            coin.Transform.LocalScale = new Vector3(0.7f * scaleFactor);
            var p = start;
            if (convertToUI)
            {
                p = ToCanvas(coin, start);
            }

            // A missing counter still books the money: the coin then lands where it started.
            var end = target != null && target.IsAlive ? target.Transform.Position : p;
            ReadOnlySpan<Vector3> path = [p, p + new Vector3(0.5f, -0.5f, 0f), ((p + end) * 0.5f) + new Vector3(0.5f, 0f, 0f), end];
            coin.Transform.ScaleTo(new Vector3(scaleFactor), 0.75f).SetUpdate(true);
            coin.Transform.RotateTo(Vector3.Zero, 0.75f).SetUpdate(true);
            var landed = coin;
            coin.Transform.PathTo(path, FlightTime, PathType.CatmullRom, resolution: 10)
                .SetEase(Ease.InOutSine)
                .SetUpdate(true)
                .OnComplete(() => flight.Land(landed));
            if (k < CoinCount - 1)
            {
                yield return realTime ? CoinGapRealtime : CoinGap;
            }
        }

        yield return realTime ? AfterLastRealtime : AfterLast;
        onComplete?.Invoke();
        yield return null;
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

    private sealed class Flight(CurrencyType type, int amount)
    {
        private bool _isCurrencyCollected;

        public void Land(SceneObject coin)
        {
            if (!_isCurrencyCollected)
            {
                _isCurrencyCollected = true;
                VexUtil.ChangeCurrency(type, amount);
            }

            ActionManager.PlayAudio?.Invoke(AudioType.CoinLand, true, null);

            SceneObject.Destroy(coin);
        }
    }
}
