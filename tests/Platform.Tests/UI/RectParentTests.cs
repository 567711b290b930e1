using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Platform.Tests.UI;

public sealed class RectParentTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void AChildMadeBeforeTheRectangleAboveItFindsItLater()
    {
        var panel = new SceneObject("panel");
        var child = new SceneObject("child", panel.Transform).AddComponent<RectTransform>();
        Assert.Null(child.Parent);

        var panelRect = panel.AddComponent<RectTransform>();
        Assert.Same(panelRect, child.Parent);
    }
}
