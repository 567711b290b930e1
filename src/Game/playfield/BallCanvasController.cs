using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>On the ball's level label: keeps the number upright while the ball spins.</summary>
public class BallCanvasController : Component
{
    protected override void LateUpdate() => Transform.Rotation = Quaternion.Identity;
}
