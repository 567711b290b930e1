using System.Numerics;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Platform.Tests.UI;

/// <summary>A headless world with helpers to build canvases and elements in reference units.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost();
        World.Screen.Set(width, height);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0, float match = 0f)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.Match = match;
        return canvas;
    }

    /// <summary>An element with both anchors at <paramref name="anchor"/>, its pivot there too.</summary>
    public static RectTransform Element(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A centred button with an image, counting its clicks.</summary>
    public static (Button Button, Func<int> Clicks) MakeButton(Component parent, string name, Vector2 position, Vector2 size)
    {
        var rt = Element(parent, name, new Vector2(0.5f, 0.5f), position, size);
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    /// <summary>Screen point (pixels) of the centre of an element.</summary>
    public static Vector2 CenterOf(Component c) => c.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;

    public void Dispose() => Host.Dispose();
}
