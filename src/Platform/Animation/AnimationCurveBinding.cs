namespace Mergefall.Platform.Animation;

/// <summary>One curve of a clip: which object (a path of child names below the animator, empty for itself) and which value.</summary>
public sealed class AnimationCurveBinding(string path, AnimatedProperty property, KeyframeCurve curve)
{
    public string Path { get; } = path ?? "";

    public AnimatedProperty Property { get; } = property;

    public KeyframeCurve Curve { get; } = curve ?? throw new ArgumentNullException(nameof(curve));
}
