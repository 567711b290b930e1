using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>On the ball's level label: keeps the number upright while the ball spins.</summary>
public class BallCanvasController : Component
{
    // Most balls do not turn (they rest in the up area, or their rotation is frozen): a label already upright is
    // left alone, so it is not marked moved for the renderer every frame.
    protected override void LateUpdate()
    {
        var t = Transform;
        if (t.Rotation != Quaternion.Identity)
        {
            t.Rotation = Quaternion.Identity;
        }
    }
}
