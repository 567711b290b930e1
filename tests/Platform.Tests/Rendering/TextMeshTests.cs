/*
 * Checks that text set from characters and text set from a string behave alike, and that replacing
 * characters allocates nothing. The version counter and the cached string are the two things under
 * test.
 */
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Rendering;

public sealed class TextMeshTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CharactersAndStringsSetTheSameTextAndMoveTheVersionOnlyOnAChange()
    {
        var mesh = new SceneObject("label").AddComponent<TextMesh>();
        // The steps run in order on one mesh, and Changes is relative to the step before. They
        // cover an equal text through the other setter, a shorter prefix, a longer text and an
        // empty one.
        var steps = new (string Text, bool AsChars, bool Changes)[]
        {
            ("12345", true, true),
            ("12345", false, false),
            ("12345", true, false),
            ("1234", true, true),
            ("123456789012345678", true, true),
            ("7", false, true),
            ("7", true, false),
            ("", true, true),
        };

        foreach (var (text, asChars, changes) in steps)
        {
            var version = mesh.Version;
            if (asChars)
            {
                mesh.SetText(text.AsSpan());
            }
            else
            {
                mesh.Text = text;
            }

            Assert.Equal((text, text, changes), (mesh.TextChars.ToString(), mesh.Text, mesh.Version != version));
        }
    }

    [Fact]
    public void ChangingCharactersMakeNoStringUntilTheTextIsRead()
    {
        var mesh = new SceneObject("label").AddComponent<TextMesh>();
        // This first call happens before measuring, so the setup cost for six characters is not
        // counted; the loop then uses texts of the same length.
        mesh.SetText("100000");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            mesh.SetText(i % 2 == 0 ? "123456" : "654321");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("654321", mesh.Text);
        // The string is built on a read and kept, so two reads return the same object.
        Assert.Same(mesh.Text, mesh.Text);
    }
}
