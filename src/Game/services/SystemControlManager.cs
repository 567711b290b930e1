using Mergefall.Game.Core;
using Mergefall.Platform.Rendering;

namespace Mergefall.Game.Services;

/// <summary>
/// The service layer's system settings asset: which of three device classes the screen belongs to (tablet,
/// tall phone, small phone), measured from the screen's size and dpi on every read.
/// </summary>
public class SystemControlManager : ScriptableBase
{
    /// <summary>Set by the tablet debug setter; read by nothing.</summary>
    public bool isIpadDebug;

    /// <summary>Set by the phone debug setters; read by nothing.</summary>
    public bool isAboveDebug;

    /// <summary>A tablet: a diagonal over 6.5 inches and sides closer than 2 to 1.</summary>
    public bool IsIpad => CheckIsIpad();

    /// <summary>A tall phone: any shape whose height over width is not between 1.7 and 1.8.</summary>
    public bool AboveIphone8 => CheckAboveIphone8();

    /// <summary>The screen's diagonal in inches, from its pixel size and dpi.</summary>
    public float DeviceDiagonalSizeInInches()
    {
        var dpi = Screen.Dpi;
        var w = Screen.Width / dpi;
        var h = Screen.Height / dpi;
        return MathF.Sqrt((w * w) + (h * h));
    }

    /// <summary>True for a tablet; see <see cref="IsIpad"/>.</summary>
    public bool CheckIsIpad()
    {
        var longSide = Math.Max(Screen.Width, Screen.Height);
        var shortSide = Math.Min(Screen.Width, Screen.Height);

        // Whole-number ratio, as the class is defined; a zero short side counts as below 2.
        var ratioBelowTwo = shortSide == 0 || longSide / shortSide < 2;
        return DeviceDiagonalSizeInInches() > 6.5f && ratioBelowTwo;
    }

    /// <summary>True for a tall phone; see <see cref="AboveIphone8"/>.</summary>
    public bool CheckAboveIphone8()
    {
        var ratio = Screen.Height / (double)Screen.Width;
        return !(ratio > 1.7f && ratio < 1.8f);
    }

    /// <summary>Marks the tablet debug class.</summary>
    public void SetIpadDebug()
    {
        isIpadDebug = true;
        isAboveDebug = false;
    }

    /// <summary>Marks the tall-phone debug class.</summary>
    public void SetHighPhoneDebug()
    {
        isIpadDebug = false;
        isAboveDebug = true;
    }

    /// <summary>Marks the small-phone debug class.</summary>
    public void SetLowPhoneDebug()
    {
        isIpadDebug = false;
        isAboveDebug = false;
    }
}
