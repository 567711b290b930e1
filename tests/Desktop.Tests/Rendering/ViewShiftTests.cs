/*
 * Checks WindowRenderer.ShiftFromPicture on plain matrices, without a window. A table pairs camera
 * matrices with the whole-pixel shift expected, one theory runs each row through the call, and a
 * separate fact covers the absent picture.
 */
using System.Numerics;
using Mergefall.Desktop.Rendering;

namespace Mergefall.Desktop.Tests.Rendering;

/// <summary>
/// A camera moved for a moment beside the place the still-field picture was drawn from: the picture serves it, laid
/// shifted, only for a move across the view within the picture's margin, rounded to whole pixels.
/// </summary>
public sealed class ViewShiftTests
{
    private const float PixelsPerUnit = 30f;
    private const int Margin = 16;

    /// <summary>
    /// Unrotated, so world x and y are the view's right and up.
    /// </summary>
    private static readonly Matrix4x4 Picture = Matrix4x4.CreateTranslation(2f, 15f, 30f);

    /// <summary>
    /// Offsets are pixels divided by PixelsPerUnit: 4.2 gives 4, -2.7 gives -3. Zero differs from
    /// null: a 0.3 pixel move is served unshifted, an unmoved camera gets no answer. The rotation
    /// multiplies from the left, leaving the translation unchanged, so turning alone causes that
    /// refusal.
    /// </summary>
    public static TheoryData<string, Matrix4x4, int?, int?> Moves => new()
    {
        { "a shake's move, rounded to whole pixels", Picture * Matrix4x4.CreateTranslation(4.2f / PixelsPerUnit, -2.7f / PixelsPerUnit, 0f), 4, -3 },
        { "a move to the margin", Picture * Matrix4x4.CreateTranslation(-16f / PixelsPerUnit, 16f / PixelsPerUnit, 0f), -16, 16 },
        { "a move under half a pixel", Picture * Matrix4x4.CreateTranslation(0.3f / PixelsPerUnit, 0f, 0f), 0, 0 },
        { "the picture's own place", Picture, null, null },
        { "beyond the margin", Picture * Matrix4x4.CreateTranslation(17f / PixelsPerUnit, 0f, 0f), null, null },
        { "toward the field", Picture * Matrix4x4.CreateTranslation(0f, 0f, -1f), null, null },
        { "turned", Matrix4x4.CreateRotationZ(0.01f) * Picture, null, null },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void OnlyAMoveAcrossTheViewWithinTheMarginIsServed(string move, Matrix4x4 camera, int? right, int? up)
    {
        var shift = WindowRenderer.ShiftFromPicture(camera, Picture, PixelsPerUnit, Margin);
        // A null shift makes both sides null, so this also checks refusals.
        Assert.True(shift?.Right == right && shift?.Up == up, $"{move}: {shift}");
        if (shift is { } s)
        {
            Assert.Equal(Picture.Translation, s.Rest);
            // Place holds the rounded move: 4/30 units, not 4.2/30.
            var moved = s.Place - s.Rest;
            Assert.Equal(s.Right, moved.X * PixelsPerUnit, 3);
            Assert.Equal(s.Up, moved.Y * PixelsPerUnit, 3);
        }
    }

    [Fact]
    public void WithoutAPictureNothingIsServed() =>
        Assert.Null(WindowRenderer.ShiftFromPicture(Picture, null, PixelsPerUnit, Margin));
}
