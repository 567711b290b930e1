using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Playfield;

/// <summary>The gate arm over the drop point: it swings open for every volley and closes after it.</summary>
public class GateArmController : Component
{
    /// <summary>Seconds a swing takes.</summary>
    public const float SwingTime = 1f;

    /// <summary>Local Euler angles of the closed arm, in degrees.</summary>
    public Vector3 CloseAngle;

    /// <summary>Local Euler angles of the open arm, in degrees.</summary>
    public Vector3 OpenAngle;

    public void OpenGate() => Transform.LocalRotateTo(OpenAngle, SwingTime);

    public void CloseGate() => Transform.LocalRotateTo(CloseAngle, SwingTime);

    protected override void Start()
    {
        ActionManager.FireBalls += OpenGate;
        ActionManager.CloseGate += CloseGate;
    }
}
