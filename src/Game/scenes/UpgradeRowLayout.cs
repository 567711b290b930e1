using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Scenes;

/// <summary>
/// Keeps the upgrade buttons off the play field: a row along the bottom in a portrait window, a column at the
/// left edge in a wide one (where a bottom row would cover the floor and the top cube). Laid out again whenever
/// the window changes size.
/// </summary>
public sealed class UpgradeRowLayout : Component
{
    /// <summary>Width over height above which the buttons stand in a column.</summary>
    public const float WideAspect = 1.2f;

    // Canvas units the column leaves free for the top bar (level and money) and a margin below.
    private const float TopBarRoom = 360f;

    /// <summary>The buttons, in order (ball, brick, ball level).</summary>
    public List<RectTransform> buttons = [];

    /// <summary>One button's size in canvas units.</summary>
    public Vector2 buttonSize;

    /// <summary>Space between two buttons.</summary>
    public float gap;

    /// <summary>The row's centre above the bottom edge (clear of the banner strip).</summary>
    public float rowY;

    /// <summary>Whether the buttons stand in a column now.</summary>
    public bool IsColumn { get; private set; }

    protected override void Awake() => World.Screen.Resized += Apply;

    protected override void Start() => Apply();

    protected override void OnDestroy() => World.Screen.Resized -= Apply;

    /// <summary>Lays the buttons out for the current window shape.</summary>
    public void Apply()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null)
        {
            return;
        }

        var screen = World.Screen;
        IsColumn = screen.Height > 0 && screen.Width > WideAspect * screen.Height;
        var count = buttons.Count;
        var canvas = rect.Transform.Parent?.SceneObject.GetComponent<RectTransform>()?.LocalRect.Size ?? Vector2.Zero;
        var length = count * (IsColumn ? buttonSize.Y : buttonSize.X) + ((count - 1) * gap);

        // Shrunk where the window leaves too little room: the column keeps clear of the top bar, the row of the edges.
        var room = IsColumn ? canvas.Y - TopBarRoom : canvas.X - (2f * gap);
        var scale = room > 0f && room < length ? room / length : 1f;
        rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (IsColumn)
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0.5f);
            rect.AnchoredPosition = new Vector2(((buttonSize.X / 2f) + gap) * scale, -TopBarRoom / 4f);
            rect.SizeDelta = new Vector2(buttonSize.X, length);
        }
        else
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
            rect.AnchoredPosition = new Vector2(0f, rowY);
            rect.SizeDelta = new Vector2(length, buttonSize.Y);
        }

        for (var i = 0; i < count; i++)
        {
            var offset = i - ((count - 1) / 2f);
            buttons[i].AnchoredPosition = IsColumn ? new Vector2(0f, -offset * (buttonSize.Y + gap)) : new Vector2(offset * (buttonSize.X + gap), 0f);
        }
    }
}
