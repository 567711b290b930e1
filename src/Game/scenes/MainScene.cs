using System.Numerics;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Scenes;

/// <summary>
/// Scene 1, "Main", the game scene. Built in creation order: camera, pools, the interface with the play
/// button (whose creation wakes the managers registry and so the level).
/// </summary>
public static class MainScene
{
    public const int BuildIndex = 1;

    public const string Name = Core.GameManager.GameSceneName;

    public static void Build(Platform.Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 8f;

        new SceneObject("PoolManager").AddComponent<PoolManager>();

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        new SceneObject("ObjectManager").AddComponent<ObjectManager>();
        BuildPlayButton(canvas);
    }

    private static void BuildPlayButton(Canvas canvas)
    {
        var rect = new SceneObject("PlayButton", canvas.Transform).AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.01f);
        var label = new SceneObject("Label", rect.Transform).AddComponent<Label>();
        label.RectTransform.AnchorMin = new Vector2(0.5f, 0.3f);
        label.RectTransform.AnchorMax = new Vector2(0.5f, 0.3f);
        label.RectTransform.SizeDelta = new Vector2(800f, 120f);
        label.Text = "TAP TO PLAY";
        label.FontSize = 72f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        rect.SceneObject.AddComponent<PlayButton>();
    }
}
