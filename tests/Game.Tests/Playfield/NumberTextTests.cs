/*
 * Checks that NumberText gives the same digits as invariant-culture formatting and that showing a
 * number allocates nothing on the calling thread. The allocation tests read the thread's byte
 * counter before and after a loop, so warm-up calls come before the first reading and text
 * comparisons after the second.
 */
using System.Globalization;
using Mergefall.Game.Playfield;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Playfield;

public sealed class NumberTextTests
{
    /// <summary>
    /// CachedCount - 1 and CachedCount stand on either side of the edge of the kept numbers, so
    /// both ways of making the text are compared.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(NumberText.CachedCount - 1)]
    [InlineData(NumberText.CachedCount)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void Texts_read_the_number(int value)
    {
        var plain = value.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(plain, NumberText.Plain(value));
        Assert.Equal("+" + plain, NumberText.Plus(value));
    }

    [Fact]
    public void A_kept_number_makes_no_text_even_the_first_time_it_is_shown()
    {
        // One call before the first reading keeps one-time costs, such as static initialisation,
        // out of the measured loop.
        NumberText.Plain(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var v = NumberText.CachedCount - 1; v >= 0; v--)
        {
            NumberText.Plain(v);
            NumberText.Plus(v);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_label_shows_any_number_and_a_large_one_makes_no_string()
    {
        using var host = new HeadlessHost();
        var label = new SceneObject("level").AddComponent<TextMesh>();
        // These two calls get the label's first-use allocations done before the counter is read.
        NumberText.Show(label, 100_000);
        NumberText.Show(label, 1);
        ReadOnlySpan<int> values = [int.MaxValue, 12, NumberText.CachedCount, -12, int.MinValue];
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var v in values)
        {
            NumberText.Show(label, v);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The digits are compared in a second pass because ToString allocates and would spoil the
        // count above.
        foreach (var v in values)
        {
            NumberText.Show(label, v);
            Assert.Equal(v.ToString(CultureInfo.InvariantCulture), label.TextChars.ToString());
        }

        Assert.Equal("-2147483648", label.Text);
    }
}
