using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>
/// A brick of level 1 and up. It rests in a slot (a child at local zero, scale 0.3, physics on, the level's look),
/// is grabbed and dragged by the pointer (physics off, see-through), and merges into an equal brick. A falling
/// ball that touches it gains its level once per touch. A resting brick that the floor border has passed merges
/// with an equal brick elsewhere in the grid or moves up to a free slot.
/// </summary>
public partial class Brick : Component, IPooledObject
{
    /// <summary>Uniform local scale of a brick resting in its slot.</summary>
    public const float RestingScale = 0.3f;

    /// <summary>The layer of falling balls, the only one a brick reacts to.</summary>
    public const int BallLayer = 8;

    /// <summary>The pool this brick belongs to (set by its template).</summary>
    public PoolType poolType = PoolType.Brick;

    /// <summary>The level's floor border marker.</summary>
    public SceneObject? FloorBorder;

    /// <summary>The touch sound.</summary>
    public AudioSource? audioSource;

    /// <summary>The brick's level.</summary>
    public int Level = 1;

    /// <summary>The label showing "+" and the level.</summary>
    public TextMesh? LevelText;

    /// <summary>The ball objects touching the brick now.</summary>
    public List<SceneObject> Ball = [];

    /// <summary>The slot the brick was grabbed from.</summary>
    public Slot? PreviousSlot;

    /// <summary>The renderer of the visible model.</summary>
    public MeshRenderer? _meshRenderer;

    /// <summary>The visible model (punched when a ball touches the brick).</summary>
    public SceneObject? brickmodel;

    /// <summary>The look of each level: entry Level - 1, with the level's outline colour in "_OutlineColor".</summary>
    public List<Material> materials = [];

    /// <summary>The see-through look while dragged.</summary>
    public Material? transParentmat;

    private static readonly int OutlineColorId = ShaderProperty.OutlineColor;

    private Rigidbody2D? _body;
    private CircleCollider2D? _circleCollider;
    private PolygonCollider2D? _polygonCollider;
    private bool _resting;

    /// <summary>The 2D body (found when the brick is first created).</summary>
    public Rigidbody2D? Body => _body;

    /// <summary>True while the brick rests in the slot that holds it.</summary>
    public bool IsResting => _resting && Transform.Parent?.SceneObject.GetComponent<Slot>() is { } slot && slot.CurrentBrick == this;

    /// <summary>Sets the level and its label; the look follows at the next drop.</summary>
    public void SetLevel(int level)
    {
        Level = level;
        RefreshLabel();
    }

    /// <summary>
    /// One level more: the label, the outline colour and the rest of the look become the new level's at once
    /// (a brick must never show one level's colour with another level's number).
    /// </summary>
    public void LevelUp()
    {
        Level++;
        RefreshLabel();
        if (_meshRenderer != null && _resting && LevelMaterial() is { } look)
        {
            _meshRenderer.SharedMaterial = look;
        }

        if (_meshRenderer != null)
        {
            _meshRenderer.Material.SetColor(OutlineColorId, LevelOutlineColor());
        }
    }

    /// <summary>Picked up from its slot: physics off, detached, full scale, see-through.</summary>
    public void OnBrickGrabbed()
    {
        PreviousSlot = Transform.Parent?.SceneObject.GetComponent<Slot>();
        PreviousSlot?.Reserve(this);
        _resting = false;
        SetPhysics(false);
        Transform.SetParent(null, worldPositionStays: true);
        StopAppearance();
        CompleteTouchAnimation();
        CompleteSnapBack();
        Transform.LocalScale = Vector3.One;
        if (_meshRenderer != null && transParentmat != null)
        {
            _meshRenderer.SharedMaterial = transParentmat;
        }

        ActionManager.BrickGrabbed?.Invoke();
    }

    /// <summary>Came to rest in a slot: resting scale, physics on, the look of its level.</summary>
    public void OnBrickDropped()
    {
        PreviousSlot?.Release(this);
        _resting = true;
        Transform.LocalScale = new Vector3(RestingScale);
        SetPhysics(true);
        var look = LevelMaterial();
        if (_meshRenderer != null && look != null)
        {
            _meshRenderer.SharedMaterial = look;
        }
    }

    /// <summary>Goes back to the slot it was grabbed from, when that slot is known.</summary>
    public void BackToPreviousSlot()
    {
        if (PreviousSlot != null)
        {
            var releasedAt = Transform.Position;
            PreviousSlot.SetBrick(this);
            StartSnapBack(releasedAt);
        }
    }

    /// <summary>Consumed by a merge: back to its pool.</summary>
    public void KillByMerge()
    {
        PreviousSlot?.Release(this);
        _resting = false;
        ActionManager.ReturnItemToPool!(SceneObject, poolType);
    }

    /// <summary>Made for the pool: finds its body and colliders, and grows in.</summary>
    public void OnObjectInstantiate()
    {
        _body = GetComponent<Rigidbody2D>();
        _circleCollider = GetComponent<CircleCollider2D>();
        _polygonCollider = GetComponent<PolygonCollider2D>();
        StartAppearance();
    }

    /// <summary>Taken from the pool: grows in from nothing.</summary>
    public void OnObjectGetFromPool() => StartAppearance();

    /// <summary>Back to the pool: level 1 and "+1" again.</summary>
    public void OnObjectReturnToPool()
    {
        CompleteSnapBack();
        Level = 1;
        RefreshLabel();
        _resting = false;
        // A pooled brick gets no contact end while inactive: forget the balls so that a later touch counts.
        Ball.Clear();
    }

    protected override void Start()
    {
        if (IsResting && IsBelowFloorBorder())
        {
            MoveUp();
        }
    }

    protected override void Update()
    {
        if (!IsResting || !IsBelowFloorBorder())
        {
            return;
        }

        var controller = DragDropController.Instance;
        var own = Transform.Parent!.SceneObject.GetComponent<Slot>()!;
        var same = controller?.FindSlotByBrickLevel(Level, own);
        if (same != null)
        {
            own.CurrentBrick = null;
            _resting = false;
            ActionManager.Merge!(this, same.CurrentBrick!);
            return;
        }

        MoveUp();
    }

    protected override void FixedUpdate()
    {
        // A resting brick is a peg: the ball bounces off it but must never push it out of its slot.
        if (_resting && _body != null)
        {
            _body.Velocity = Vector2.Zero;
            _body.AngularVelocity = 0f;
            if (Transform.LocalPosition != Vector3.Zero)
            {
                Transform.LocalPosition = Vector3.Zero;
            }
        }
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        var other = contact.OtherCollider.SceneObject;
        if (other.Layer != BallLayer)
        {
            return;
        }

        var ballObject = contact.OtherCollider.AttachedRigidbody?.SceneObject ?? other;
        if (Ball.Contains(ballObject))
        {
            return;
        }

        Ball.Add(ballObject);
        ballObject.GetComponent<Ball>()?.LevelUp(Level);
        if (ActionManager.BrickTriggered != null)
        {
            ActionManager.BrickTriggered(Level, LevelOutlineColor());
        }

        audioSource?.Play();
        StartTouchAnimation();
    }

    protected override void OnContactEnd(Contact2D contact)
    {
        var other = contact.OtherCollider.SceneObject;
        if (other.Layer != BallLayer)
        {
            return;
        }

        var ballObject = contact.OtherCollider.AttachedRigidbody?.SceneObject ?? other;
        if (!Ball.Remove(ballObject))
        {
            return;
        }

        CompleteTouchAnimation();
        Transform.LocalScale = new Vector3(RestingScale);
    }

    private bool IsBelowFloorBorder() => FloorBorder != null && FloorBorder.Transform.Position.Y > Transform.Position.Y;

    // Moves to the last free slot above the floor border; without one the brick stays in its slot.
    private void MoveUp()
    {
        var target = DragDropController.Instance?.FindEmptySlot();
        if (target == null)
        {
            return;
        }

        var own = Transform.Parent?.SceneObject.GetComponent<Slot>();
        if (own != null && own.CurrentBrick == this)
        {
            own.CurrentBrick = null;
        }

        target.SetBrick(this);
    }

    private void SetPhysics(bool on)
    {
        if (_body != null)
        {
            _body.BodyType = on ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic;
        }

        if (_circleCollider != null)
        {
            _circleCollider.Enabled = on;
        }

        if (_polygonCollider != null)
        {
            _polygonCollider.Enabled = on;
        }
    }

    private void RefreshLabel()
    {
        if (LevelText != null)
        {
            LevelText.Text = "+" + Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    // The look of the current level; a level past the list (the floor-border merge has no cap) keeps the last look.
    private Material? LevelMaterial() =>
        materials.Count == 0 ? null : materials[Math.Clamp(Level - 1, 0, materials.Count - 1)];

    private Color LevelOutlineColor() => LevelMaterial()?.GetColor(OutlineColorId) ?? Color.White;
}
