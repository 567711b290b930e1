using Mergefall.Desktop.Rendering;

namespace Mergefall.Desktop.Tests.Rendering;

/// <summary>
/// When a world text gets a picture in the label atlas: only once it has kept its look for a run of frames, so a
/// text whose size or colour is animated keeps being written glyph by glyph and never fills the atlas.
/// </summary>
public sealed class LabelCacheTests : IDisposable
{
    private static readonly LabelCache.RunExtent Ink = new(0f, 0f, 20f, 12f);
    private readonly LabelCache _cache = new();

    public void Dispose() => _cache.Dispose();

    private static LabelCache.Key Label(string text, float size = 14f) => new(text, size, 0xFFFFFFFF, 0xFF000000, 1.5f);

    /// <summary>Runs one frame asking for <paramref name="keys"/>; returns what was answered for the first.</summary>
    private LabelCache.Lookup Frame(params LabelCache.Key[] keys)
    {
        _cache.BeginFrame();
        var first = LabelCache.Lookup.Missing;
        for (var i = 0; i < keys.Length; i++)
        {
            var answer = _cache.Find(keys[i], out _);
            if (answer == LabelCache.Lookup.Wanted)
            {
                _cache.Queue(keys[i], Ink);
            }

            if (i == 0)
            {
                first = answer;
            }
        }

        return first;
    }

    [Fact]
    public void ASteadyTextIsWantedOnceAfterItsSteadyFramesAndAskingTwiceInAFrameDoesNotCountTwice()
    {
        var label = Label("+3");
        for (var i = 1; i < LabelCache.SteadyFrames; i++)
        {
            Assert.Equal(LabelCache.Lookup.Missing, Frame(label, label));
        }

        Assert.Equal(LabelCache.Lookup.Wanted, Frame(label));
        Assert.Equal(1, _cache.PendingCount);

        // Queued: the same text in the same frame or the next is not queued again.
        Assert.Equal(LabelCache.Lookup.Missing, Frame(label, label));
        Assert.Equal(1, _cache.PendingCount);
    }

    [Fact]
    public void ATextWhoseSizeChangesEveryFrameOrThatComesAndGoesIsNeverWanted()
    {
        for (var i = 0; i < 5 * LabelCache.SteadyFrames; i++)
        {
            Assert.Equal(LabelCache.Lookup.Missing, Frame(Label("$", 10f + (i * 0.1f))));
        }

        var blinking = Label("7");
        for (var i = 0; i < 5 * LabelCache.SteadyFrames; i++)
        {
            Assert.Equal(LabelCache.Lookup.Missing, i % 2 == 0 ? Frame(blinking) : Frame(Label("other")));
        }

        Assert.Equal(0, _cache.PendingCount);
    }

    [Fact]
    public void ManyOneFrameTextsAreForgottenAndDoNotKeepTheSteadyOnesFromJoining()
    {
        var steady = Label("Lv.1");
        var answers = new List<LabelCache.Lookup>();
        for (var i = 0; i < 400; i++)
        {
            answers.Add(Frame(steady, Label("x", i), Label("y", i), Label("z", i)));
        }

        Assert.Single(answers, a => a == LabelCache.Lookup.Wanted);
        Assert.Equal(1, _cache.PendingCount);
    }
}
