using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>
/// A ball of the field. It circulates forever: up area, drop point, brick field, floor, pipe, up area. Each
/// brick it touches adds its level; the floor hit pays that level to the top cube and the player; the pipe
/// resets it. Special (rainbow) and fire balls start higher and look different; boosts make any ball a
/// temporary special or fire ball.
/// </summary>
public partial class Ball : Component, IPooledObject
{
    /// <summary>A permanent rainbow ball.</summary>
    public bool isSpecialBall;

    /// <summary>A permanent fire ball.</summary>
    public bool isFireBall;

    /// <summary>The colour table the level picks from.</summary>
    public BallColorData? _ballColorData;

    /// <summary>The state the ball is in.</summary>
    public IBallState? _currentState;

    /// <summary>The class name of the current state.</summary>
    public string CurrentStateName = "";

    /// <summary>The current area as a <see cref="BallStutation"/> number.</summary>
    public int CurrentStateNum;

    public readonly BrickPhysicsState BrickPhysicsState = new();
    public readonly FloorState FloorState = new();
    public readonly PipeState PipeState = new();
    public readonly UpPhysicsState UpPhysicsState = new();

    /// <summary>Height of the floor the ball lands on; given by the ball manager.</summary>
    public SceneObject? FloorBorder;

    /// <summary>The pipe's foot, where the floor run ends.</summary>
    public SceneObject? LeftBorder;

    /// <summary>The pipe's top, where the ball rejoins the up area.</summary>
    public SceneObject? PipeUpBorder;

    /// <summary>The drop point a volley carries the ball to.</summary>
    public SceneObject? FreeFallBorder;

    /// <summary>How near <see cref="FloorBorder"/> the ball must come to be on the floor.</summary>
    public float BorderPadding = 0.3f;

    public TextMesh? LevelText;
    public PhysicsMaterial2D? bouncyPhysicMaterial;
    public PhysicsMaterial2D? heavyPhysicMaterial;
    public PhysicsMaterial2D? midPhysicMaterial;
    public Rigidbody2D? rb;
    public CircleCollider2D? circleCollider;
    public MeshRenderer? _meshRenderer;

    /// <summary>While true the floor state pins the ball to the floor height every frame.</summary>
    public bool isFollowGround;

    public int Level;

    /// <summary>The ball is special or fire only for a running boost.</summary>
    public bool isTempBall;

    public SceneObject? _specialBallModel;
    public SceneObject? _fireBallModel;
    public SceneObject? _normalBallModel;
    public SceneObject? _specialBallTrail;
    public SceneObject? _normalBallTrail;
    public SceneObject? _fireBallTrail;

    /// <summary>The overrides that colour the normal model by level.</summary>
    public MaterialPropertyBlock? propertyBlock;

    /// <summary>Game time at which the roll on the floor ends and the carry to the pipe begins; -1 when none is pending.</summary>
    internal float floorRollEndsAt = -1f;

    /// <summary>Seconds a ball in the up area must lie still before it is parked.</summary>
    public const float ParkAfter = 0.5f;

    /// <summary>Below this speed (units per second) a ball in the up area counts as still.</summary>
    public const float ParkSpeed = 0.05f;

    /// <summary>
    /// True while the ball rests in the up area as a fixed body: a pile of waiting balls never falls asleep by itself
    /// (every ball that comes up the pipe wakes it), so each resting ball is taken out of the motion until its volley.
    /// </summary>
    internal bool isParked;

    private float _stillSince = -1f;

    /// <summary>
    /// Fastest fall through the brick field, in units per second. At the physics step this keeps a ball from
    /// moving more than its own radius per step, so it cannot pass through a brick or the floor.
    /// </summary>
    public float MaxFallSpeed { get; set; } = 14f;

    // The completions below are made with the ball, not on first use: a ball's first trip through the pipe
    // may come long after play began, and would otherwise allocate in the middle of steady play.
    public Ball()
    {
        StartFall = () => SetBallState(BrickPhysicsState);
        EnterPipe = () => SetBallState(PipeState);
        LeavePipe = () => PipeState.OnReachedTop(this);
    }

    /// <summary>Cached completion of the volley's move to the drop point: the ball starts falling.</summary>
    internal Action StartFall { get; }

    /// <summary>Cached completion of the carry along the floor: the ball enters the pipe.</summary>
    internal Action EnterPipe { get; }

    /// <summary>Cached completion of the rise in the pipe.</summary>
    internal Action LeavePipe { get; }

    /// <summary>Game time now, as the ball's states read it.</summary>
    internal float Time => World.Clock.Time;

    /// <summary>Sets up a ball just taken from the pool: fresh overrides, the body, the level and the up state.</summary>
    public void Init(int level)
    {
        propertyBlock = new MaterialPropertyBlock();
        rb = GetComponent<Rigidbody2D>();
        SetLevel(level);
        SetBallState(UpPhysicsState);
        UpdateLevelText();
    }

    /// <summary>Sets the level, its label and the level's colours.</summary>
    public void SetLevel(int v)
    {
        Level = v;
        UpdateLevelText();
        var colors = _ballColorData;
        if (colors == null || _meshRenderer == null || colors.BallColors.Count == 0 || colors.BallShadowColors.Count == 0)
        {
            return;
        }

        propertyBlock ??= new MaterialPropertyBlock();
        propertyBlock.SetColor(ShaderProperty.BaseColor, colors.BallColors[Wrap(Level, colors.BallColors.Count)]);
        propertyBlock.SetColor(ShaderProperty.ShadeColor, colors.BallShadowColors[Wrap(Level, colors.BallShadowColors.Count)]);
        _meshRenderer.SetPropertyBlock(propertyBlock);
    }

    /// <summary>A brick was touched: its level is added and the ball manager is told.</summary>
    public void LevelUp(int brickLevel)
    {
        SetLevel(Level + brickLevel);
        ActionManager.BrickHit?.Invoke();
    }

    /// <summary>Enters <paramref name="s"/> unless it is the current state already.</summary>
    public void SetBallState(IBallState s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (ReferenceEquals(s, _currentState))
        {
            return;
        }

        _currentState = s;
        Unpark();
        CurrentStateName = s switch
        {
            Playfield.BrickPhysicsState _ => nameof(Playfield.BrickPhysicsState),
            Playfield.FloorState _ => nameof(Playfield.FloorState),
            Playfield.PipeState _ => nameof(Playfield.PipeState),
            Playfield.UpPhysicsState _ => nameof(Playfield.UpPhysicsState),
            _ => s.GetType().Name,
        };
        s.StartState(this);
    }

    /// <summary>Back to the ball's own kind after a boost (or on return to the pool).</summary>
    public void MakeNormalBall()
    {
        isTempBall = false;
        if (isSpecialBall)
        {
            MakeSpecialBall();
        }
        else if (isFireBall)
        {
            MakeFireBall();
        }
        else
        {
            SetLevel(StartLevel());
            ShowKind(_normalBallModel, _normalBallTrail);
        }
    }

    /// <summary>Makes this a permanent rainbow ball at twice the start level.</summary>
    public void MakeSpecialBall()
    {
        isSpecialBall = true;
        SetSpecialBallMat();
    }

    /// <summary>The rainbow look and twice the start level, without making the ball special for good.</summary>
    public void SetSpecialBallMat()
    {
        SetLevelLabelOnly(2 * StartLevel());
        ShowKind(_specialBallModel, _specialBallTrail);
    }

    /// <summary>Makes this a permanent fire ball at three times the start level.</summary>
    public void MakeFireBall()
    {
        isFireBall = true;
        SetFireBallMat();
    }

    /// <summary>The fire look and three times the start level, without making the ball a fire ball for good.</summary>
    public void SetFireBallMat()
    {
        SetLevelLabelOnly(3 * StartLevel());
        ShowKind(_fireBallModel, _fireBallTrail);
    }

    /// <summary>Rainbow for the length of a boost.</summary>
    public void MakeTempSpecialBall()
    {
        isTempBall = true;
        SetLevelLabelOnly(2 * StartLevel());
        ShowKind(_specialBallModel, _specialBallTrail);
    }

    /// <summary>Fire for the length of a boost.</summary>
    public void MakeTempFireBall()
    {
        isTempBall = true;
        SetLevelLabelOnly(3 * StartLevel());
        ShowKind(_fireBallModel, _fireBallTrail);
    }

    /// <summary>True: the up-area layer "BallPhy"; false: the falling layer "Ball".</summary>
    public void SetLayer(bool isPhysicsLayer) =>
        SceneObject.Layer = isPhysicsLayer ? PlayfieldLayers.BallPhy : PlayfieldLayers.Ball;

    public void SetPhysicsMaterial(PhysicsMaterial2D? material)
    {
        if (circleCollider != null)
        {
            circleCollider.SharedMaterial = material;
        }
    }

    public void SetVelocity(float x, float y)
    {
        if (rb != null)
        {
            rb.Velocity = new Vector2(x, y);
        }
    }

    /// <summary>A falling body again: dynamic, normal gravity, at rest.</summary>
    public void ActivatePhysics()
    {
        if (rb == null)
        {
            return;
        }

        rb.BodyType = RigidbodyType2D.Dynamic;
        rb.GravityScale = 1f;
        rb.Velocity = Vector2.Zero;
        rb.AngularVelocity = 0f;
    }

    /// <summary>In the up area: parks the ball once it has lain still for <see cref="ParkAfter"/> seconds.</summary>
    internal void ParkIfResting()
    {
        if (isParked || rb == null || rb.BodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        if (rb.Velocity.LengthSquared() > ParkSpeed * ParkSpeed)
        {
            _stillSince = -1f;
            return;
        }

        if (_stillSince < 0f)
        {
            _stillSince = Time;
        }
        else if (Time - _stillSince >= ParkAfter)
        {
            rb.BodyType = RigidbodyType2D.Static;
            isParked = true;
        }
    }

    /// <summary>A parked ball moves again (its volley fires, or it leaves the up area).</summary>
    internal void Unpark()
    {
        _stillSince = -1f;
        if (!isParked)
        {
            return;
        }

        isParked = false;
        if (rb != null)
        {
            rb.BodyType = RigidbodyType2D.Dynamic;
            rb.WakeUp();
        }
    }

    /// <summary>Out of the simulation's motion: static, upright, still; code moves it from here on.</summary>
    public void DeactivatePhysics()
    {
        if (rb == null)
        {
            return;
        }

        rb.FreezeRotation = true;
        rb.Velocity = Vector2.Zero;
        rb.AngularVelocity = 0f;
        rb.GravityScale = 0f;
        rb.BodyType = RigidbodyType2D.Static;
        Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>Shows <see cref="Level"/> on the label.</summary>
    public void UpdateLevelText()
    {
        if (LevelText != null)
        {
            NumberText.Show(LevelText, Level);
        }
    }

    void IPooledObject.OnObjectInstantiate()
    {
    }

    void IPooledObject.OnObjectGetFromPool()
    {
    }

    void IPooledObject.OnObjectReturnToPool()
    {
        floorRollEndsAt = -1f;
        MakeNormalBall();
    }

    protected override void Awake()
    {
        rb ??= GetComponent<Rigidbody2D>();
        circleCollider ??= GetComponent<CircleCollider2D>();
    }

    protected override void Start()
    {
        ActionManager.SpecialBallEra += MakeTempSpecialBall;
        ActionManager.SpecialBallEraEnd += MakeNormalBall;
        ActionManager.FireBallEra += MakeTempFireBall;
        ActionManager.FireBallEraEnd += MakeNormalBall;
        if (ActionManager.IsRainbwActive?.Invoke() == true)
        {
            MakeTempSpecialBall();
        }

        if (ActionManager.IsFireActive?.Invoke() == true)
        {
            MakeTempFireBall();
        }
    }

    protected override void Update() => _currentState?.UpdateState(this);

    protected override void FixedUpdate()
    {
        if (CurrentStateNum != (int)BallStutation.BrickArea || rb == null || rb.BodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        var v = rb.Velocity;
        var speedSq = v.LengthSquared();
        if (speedSq > MaxFallSpeed * MaxFallSpeed)
        {
            rb.Velocity = v * (MaxFallSpeed / MathF.Sqrt(speedSq));
        }

        GuardStandStill(World.Clock.FixedDeltaTime);
    }

    private static int Wrap(int value, int count) => ((value % count) + count) % count;

    internal static int StartLevel() => ActionManager.GetBallStartLevel?.Invoke() ?? 1;

    // The kinds' levels change only the number, not the colours: those keep the ball's last level colour.
    internal void SetLevelLabelOnly(int level)
    {
        Level = level;
        UpdateLevelText();
    }

    private void ShowKind(SceneObject? model, SceneObject? trail)
    {
        SetShown(_normalBallModel, model);
        SetShown(_specialBallModel, model);
        SetShown(_fireBallModel, model);
        SetShown(_normalBallTrail, trail);
        SetShown(_specialBallTrail, trail);
        SetShown(_fireBallTrail, trail);
    }

    private static void SetShown(SceneObject? obj, SceneObject? shown) => obj?.SetActive(ReferenceEquals(obj, shown));
}
