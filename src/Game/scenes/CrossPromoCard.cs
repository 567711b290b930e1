using System.Numerics;
using Mergefall.Game.Remote;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Scenes;

/// <summary>
/// The cross-promotion card on its own overlay canvas: a rounded panel at the left edge, below the money counter,
/// with the game's clip, its icon and name, "Play now", and a close button at its top right corner. The card's
/// left edge rests at x 0 and hides at x -400 (its width is less, so it leaves the screen whole).
/// </summary>
public static class CrossPromoCard
{
    public const int SortingOrder = 40;

    public static readonly Vector2 CardSize = new(380f, 500f);

    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the canvas, the card and the controller on the canvas's root object.</summary>
    public static CrossPromoController Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = UiFactory.OverlayCanvas(world, "CrossPromoCanvas", SortingOrder, MainScene.CanvasSize);
        var card = UiFactory.Rect(canvas.Transform, "Card", new Vector2(0f, 0.62f), new Vector2(CrossPromoController.CardHiddenX, 0f), CardSize);
        card.Pivot = Left;
        var back = UiFactory.Shape(card, Shape.RoundedRect, Color.FromHex("#FFF7E6"), 36f, blocksPointer: true);
        var tap = card.SceneObject.AddComponent<Button>();
        tap.TargetGraphic = back;

        var clipRect = UiFactory.Rect(card.Transform, "Clip", new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(320f, 320f));
        UiFactory.Shape(clipRect, Shape.Rect, Color.FromHex("#1B1B3A"));
        var clipImage = UiFactory.Shape(UiFactory.Fill(clipRect.Transform, "Frames"), Shape.Rect, Color.White);
        var player = clipRect.SceneObject.AddComponent<VideoPlayer>();
        player.Target = clipImage;

        var iconRect = UiFactory.Rect(card.Transform, "Icon", new Vector2(0f, 0f), new Vector2(76f, 110f), new Vector2(88f, 88f));
        var icon = UiFactory.Shape(iconRect, Shape.RoundedRect, Color.White, 18f);
        var remoteIcon = iconRect.SceneObject.AddComponent<RemoteImage>();
        remoteIcon.Target = icon;

        var header = UiFactory.Text(card.Transform, "GameName", new Vector2(0f, 0f), new Vector2(250f, 128f), new Vector2(240f, 56f), "", 40f, Color.FromHex("#3B2A80"));
        header.Alignment = TextAnchor.MiddleLeft;
        header.OutlineColor = new Color(1f, 1f, 1f, 0.6f);
        header.OutlineWidth = 1f;
        var play = UiFactory.Text(card.Transform, "PlayNow", new Vector2(0f, 0f), new Vector2(250f, 82f), new Vector2(240f, 44f), "Play now", 32f, Color.FromHex("#2A9D8F"));
        play.Alignment = TextAnchor.MiddleLeft;

        var close = UiFactory.Button(card.Transform, "Close", new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(72f, 72f), "X", Color.FromHex("#E04F5F"), 40f);

        var controller = canvas.SceneObject.AddComponent<CrossPromoController>();
        controller.videoPlayer = player;
        controller.gameNameHeader = header;
        controller.crossPromoButton = tap;
        controller.closeButton = close;
        controller.cardGO = card;
        controller.gameIcon = remoteIcon;
        return controller;
    }
}
