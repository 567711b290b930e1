using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.UI;

/// <summary>Small builders for code-made interfaces: anchored rectangles, filled shapes, labels and buttons.</summary>
public static class UiFactory
{
    /// <summary>
    /// An overlay canvas on its own root object, in front of canvases with a lower sorting order, scaled like the game's
    /// interface: its reference size fits the safe area, so a dialog is never wider than the phone it stands for.
    /// </summary>
    public static Canvas OverlayCanvas(World world, string name, int sortingOrder, Vector2 referenceResolution)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = new SceneObject(world, name).AddComponent<Canvas>();
        _ = canvas.RectTransform;
        canvas.ReferenceResolution = referenceResolution;
        canvas.ScaleMode = CanvasScaleMode.FitInSafeArea;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle anchored at one point of its parent.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = new SceneObject(parent.SceneObject.World, name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = new SceneObject(parent.SceneObject.World, name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>A filled shape on the rectangle's object; it catches the pointer when <paramref name="blocksPointer"/>.</summary>
    public static Image Shape(RectTransform rect, Shape shape, Color color, float cornerRadius = 0f, bool blocksPointer = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = blocksPointer;
        return image;
    }

    /// <summary>A centred, plain-text label filling a new rectangle.</summary>
    public static Label Text(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var label = Rect(parent, name, anchor, position, size).SceneObject.AddComponent<Label>();
        label.RichTextEnabled = false;
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrap = true;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a caption.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color, float fontSize = 56f)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var back = Shape(rect, Platform.UI.Shape.RoundedRect, color, size.Y / 2f, blocksPointer: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        var label = Text(rect.Transform, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, size, caption, fontSize, Color.White);
        label.OutlineColor = new Color(0f, 0f, 0f, 0.35f);
        label.OutlineWidth = 2f;
        return button;
    }
}
