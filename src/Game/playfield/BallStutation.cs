namespace Mergefall.Game.Playfield;

/// <summary>The area a ball is in; stored in <see cref="Ball.CurrentStateNum"/>.</summary>
public enum BallStutation
{
    BrickArea = 0,
    DownCubeArea = 1,
    PipeArea = 2,
    UpArea = 3,
}
