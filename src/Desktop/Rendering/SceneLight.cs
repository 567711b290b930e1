using System.Numerics;

namespace Mergefall.Desktop.Rendering;

/// <summary>The light of the frame: direction it travels and colour (intensity applied), plus the ambient fill.</summary>
internal readonly record struct SceneLight(Vector3 Direction, Vector3 Color, Vector3 Ambient)
{
    /// <summary>Used when the scene has no light: from the upper left, in front of the play field.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.45f, -0.7f, -0.55f));

    public const float DefaultStrength = 0.62f;
}
