using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Platform.Sdk;

/// <summary>
/// The rating dialog of the desktop review service: five stars, "Not now" and "Submit" on a card over a dimmed
/// window, on its own canvas above everything. It does not stop the game's time, as the store's dialog does not;
/// the dim takes the pointer so nothing behind it is touched. It reports its end once, also when its scene goes.
/// </summary>
public sealed class ReviewPrompt : Component
{
    /// <summary>The name of the button that closes the dialog without rating.</summary>
    public const string NotNowName = "NotNow";

    private const int Stars = 5;
    private static readonly Color Gold = new(1f, 0.78f, 0.18f, 1f);
    private static readonly Color Unlit = new(0.8f, 0.82f, 0.9f, 1f);
    private static readonly Color Ink = new(0.16f, 0.12f, 0.3f, 1f);

    private readonly Image[] _stars = new Image[Stars];
    private Action? _onClosed;
    private Button? _submit;

    /// <summary>Stars chosen so far, 0 to 5.</summary>
    public int Rating { get; private set; }

    /// <summary>Builds the dialog in the current scene; <paramref name="onClosed"/> runs once when it goes.</summary>
    public static void Show(Action onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        var canvas = new SceneObject("ReviewPrompt").AddComponent<Canvas>();
        _ = canvas.RectTransform;
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        canvas.ScaleMode = CanvasScaleMode.FitInSafeArea;
        canvas.SortingOrder = 1000;
        var prompt = canvas.SceneObject.AddComponent<ReviewPrompt>();
        prompt._onClosed = onClosed;
        prompt.Build(canvas.Transform);
    }

    /// <summary>Lights the first <paramref name="stars"/> stars and allows submitting.</summary>
    public void Rate(int stars)
    {
        Rating = Math.Clamp(stars, 0, Stars);
        for (var i = 0; i < Stars; i++)
        {
            _stars[i].Color = i < Rating ? Gold : Unlit;
        }

        if (_submit != null)
        {
            _submit.Interactable = Rating > 0;
        }
    }

    /// <summary>Closes the dialog (both buttons end here; the store is not told what was chosen).</summary>
    public void Close()
    {
        Report();
        SceneObject.Destroy(SceneObject);
    }

    protected internal override void OnDestroy() => Report();

    private void Report()
    {
        var closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }

    private void Build(Transform root)
    {
        var dim = Rect(root, "Dim", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        dim.Color = new Color(0.03f, 0.02f, 0.1f, 0.62f);

        var cardRect = Rect(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 640f));
        var card = cardRect.SceneObject.AddComponent<Image>();
        card.Shape = Shape.RoundedRect;
        card.CornerRadius = 56f;
        card.Color = new Color(0.98f, 0.97f, 1f, 1f);

        Text(cardRect.Transform, "Title", new Vector2(0f, 210f), new Vector2(800f, 100f), 66f, "Enjoying the game?", FontStyle.Bold);
        Text(cardRect.Transform, "Hint", new Vector2(0f, 120f), new Vector2(800f, 70f), 40f, "Tap a star to rate it on the store.", FontStyle.Normal);
        for (var i = 0; i < Stars; i++)
        {
            var starRect = Rect(cardRect.Transform, "Star" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 150f, -10f), new Vector2(130f, 130f));
            var star = starRect.SceneObject.AddComponent<Image>();
            star.Shape = Shape.Star;
            star.Color = Unlit;
            var rating = i + 1;
            starRect.SceneObject.AddComponent<Button>().OnClick.AddListener(() => Rate(rating));
            _stars[i] = star;
        }

        PillButton(cardRect.Transform, NotNowName, new Vector2(-200f, -210f), "Not now", new Color(0.88f, 0.88f, 0.94f, 1f), Ink);
        _submit = PillButton(cardRect.Transform, "Submit", new Vector2(200f, -210f), "Submit", new Color(0.23f, 0.82f, 0.44f, 1f), Color.White);
        _submit.Interactable = false;
    }

    private Button PillButton(Transform parent, string name, Vector2 at, string text, Color back, Color ink)
    {
        var rect = Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, new Vector2(340f, 120f));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Shape = Shape.RoundedRect;
        image.CornerRadius = 60f;
        image.Color = back;
        var button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(Close);
        Text(rect.Transform, "Label", Vector2.Zero, new Vector2(320f, 110f), 50f, text, FontStyle.Bold).Color = ink;
        return button;
    }

    private static Label Text(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, string text, FontStyle style)
    {
        var label = Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, size).SceneObject.AddComponent<Label>();
        label.Text = style.HasFlag(FontStyle.Bold) ? "<b>" + text + "</b>" : text;
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Ink;
        label.RaycastTarget = false;
        return label;
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }
}
