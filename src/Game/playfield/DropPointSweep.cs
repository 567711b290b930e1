using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>
/// Sweeps the drop point from side to side on game time, so that the balls of one volley leave from
/// different points over the middle of the field instead of piling up at one.
/// </summary>
public sealed class DropPointSweep : Component
{
    /// <summary>How far the point swings to either side of where it was placed.</summary>
    public float Amplitude = 1.2f;

    /// <summary>Seconds of one full swing, there and back.</summary>
    public float Period = 2.3f;

    private Vector3 _centre;

    protected override void Awake() => _centre = Transform.LocalPosition;

    protected override void Update()
    {
        var phase = World.Clock.Time * (2f * MathF.PI / Period);
        Transform.LocalPosition = _centre + new Vector3(Amplitude * MathF.Sin(phase), 0f, 0f);
    }
}
