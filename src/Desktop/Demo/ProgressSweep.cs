using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.UI;

namespace Mergefall.Desktop.Demo;

/// <summary>Runs a filled image from empty to full over and over, to show fills moving.</summary>
internal sealed class ProgressSweep : Component
{
    public Image? Target { get; set; }

    public float Period { get; set; } = 4f;

    /// <summary>Where in the period the sweep starts, 0 to 1.</summary>
    public float Phase { get; set; }

    protected override void Update()
    {
        if (Target != null)
        {
            var t = (Time.TimeSinceStart / Period) + Phase;
            Target.FillAmount = t - MathF.Floor(t);
        }
    }
}
