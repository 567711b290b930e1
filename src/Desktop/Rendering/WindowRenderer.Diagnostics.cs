using System.Diagnostics;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;

namespace Mergefall.Desktop.Rendering;

internal sealed partial class WindowRenderer
{
    /// <summary>World texts drawn into the label picture cache so far (diagnostics).</summary>
    public int LabelsBaked => _labels.Drawn;

    /// <summary>
    /// Times redraws of the still-field picture as it stands, waiting for the GPU after each: <paramref name="rounds"/>
    /// whole redraws and as many redraws of the region of one small member, the two interleaved (benchmarks). Returns
    /// the milliseconds of each, or nothing when the picture is not in use. The picture comes out as it was.
    /// </summary>
    public (List<double> Whole, List<double> Partial)? TimePictureRedraws(World world, int rounds)
    {
        var camera = Camera.Main;
        var registry = world.FindSystem<RenderRegistry>();
        if (camera == null || registry == null || !UsesFieldCache(camera, registry) || _fieldCache.Width == 0)
        {
            return null;
        }

        var light = ResolveLight(world, registry);
        var whole = new List<double>(rounds);
        var partial = new List<double>(rounds);
        for (var i = 0; i < rounds; i++)
        {
            foreach (var part in (ReadOnlySpan<bool>)[i % 2 == 0, i % 2 != 0])
            {
                if (part && !_stillParts.PrepareRegionOfSmallMember(i))
                {
                    continue;
                }

                PassTimer.WaitForGpu();
                var start = Stopwatch.GetTimestamp();
                DrawFieldCache(camera, light, part);
                PassTimer.WaitForGpu();
                (part ? partial : whole).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        return (whole, partial);
    }
}
