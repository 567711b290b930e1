/*
 * Puts together everything the player sees before the game scene: camera, canvas, logo, connection
 * panel and toast. Build creates them from back to front, since a later child of the canvas lies
 * over an earlier one, and adds VexlonCore last, when the rest is in place. The panel and the
 * toast follow one pattern: an active holder carries the component, while the visible parts it
 * refers to start switched off. The logo needs no call from here, as its SplashAnimation begins in
 * its own Start and reports the end to the handler on the same object.
 */
using System.Numerics;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Scenes;

/// <summary>
/// Scene 0, the start-up scene: the splash logo and its animation, the failed-connection panel, the start-up
/// toast and <see cref="VexlonCore"/>, which loads the game scene once the start-up is through.
/// </summary>
public static class StartupScene
{
    public const int BuildIndex = 0;

    public const string Name = "Startup";

    /// <summary>The panel's texts.</summary>
    public const string PanelTitle = "No Internet Connection";

    public const string PanelText = "Mergefall needs a connection to start. Check your network and try again.";

    public const string RetryCaption = "RETRY";

    /// <summary>
    /// Used for both the camera and the canvas backdrop, so window areas outside the fitted canvas
    /// show the same colour and no border is seen.
    /// </summary>
    private static readonly Color Backdrop = Color.FromHex("#24154F");
    private static readonly Color Ink = new(0.12f, 0.05f, 0.3f, 0.9f);

    public static void Build(Platform.Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Stops with a clear error before any object is created, so a failed call leaves no
        // half-built scene.
        var world = World.Current ?? throw new InvalidOperationException("No world is current.");
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Backdrop;
        camera.SceneObject.Tag = "MainCamera";

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        _ = canvas.RectTransform;
        canvas.ReferenceResolution = MainScene.CanvasSize;
        canvas.ScaleMode = CanvasScaleMode.FitInSafeArea;
        var back = UiFactory.Fill(canvas.Transform, "Backdrop");
        UiFactory.Shape(back, Shape.Rect, Backdrop);

        // The order sets what covers what: the panel's dim goes over the logo, and the toast over
        // both.
        BuildLogo(canvas);
        BuildPanel(canvas);
        BuildToast(canvas);
        new SceneObject("VexlonCore").AddComponent<VexlonCore>();
        _ = world;
    }

    /// <summary>
    /// Everything is a child of the logo rect, so the group's alpha and the logo's scale act on the
    /// plate, balls and texts together.
    /// </summary>
    private static void BuildLogo(Canvas canvas)
    {
        // Anchored at 55% of the canvas height, slightly above the middle, which leaves more room
        // below for the panel and the toast.
        var logo = UiFactory.Rect(canvas.Transform, "SplashLogo", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(900f, 700f));
        var group = logo.SceneObject.AddComponent<CanvasGroup>();
        var handler = logo.SceneObject.AddComponent<SDKLogoAnimationEventHandler>();

        var plate = UiFactory.Rect(logo.Transform, "Plate", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(520f, 300f));
        UiFactory.Shape(plate, Shape.RoundedRect, new Color(1f, 1f, 1f, 0.08f), 150f);
        var balls = new List<RectTransform>();
        (string Hex, float X, float Y)[] spots = [("#FF4F8B", -150f, 90f), ("#FFD23F", 0f, 150f), ("#4FE3FF", 150f, 90f)];
        // List order is drop order: left, middle, right. These positions are where the balls land,
        // as the animation reads them as targets and first lifts each ball by 700; the left one
        // starts at 90 + 700 = 790.
        foreach (var (hex, x, y) in spots)
        {
            var ball = UiFactory.Rect(logo.Transform, "Ball", new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(170f, 170f));
            UiFactory.Shape(ball, Shape.Ball, Color.FromHex(hex));
            balls.Add(ball);
        }

        var title = UiFactory.Text(logo.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(900f, 190f), "MERGEFALL", 150f, Color.White);
        title.OutlineColor = Ink;
        title.OutlineWidth = 5f;
        var by = UiFactory.Text(logo.Transform, "Publisher", new Vector2(0.5f, 0.5f), new Vector2(0f, -240f), new Vector2(900f, 80f), "a Vexlon game", 54f, new Color(1f, 1f, 1f, 0.7f));
        by.OutlineWidth = 0f;

        // All four references must be set before the component's Start, which uses them without
        // null checks. With three balls and the default hold, the handler is called after about
        // 0.35 + 3 × 0.15 + 0.45 + 0.8 = 2.05 seconds.
        var animation = logo.SceneObject.AddComponent<SplashAnimation>();
        animation.logoGroup = group;
        animation.logo = logo;
        animation.balls = balls;
        animation.handler = handler;
    }

    private static void BuildPanel(Canvas canvas)
    {
        var (holder, dim, panel, retry) = ConnectivityPanel.BuildParts(canvas.Transform, "SDKNetworkFailedPanel", PanelTitle, PanelText, RetryCaption);

        // Below the logo, which stays in view behind the dim.
        panel.AnchoredPosition = new Vector2(0f, -520f);
        // Sits on the holder, not on the dim or the panel, so it stays on an active object while
        // those two are hidden.
        var component = holder.SceneObject.AddComponent<SDKNetworkFailedPanel>();
        component.dimeBG = dim.SceneObject;
        component.panelGO = panel.SceneObject;
        component.retryConnectionButton = retry;
        dim.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(false);
    }

    private static void BuildToast(Canvas canvas)
    {
        // The holder has no size and draws nothing; it keeps the toast component active while the
        // body is off.
        var holder = UiFactory.Rect(canvas.Transform, "SDKToastMessage", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var toast = holder.SceneObject.AddComponent<SDKToastMessage>();
        // At -480 it falls close to the connection panel at -520, and stays readable there because
        // it is built later and lies on top.
        var body = UiFactory.Rect(holder.Transform, "Toast", new Vector2(0.5f, 0.5f), new Vector2(0f, -480f), new Vector2(760f, 130f));
        UiFactory.Shape(body, Shape.RoundedRect, new Color(0.1f, 0.06f, 0.28f, 0.92f), 65f);
        var text = UiFactory.Text(body.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 120f), "", 52f, Color.White);
        body.SceneObject.SetActive(false);
        toast.toastMessageGO = body.SceneObject;
        toast.toastMessageText = text;
    }
}
