namespace Mergefall.Game.Ext;

/// <summary>Float helpers.</summary>
public static class FloatExt
{
    /// <summary>Clamps the value between the smaller and the larger bound, whatever their order.</summary>
    public static void Clamp(this ref float value, float min, float max) =>
        value = Math.Clamp(value, MathF.Min(min, max), MathF.Max(min, max));

    /// <summary>Maps the value from one range onto another, without clamping (equal current bounds divide by zero).</summary>
    public static float Remap(this float value, float currentValueRangeMin, float currentValueRangeMax, float newRangeMin, float newRangeMax) =>
        ((value - currentValueRangeMin) / (currentValueRangeMax - currentValueRangeMin) * (newRangeMax - newRangeMin)) + newRangeMin;
}
