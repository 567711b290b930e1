using System.Collections;
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Progress;

/// <summary>
/// The chest scene: earned chests and keys fly from the broken cube to their resting places above the field, a
/// key opens the reward panel 1.3 s later, and taking a reward closes the scene, clears the flown objects and
/// grants it. Keys that arrive while a key is already being opened wait, in order, until the panel closes, so
/// every key gets its own panel and its own reward.
/// </summary>
public class ChestOpenSceneController : Singleton<ChestOpenSceneController>
{
    // The routines' waits, made once: a wait holds only its length.
    private static readonly WaitForSeconds OpenWait = new(SpecialItemChestKeyManager.OpenDelay);
    private static readonly WaitForSeconds CheckWait = new(1f);

    /// <summary>The scale a flown chest grows to.</summary>
    public const float ItemScale = 98.64024f;

    /// <summary>The scale a flown key grows to: flatter than the chest.</summary>
    public static readonly Vector3 KeyScale = new(98.64024f, 70f, 98.64024f);

    /// <summary>The chest and key objects of the chest scene.</summary>
    public readonly List<SceneObject> SpecialItems = [];

    public SceneObject? chestOpenScene;

    public Template? ChestFlyingTemplate;

    public Template? KeyFlyingTemplate;

    public SceneObject FlyStartPoint = null!;

    public SceneObject ChestFlyStop = null!;

    public SceneObject KeyFlyStop = null!;

    public ChestOpenPanelController chestOpenPanelController = null!;

    private readonly Queue<(bool IsBallGiven, bool IsFireBall)> _waitingKeys = new();
    private bool _keyInProgress;

    /// <summary>Keys earned while another key's panel was due or open, not yet flown.</summary>
    public int WaitingKeyCount => _waitingKeys.Count;

    /// <summary>Shows the chest scene's root.</summary>
    public void OpenChestScene() => chestOpenScene?.SetActive(true);

    /// <summary>
    /// Hides the scene, destroys its objects from the last to the first, resumes the game, then flies the next
    /// waiting key, if any.
    /// </summary>
    public void CloseChestScene()
    {
        chestOpenScene?.SetActive(false);
        chestOpenPanelController.SceneObject.SetActive(false);
        for (var i = SpecialItems.Count - 1; i >= 0; i--)
        {
            SceneObject.Destroy(SpecialItems[i]);
        }

        SpecialItems.Clear();
        _keyInProgress = false;
        ActionManager.OnGameStopChest?.Invoke(false);
        if (_waitingKeys.TryDequeue(out var next))
        {
            OnKeyEarned(next.IsBallGiven, next.IsFireBall);
        }
    }

    /// <summary>A chest at the special item slot, not recorded among the scene's objects.</summary>
    public void FlyChest()
    {
        var slot = SpecialItemChestKeyManager.Instance?.SpecialItemSlot;
        if (ChestFlyingTemplate != null && slot != null)
        {
            SceneObject.Instantiate(ChestFlyingTemplate, slot.Transform.Position, Quaternion.Identity, Transform);
        }
    }

    public void OnSpecialItemAccepted() => CloseChestScene();

    /// <summary>A chest was earned: it flies from the broken cube to its resting place.</summary>
    public void OnChestEarned()
    {
        if (ChestFlyingTemplate == null)
        {
            return;
        }

        var chest = Spawn(ChestFlyingTemplate, FlyStartPoint.Transform.Position);
        chest.Transform.ScaleTo(new Vector3(ItemScale), 1f);
        var stop = ChestFlyStop;
        Fly(chest, stop).OnComplete(() =>
        {
            if (chest.IsAlive && stop.IsAlive)
            {
                chest.Transform.SetParent(stop.Transform);
            }
        });
    }

    /// <summary>A key was earned: it flies to its resting place and opens the reward panel 1.3 s later.</summary>
    public void OnKeyEarned(bool isBallGiven, bool isFireBall)
    {
        if (_keyInProgress)
        {
            _waitingKeys.Enqueue((isBallGiven, isFireBall));
            return;
        }

        _keyInProgress = true;
        if (KeyFlyingTemplate == null)
        {
            StartRoutine(DelayOpen(null, isBallGiven, isFireBall));
            return;
        }

        var key = Spawn(KeyFlyingTemplate, FlyStartPoint.Transform.Position);
        key.Transform.ScaleTo(KeyScale, 1f);
        StartRoutine(DelayOpen(key, isBallGiven, isFireBall));
        Fly(key, KeyFlyStop);
    }

    public void AcceptFreeBall()
    {
        CloseChestScene();
        GiveSpecialBalls(1);
    }

    public void AcceptFreeThreeBall()
    {
        CloseChestScene();
        GiveSpecialBalls(3);
    }

    public void AcceptFreeFireBall()
    {
        CloseChestScene();
        GiveFireBalls(1);
    }

    public void AcceptFreeFireThreeBall()
    {
        CloseChestScene();
        GiveFireBalls(3);
    }

    public void AcceptFreeCoin(int amount)
    {
        CloseChestScene();
        FlyCoins(amount);
    }

    public void AcceptFreeThreeCoin(int amount)
    {
        CloseChestScene();
        FlyCoins(amount);
    }

    protected override void Start()
    {
        ActionManager.OnChestEarned += OnChestEarned;
        ActionManager.OnKeyEarned += OnKeyEarned;
        ActionManager.AcceptFreeBall += AcceptFreeBall;
        ActionManager.AcceptFreeThreeBall += AcceptFreeThreeBall;
        ActionManager.AcceptFreeFireBall += AcceptFreeFireBall;
        ActionManager.AcceptFreeThreeFireBall += AcceptFreeFireThreeBall;
        ActionManager.AcceptFreeCoin += AcceptFreeCoin;
        ActionManager.AcceptFreeThreeCoin += AcceptFreeThreeCoin;
        StartRoutine(CheckChest());
    }

    protected override void OnDestroy()
    {
        ActionManager.OnChestEarned -= OnChestEarned;
        ActionManager.OnKeyEarned -= OnKeyEarned;
        ActionManager.AcceptFreeBall -= AcceptFreeBall;
        ActionManager.AcceptFreeThreeBall -= AcceptFreeThreeBall;
        ActionManager.AcceptFreeFireBall -= AcceptFreeFireBall;
        ActionManager.AcceptFreeThreeFireBall -= AcceptFreeFireThreeBall;
        ActionManager.AcceptFreeCoin -= AcceptFreeCoin;
        ActionManager.AcceptFreeThreeCoin -= AcceptFreeThreeCoin;
    }

    private static void GiveSpecialBalls(int count)
    {
        for (var i = 0; i < count; i++)
        {
            ActionManager.GetSpecialBall?.Invoke();
            ActionManager.GiveSpecialBall?.Invoke();
        }
    }

    private static void GiveFireBalls(int count)
    {
        for (var i = 0; i < count; i++)
        {
            ActionManager.GetFireBall?.Invoke();
            ActionManager.GiveFireBall?.Invoke();
        }
    }

    private static void FlyCoins(int amount) =>
        MoneyParticle.Instance?.StartCurrencyFly(Services.CurrencyType.Gold, amount, Vector3.Zero, 1f, false, null);

    private SceneObject Spawn(Template template, Vector3 position)
    {
        var item = SceneObject.Instantiate(template, position, Quaternion.Identity, Transform);
        SpecialItems.Add(item);
        return item;
    }

    // A curved flight over one second: out to the side and down a little, then up to the stop.
    private static TweenHandle Fly(SceneObject item, SceneObject stop)
    {
        var start = item.Transform.Position;
        var end = stop.Transform.Position;
        ReadOnlySpan<Vector3> path = [start, new Vector3(start.X + 0.5f, start.Y - 0.5f, (start.Z + end.Z) / 2f), end];
        return item.Transform.PathTo(path, 1f, PathType.CatmullRom, resolution: 10);
    }

    private IEnumerator DelayOpen(SceneObject? key, bool isBallGiven, bool isFireBall)
    {
        yield return OpenWait;
        if (key != null && key.IsAlive)
        {
            key.Transform.SetParent(KeyFlyStop.Transform);
        }

        // The root is hidden by every close: showing only the panel would leave a later key's panel unseen.
        chestOpenScene?.SetActive(true);
        chestOpenPanelController.SceneObject.SetActive(true);
        chestOpenPanelController.OnKeyEarned(isBallGiven, isFireBall);
        chestOpenPanelController.SetMoneyTexts(2 * HeadCubeStartLevel());
    }

    internal static int HeadCubeStartLevel() => ActionManager.GetUpperDownCube?.Invoke()?.StartLevel ?? 0;

    private IEnumerator CheckChest()
    {
        yield return CheckWait;
        if (ActionManager.GetUpperSpecialDownCube?.Invoke() == SpecialCubeType.Key && ChestFlyingTemplate != null)
        {
            var chest = Spawn(ChestFlyingTemplate, ChestFlyStop.Transform.Position);
            chest.Transform.ScaleTo(new Vector3(ItemScale), 0.1f);
        }
    }
}
