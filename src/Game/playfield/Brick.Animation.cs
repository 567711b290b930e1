using System.Numerics;

namespace Mergefall.Game.Playfield;

public partial class Brick
{
    private void StartAppearance() => Transform.LocalScale = new Vector3(RestingScale);

    private void StopAppearance()
    {
    }

    private void StartTouchAnimation()
    {
    }

    private void CompleteTouchAnimation()
    {
    }
}
