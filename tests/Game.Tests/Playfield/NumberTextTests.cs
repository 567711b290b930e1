using System.Globalization;
using Mergefall.Game.Playfield;

namespace Mergefall.Game.Tests.Playfield;

public sealed class NumberTextTests
{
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
        NumberText.Plain(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var v = NumberText.CachedCount - 1; v >= 0; v--)
        {
            NumberText.Plain(v);
            NumberText.Plus(v);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
