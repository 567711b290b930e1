using System.Numerics;
using Mergefall.Game.Remote;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Scenes;

/// <summary>
/// The cross-promotion card on its own overlay canvas: a narrow rounded panel at the left edge, below the money
/// counter, with the game's clip, its name, its icon with "Play now", and a close button at its top right corner.
/// It is narrow enough to cover only the tray's pipe and the wall beside it, never a slot of the grid, so a card
/// in view does not stand between the player and a brick. Its left edge rests at x 0 and hides at x -400 (its
/// width is less, so it leaves the screen whole).
/// </summary>
public static class CrossPromoCard
{
    public const int SortingOrder = 40;

    public static readonly Vector2 CardSize = new(256f, 400f);

    private static readonly Vector2 Left = new(0f, 0.5f);

    /// <summary>Builds the canvas, the card and the controller on the canvas's root object.</summary>
    public static CrossPromoController Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = UiFactory.OverlayCanvas(world, "CrossPromoCanvas", SortingOrder, MainScene.CanvasSize);
        var card = UiFactory.Rect(canvas.Transform, "Card", new Vector2(0f, 0.62f), new Vector2(CrossPromoController.CardHiddenX, 0f), CardSize);
        card.Pivot = Left;
        var back = UiFactory.Shape(card, Shape.RoundedRect, Color.FromHex("#FFF7E6"), 32f, blocksPointer: true);
        var tap = card.SceneObject.AddComponent<Button>();
        tap.TargetGraphic = back;

        // A mouse resting where the card slides in must not darken it: only a press shows on the card.
        tap.HighlightedColor = tap.NormalColor;

        var clipRect = UiFactory.Rect(card.Transform, "Clip", new Vector2(0.5f, 1f), new Vector2(0f, -128f), new Vector2(224f, 224f));
        UiFactory.Shape(clipRect, Shape.Rect, Color.FromHex("#1B1B3A"));
        var clipImage = UiFactory.Shape(UiFactory.Fill(clipRect.Transform, "Frames"), Shape.Rect, Color.White);
        var player = clipRect.SceneObject.AddComponent<VideoPlayer>();
        player.Target = clipImage;

        var header = UiFactory.Text(card.Transform, "GameName", new Vector2(0f, 0f), new Vector2(128f, 128f), new Vector2(232f, 48f), "", 34f, Color.FromHex("#3B2A80"));
        header.Alignment = TextAnchor.MiddleCenter;
        header.ShrinkToFit = true;
        header.OutlineColor = new Color(1f, 1f, 1f, 0.6f);
        header.OutlineWidth = 1f;

        var iconRect = UiFactory.Rect(card.Transform, "Icon", new Vector2(0f, 0f), new Vector2(52f, 56f), new Vector2(68f, 68f));
        var icon = UiFactory.Shape(iconRect, Shape.RoundedRect, Color.White, 16f);
        var remoteIcon = iconRect.SceneObject.AddComponent<RemoteImage>();
        remoteIcon.Target = icon;
        var play = UiFactory.Text(card.Transform, "PlayNow", new Vector2(0f, 0f), new Vector2(164f, 56f), new Vector2(152f, 44f), LanguageInitializer.Translate("Play now"), 30f, Color.FromHex("#2A9D8F"));
        play.Alignment = TextAnchor.MiddleCenter;
        play.ShrinkToFit = true;

        var close = UiFactory.Button(card.Transform, "Close", new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(64f, 64f), "X", Color.FromHex("#E04F5F"), 36f);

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
