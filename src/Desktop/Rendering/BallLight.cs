using System.Numerics;

namespace Mergefall.Desktop.Rendering;

/// <summary>The light the ball layers are painted for: direction in view space (x right, y up, z toward the viewer), grey levels.</summary>
internal readonly record struct BallLight(Vector3 DirectionInView, float Ambient, float Strength, float ToonThreshold);
