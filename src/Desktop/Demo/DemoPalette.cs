using Mergefall.Platform;

namespace Mergefall.Desktop.Demo;

/// <summary>The demonstration scene's colours: bright candy tones on a sky background.</summary>
internal static class DemoPalette
{
    public static readonly Color Sky = Color.FromHex("#7CCBFF");
    public static readonly Color Plate = Color.FromHex("#E8F6FF");
    public static readonly Color Outline = Color.FromHex("#2B3A67");
    public static readonly Color Pipe = Color.FromHex("#B9C6D8");
    public static readonly Color Floor = Color.FromHex("#5C6F99");
    public static readonly Color Text = Color.White;
    public static readonly Color Panel = Color.FromHex("#2B3A67");
    public static readonly Color Button = Color.FromHex("#38C172");
    public static readonly Color Gold = Color.FromHex("#FFC93C");

    /// <summary>A colour nothing visible uses: the text hidden inside a cube.</summary>
    public static readonly Color Hidden = Color.FromHex("#FF00FF");

    /// <summary>One colour per level, 1 to 7.</summary>
    public static readonly Color[] Levels =
    [
        Color.FromHex("#FF6B6B"),
        Color.FromHex("#FFA94D"),
        Color.FromHex("#FFD43B"),
        Color.FromHex("#69DB7C"),
        Color.FromHex("#4DABF7"),
        Color.FromHex("#9775FA"),
        Color.FromHex("#F783AC"),
    ];
}
