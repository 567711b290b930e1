namespace Mergefall.Platform;

/// <summary>
/// One point of a <see cref="KeyframeCurve"/>: its time, its value and the slopes on either side of it.
/// An infinite slope makes the curve hold the earlier key's value up to the next key (a step).
/// </summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
