using Mergefall.Game.Services;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Core;

/// <summary>
/// On the root of every level template: the level's markers and grid settings, all set by the template.
/// Before its first frame it publishes itself through <see cref="ActionManager.ActiveLevelController"/>
/// and raises <see cref="GameManager.GameInit"/>.
/// </summary>
public class LevelController : Component
{
    /// <summary>The level asset this object was made from; set by the level manager.</summary>
    public LevelScriptable? ActiveLevelScriptable;

    /// <summary>Height below which bricks merge away and balls reach the floor.</summary>
    public SceneObject? FloorBorder;

    /// <summary>The left end of the floor run.</summary>
    public SceneObject? LeftBorder;

    /// <summary>The top of the return pipe.</summary>
    public SceneObject? PipeUpBorder;

    /// <summary>Where a dropped ball starts falling freely.</summary>
    public SceneObject? FreeFallBorder;

    /// <summary>Columns of the slot grid.</summary>
    public int gridWidth;

    /// <summary>Rows of the slot grid.</summary>
    public int gridHeight;

    /// <summary>Margin of the grid.</summary>
    public float edgePadding;

    /// <summary>Space between slots.</summary>
    public float spacing;

    /// <summary>Parent and centre of the grid.</summary>
    public SceneObject? gridParent;

    /// <summary>The pool that supplies this level's bricks.</summary>
    public PoolType brickType = PoolType.Brick;

    protected override void Start()
    {
        ActionManager.ActiveLevelController = () => this;
        GameManager.Instance.GameInit?.Invoke();
    }
}
