using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// The blend for drawing into an off-screen picture that is later laid with premultiplied alpha: colour blends as on
/// the screen and alpha adds up coverage, so the picture ends up premultiplied and laying it matches drawing its parts
/// one by one.
/// </summary>
internal static class PictureBlend
{
    // GL blend factors and equation.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Switches the batch to the picture blend.</summary>
    public static void Begin()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Goes back to ordinary alpha blending.</summary>
    public static void End() => Rlgl.SetBlendMode(BlendMode.Alpha);
}
