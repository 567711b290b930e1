using System.Numerics;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Services;

/// <summary>
/// Fits a rectangle of the interface into the screen's safe area (away from a notch and the home bar): its anchors
/// become the safe area's corners as fractions of the canvas's pixel size. Set before the first frame; a desktop
/// window can change shape, so it is set again whenever the screen or its safe area changes.
/// </summary>
public class SafeAreaController : Component
{
    /// <summary>The interface canvas.</summary>
    public Canvas? canvas;

    /// <summary>The rectangle to fit into the safe area.</summary>
    public RectTransform? safeAreaRect;

    private Rect _applied;
    private Vector2 _appliedScreen;

    /// <summary>The anchors that put a rectangle over <paramref name="safeArea"/> (pixels, bottom left origin) on a canvas of <paramref name="canvasPixels"/>.</summary>
    public static (Vector2 Min, Vector2 Max) Anchors(Rect safeArea, Vector2 canvasPixels)
    {
        var w = MathF.Max(1f, canvasPixels.X);
        var h = MathF.Max(1f, canvasPixels.Y);
        return (new Vector2(safeArea.X / w, safeArea.Y / h), new Vector2((safeArea.X + safeArea.Width) / w, (safeArea.Y + safeArea.Height) / h));
    }

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        var screen = World.Screen;
        if (screen.SafeArea != _applied || screen.Size != _appliedScreen)
        {
            Apply();
        }
    }

    private void Apply()
    {
        var screen = World.Screen;
        _applied = screen.SafeArea;
        _appliedScreen = screen.Size;
        if (canvas == null || safeAreaRect == null)
        {
            return;
        }

        var (min, max) = Anchors(screen.SafeArea, canvas.Size * canvas.ScaleFactor);
        safeAreaRect.AnchorMin = min;
        safeAreaRect.AnchorMax = max;
    }
}
