using Mergefall.Platform;
using Mergefall.Platform.Physics2D;

namespace Mergefall.Game.Playfield;

/// <summary>
/// The play field's layers and which of them touch. Falling balls ("Ball") meet bricks, walls, the floor and each
/// other: a volley sends a ball every fraction of a second from one drop point, and the knocks between them are
/// what scatters it over the whole width (alone, every ball of a volley would follow the first one's path). The
/// field leaves no gap narrower than a ball, so they cannot wedge. Waiting balls ("BallPhy") roll in the tray,
/// pile against each other and meet nothing of the brick field. Bricks keep to themselves except for falling
/// balls.
/// </summary>
public static class PlayfieldLayers
{
    /// <summary>Walls, floor, tray and gate.</summary>
    public const int Default = 0;

    /// <summary>Balls falling through the brick field and rolling along the floor; bricks react to this layer.</summary>
    public const int Ball = 8;

    /// <summary>Balls in the up area.</summary>
    public const int BallPhy = 9;

    /// <summary>Bricks resting in the grid.</summary>
    public const int Brick = 10;

    /// <summary>Names the layers and sets the collision matrix of <paramref name="world"/>.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Layers.SetName(Ball, "Ball");
        world.Layers.SetName(BallPhy, "BallPhy");
        world.Layers.SetName(Brick, "Brick");

        var physics = world.GetSystem<Physics2DWorld>();
        physics.IgnoreLayerCollision(Ball, BallPhy);
        physics.IgnoreLayerCollision(BallPhy, Brick);
        physics.IgnoreLayerCollision(Brick, Brick);
        physics.IgnoreLayerCollision(Brick, Default);
    }
}
