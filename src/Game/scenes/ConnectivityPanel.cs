using System.Numerics;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Scenes;

/// <summary>The game scene's connection watch: the polling listener and the lost-connection panel in front of the screen.</summary>
public static class ConnectivityPanel
{
    /// <summary>Seconds between two checks while online.</summary>
    public const float ListeningWaitTime = 5f;

    public const string Title = "Connection Lost";

    public const string Text = "The game is paused until the connection is back.";

    public const string RetryCaption = "RETRY";

    /// <summary>Builds the listener and the panel in <paramref name="frame"/>, in front of what is there, behind the toast.</summary>
    public static void Build(RectTransform frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        new SceneObject("VexlonNetworkListener").AddComponent<VexlonNetworkListener>().listeningWaitTime = ListeningWaitTime;

        var (holder, dim, panel, retry) = BuildParts(frame.Transform, "NetworkErrorPanel", Title, Text, RetryCaption);
        var component = holder.SceneObject.AddComponent<NetworkErrorPanel>();
        component.dimeBG = dim.SceneObject;
        component.panelGO = panel.SceneObject;
        component.retryConnectionButton = retry;
        dim.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(false);

        // The toast of a failed retry must show in front of the panel, not behind it.
        frame.SceneObject.GetComponentInChildren<ToastMessage>(includeInactive: true)?.Transform.SetAsLastSibling();
    }

    /// <summary>A dimmed background and a panel with an icon, a title, a text and a retry button, all hidden.</summary>
    public static (RectTransform Holder, RectTransform Dim, RectTransform Panel, Button Retry) BuildParts(Transform parent, string name, string title, string text, string retryCaption)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var holder = UiFactory.Fill(parent, name);
        var dim = UiFactory.Fill(holder.Transform, "DimBG");

        // Past the parent's edges on every side, so the dim covers the whole window whatever its shape.
        dim.SizeDelta = new Vector2(8000f, 8000f);
        UiFactory.Shape(dim, Shape.Rect, new Color(0f, 0f, 0f, 0.6f), blocksPointer: true);
        var panel = UiFactory.Rect(holder.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 700f));
        UiFactory.Shape(panel, Shape.RoundedRect, Color.FromHex("#FFF8EC"), 60f, blocksPointer: true);
        var icon = UiFactory.Rect(panel.Transform, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(130f, 130f));
        UiFactory.Shape(icon, Shape.Lock, Color.FromHex("#FF8A3D"));
        UiFactory.Text(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(800f, 100f), LanguageInitializer.Translate(title), 66f, Color.FromHex("#2A1B5C"));
        UiFactory.Text(panel.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(760f, 160f), LanguageInitializer.Translate(text), 44f, Color.FromHex("#5A4B7C"));
        var retry = UiFactory.Button(panel.Transform, "RetryButton", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(520f, 140f), LanguageInitializer.Translate(retryCaption), Color.FromHex("#3BD16F"), 66f);
        return (holder, dim, panel, retry);
    }
}
