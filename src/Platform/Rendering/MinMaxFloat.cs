namespace Mergefall.Platform.Rendering;

/// <summary>A constant, or a value picked uniformly between two bounds each time it is sampled.</summary>
public readonly record struct MinMaxFloat(float Min, float Max)
{
    public MinMaxFloat(float constant)
        : this(constant, constant)
    {
    }

    public bool IsConstant => Min == Max;

    public static implicit operator MinMaxFloat(float constant) => new(constant);

    /// <summary>A value in [Min, Max] (no random draw for a constant).</summary>
    public float Sample(Rng rng)
    {
        ArgumentNullException.ThrowIfNull(rng);
        return IsConstant ? Min : rng.Range(Min, Max);
    }
}
