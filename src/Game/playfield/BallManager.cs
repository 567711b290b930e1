using System.Collections;
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Playfield;

/// <summary>
/// Owns the field's balls: spawns them when the game starts and when one is bought or won, keeps the start
/// level, and fires a volley whenever every ball waits in the up area.
/// </summary>
public class BallManager : Component
{
    /// <summary>First volley check after this many seconds.</summary>
    public const float FirstCheckDelay = 5f;

    /// <summary>Seconds between volley checks.</summary>
    public const float CheckInterval = 3f;

    /// <summary>Where new balls appear.</summary>
    public SceneObject? ballSpawnPoint;

    /// <summary>Every ball of the field, in spawn order.</summary>
    public List<Ball> ballList = [];

    /// <summary>False once the game has been won or lost: no new balls.</summary>
    public bool isGameActive;

    public LevelController? levelController;

    /// <summary>The level every ball restarts from at the pipe.</summary>
    public int ballStartLevel;

    /// <summary>Shows the sum of all ball levels.</summary>
    public TextMesh? BallTotalLevel;

    public SceneObject? FloorBorder;
    public SceneObject? LeftBorder;
    public SceneObject? PipeUpBorder;
    public SceneObject? FreeFallBorder;

    /// <summary>True while a chest scene is open: no volley starts.</summary>
    public bool isGamePaused;

    /// <summary>Seconds a ball takes from the up area to the drop point.</summary>
    public float FallResetMoveSpeed = 0.3f;

    /// <summary>Seconds between two balls of a volley.</summary>
    public float FallTimeBetweenBalls = 0.12f;

    private static readonly WaitForSeconds SpawnGap = new(0.1f);
    private static readonly WaitForSeconds GateDelay = new(1f);

    private readonly List<Ball> _volley = [];
    private DistanceOrder[] _order = [];
    private WaitForSeconds? _ballGap;
    private float _ballGapSeconds = -1f;
    private bool _totalDirty;

    /// <summary>Takes a ball from the pool into the up area at the start level (only while the game runs).</summary>
    public void AddNewBall()
    {
        var ball = SpawnBall();
        if (ball == null)
        {
            return;
        }

        GiveBorders(ball);
        ball.Init(ballStartLevel);
    }

    /// <summary>Adds a permanent rainbow ball (it shows the start level until its first pipe trip).</summary>
    public void AddSpecialBall()
    {
        var ball = SpawnBall();
        if (ball == null)
        {
            return;
        }

        ball.isSpecialBall = true;
        ball.isFireBall = false;
        ball.SetSpecialBallMat();
        ball.MakeSpecialBall();
        GiveBorders(ball);
        ball.Init(ballStartLevel);
    }

    /// <summary>Adds a permanent fire ball (it shows the start level until its first pipe trip).</summary>
    public void AddFireBall()
    {
        var ball = SpawnBall();
        if (ball == null)
        {
            return;
        }

        ball.isSpecialBall = false;
        ball.isFireBall = true;
        ball.SetFireBallMat();
        ball.MakeFireBall();
        GiveBorders(ball);
        ball.Init(ballStartLevel);
    }

    /// <summary>The level balls restart from.</summary>
    public int GetBallStartLevel() => ballStartLevel;

    /// <summary>Fires a volley when every ball waits in the up area and no chest scene is open.</summary>
    public void CheckFire()
    {
        for (var i = 0; i < ballList.Count; i++)
        {
            if (ballList[i].CurrentStateNum != (int)BallStutation.UpArea)
            {
                return;
            }
        }

        if (!isGamePaused)
        {
            StartRoutine(FireRoutine());
        }
    }

    protected override void Start()
    {
        ballStartLevel = UpgradeLevel(UpgradeType.BuyBallLevel);
        ActionManager.GetBallStartLevel += GetBallStartLevel;
        ActionManager.Upgrade += OnUpgrade;
        ActionManager.BrickHit += OnBrickHit;
        ActionManager.GiveSpecialBall += AddSpecialBall;
        ActionManager.GiveFireBall += AddFireBall;
        ActionManager.OnGameStopChest += OnGameStopChest;
        var game = GameManager.Instance;
        game.GameStart += OnGameStart;
        game.GameWin += OnGameEnded;
        game.GameFail += OnGameEnded;
        isGameActive = true;
        InvokeRepeating(CheckFire, FirstCheckDelay, CheckInterval);
    }

    private static int UpgradeLevel(UpgradeType type) =>
        GameDataController.Instance?.GetUpgradeData(type).Level ?? 0;

    private void OnGameStart() => StartRoutine(StartBalls());

    private void OnGameEnded() => isGameActive = false;

    private void OnGameStopChest(bool stopped) => isGamePaused = stopped;

    private void OnUpgrade(UpgradeType type, int level)
    {
        if (type == UpgradeType.BuyBallLevel)
        {
            ballStartLevel = UpgradeLevel(UpgradeType.BuyBallLevel);
        }
        else if (type == UpgradeType.BuyBall)
        {
            AddNewBall();
        }
    }

    // Many balls touch bricks in one frame; the sum is written once, at the end of the frame, before it is drawn.
    private void OnBrickHit() => _totalDirty = true;

    protected override void LateUpdate()
    {
        if (!_totalDirty || BallTotalLevel == null)
        {
            return;
        }

        _totalDirty = false;
        var total = 0;
        for (var i = 0; i < ballList.Count; i++)
        {
            total += ballList[i].Level;
        }

        NumberText.Show(BallTotalLevel, total);
    }

    private IEnumerator StartBalls()
    {
        yield return SpawnGap;
        levelController = ActionManager.ActiveLevelController?.Invoke();
        if (levelController != null)
        {
            FloorBorder = levelController.FloorBorder;
            LeftBorder = levelController.LeftBorder;
            PipeUpBorder = levelController.PipeUpBorder;
            FreeFallBorder = levelController.FreeFallBorder;
        }

        var data = ActionManager.GameData?.Invoke();
        var normal = UpgradeLevel(UpgradeType.BuyBall);
        for (var i = 0; i < normal; i++)
        {
            AddNewBall();
            yield return SpawnGap;
        }

        var special = data?.SpecialBallCount ?? 0;
        for (var i = 0; i < special; i++)
        {
            AddSpecialBall();
            yield return SpawnGap;
        }

        var fire = data?.FireBallCount ?? 0;
        for (var i = 0; i < fire; i++)
        {
            AddFireBall();
            yield return SpawnGap;
        }
    }

    private IEnumerator FireRoutine()
    {
        ActionManager.FireBalls?.Invoke();

        // Balls still waiting their turn roll on toward the gate as the ones before them are carried off.
        for (var i = 0; i < ballList.Count; i++)
        {
            ballList[i].Unpark();
        }

        OrderByDistanceToDropPoint();
        var gap = BallGap();
        for (var i = 0; i < _volley.Count; i++)
        {
            var ball = _volley[i];
            var target = FreeFallBorder != null ? FreeFallBorder.Transform.Position : ball.Transform.Position;
            ball.Transform.MoveTo(target, FallResetMoveSpeed).OnComplete(ball.StartFall);
            if (i < _volley.Count - 1)
            {
                yield return gap;
            }
        }

        _volley.Clear();
        yield return GateDelay;
        ActionManager.CloseGate?.Invoke();
    }

    // Nearest to the drop point first; equal distances keep list order (the index breaks ties).
    private void OrderByDistanceToDropPoint()
    {
        var n = ballList.Count;
        if (_order.Length < n)
        {
            _order = new DistanceOrder[Math.Max(n, _order.Length * 2)];
        }

        var drop = FreeFallBorder != null ? FreeFallBorder.Transform.Position : Vector3.Zero;
        for (var i = 0; i < n; i++)
        {
            _order[i] = new DistanceOrder(Vector3.Distance(ballList[i].Transform.Position, drop), i);
        }

        var span = _order.AsSpan(0, n);
        span.Sort(CompareDistanceOrder);
        _volley.Clear();
        for (var i = 0; i < n; i++)
        {
            _volley.Add(ballList[span[i].Index]);
        }
    }

    private WaitForSeconds BallGap()
    {
        if (_ballGap == null || _ballGapSeconds != FallTimeBetweenBalls)
        {
            _ballGapSeconds = FallTimeBetweenBalls;
            _ballGap = new WaitForSeconds(FallTimeBetweenBalls);
        }

        return _ballGap;
    }

    private Ball? SpawnBall()
    {
        if (!isGameActive)
        {
            return null;
        }

        var at = ballSpawnPoint != null ? ballSpawnPoint.Transform.Position : Transform.Position;
        var obj = ActionManager.GetItemFromPool?.Invoke(PoolType.Ball, at, null);
        var ball = obj?.GetComponent<Ball>();
        if (ball == null)
        {
            return null;
        }

        ballList.Add(ball);
        return ball;
    }

    private void GiveBorders(Ball ball)
    {
        ball.FloorBorder = FloorBorder;
        ball.LeftBorder = LeftBorder;
        ball.PipeUpBorder = PipeUpBorder;
        ball.FreeFallBorder = FreeFallBorder;
    }

    private readonly record struct DistanceOrder(float Distance, int Index);

    // A static method's delegate is made once; a comparer struct would be boxed and wrapped in a new delegate per sort.
    private static int CompareDistanceOrder(DistanceOrder x, DistanceOrder y)
    {
        var c = x.Distance.CompareTo(y.Distance);
        return c != 0 ? c : x.Index.CompareTo(y.Index);
    }
}
