namespace Mergefall.Platform.Rendering;

/// <summary>A constant colour, or one picked between two colours (one random blend factor) each time it is sampled.</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public MinMaxColor(Color constant)
        : this(constant, constant)
    {
    }

    public bool IsConstant => Min == Max;

    public static implicit operator MinMaxColor(Color constant) => new(constant);

    public Color Sample(Rng rng)
    {
        ArgumentNullException.ThrowIfNull(rng);
        return IsConstant ? Min : Color.LerpUnclamped(Min, Max, rng.Value);
    }
}
