using System.Numerics;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Assets;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Scenes;

/// <summary>
/// The row of three upgrade buttons at the bottom of the game screen (ball, brick, ball level), each with its
/// icon, name, next level and either the price with a coin, the advertisement mark, or MAX.
/// </summary>
public static class UpgradeRow
{
    /// <summary>The folder of the price assets, one per upgrade, named after the upgrade.</summary>
    public const string PricesFolder = "Upgrades";

    /// <summary>Size of one button on the reference canvas.</summary>
    public static readonly Vector2 ButtonSize = new(320f, 250f);

    // The row's centre above the bottom edge: clear of the banner strip below it.
    private const float RowY = 300f;
    private const float Gap = 24f;

    /// <summary>The row's top edge above the frame's bottom edge, in canvas units.</summary>
    public static readonly float RowTop = RowY + (ButtonSize.Y / 2f);

    private static readonly (UpgradeType Type, Shape Icon, string Color)[] Buttons =
    [
        (UpgradeType.BuyBall, Shape.Ball, "#3AA7F2"),
        (UpgradeType.BuyBrick, Shape.Brick, "#F28A2E"),
        (UpgradeType.BuyBallLevel, Shape.Level, "#43C46B"),
    ];

    private static readonly Color Ink = new(0.1f, 0.05f, 0.28f, 0.9f);

    /// <summary>Builds the row in the interface frame and the controller that shows it at the start of the level.</summary>
    public static UpgradeSystemController Build(RectTransform frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var row = MainScene.Rect(frame.Transform, "UpgradeButtons", new Vector2(0.5f, 0f), new Vector2(0f, RowY), new Vector2((3f * ButtonSize.X) + (2f * Gap), ButtonSize.Y));
        MainScene.ByDevice(row, MainScene.TabletScale);
        var controller = row.SceneObject.AddComponent<UpgradeSystemController>();
        controller.buttonsParent = row.SceneObject;
        for (var i = 0; i < Buttons.Length; i++)
        {
            var (type, icon, color) = Buttons[i];
            var data = Assets.Load<UpgradeButtonData>(PricesFolder + "/" + type);
            if (data == null)
            {
                continue;
            }

            var x = (i - 1) * (ButtonSize.X + Gap);
            controller.buttons.Add(BuildButton(row.Transform, data, icon, Color.FromHex(color), x));
        }

        return controller;
    }

    private static UpgradeButton BuildButton(Transform row, UpgradeButtonData data, Shape icon, Color color, float x)
    {
        var root = MainScene.Rect(row, "Upgrade" + data.upgradeType, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), ButtonSize);
        var upgrade = root.SceneObject.AddComponent<UpgradeButton>();
        upgrade.upgradeButtonData = data;

        var shadow = MainScene.ShapeImage(root.Transform, "Shadow", new Vector2(0f, -12f), ButtonSize, Shape.RoundedRect, Color.Lerp(color, Color.Black, 0.45f));
        shadow.CornerRadius = 44f;

        // Everything the player sees sits under the sprite, so the click animation scales it all.
        var sprite = MainScene.ShapeImage(root.Transform, "Sprite", Vector2.Zero, ButtonSize, Shape.RoundedRect, color);
        sprite.CornerRadius = 44f;
        sprite.RaycastTarget = true;
        var button = sprite.SceneObject.AddComponent<Button>();
        button.TargetGraphic = sprite;
        upgrade.buttonSprite = sprite.SceneObject;
        var face = sprite.Transform;

        MainScene.ShapeImage(face, "Icon", new Vector2(-100f, 48f), new Vector2(96f, 96f), icon, Color.White);
        upgrade.upgradeNameText = Text(face, "Name", new Vector2(42f, 72f), new Vector2(200f, 60f), 46f, TextAnchor.MiddleLeft);
        upgrade.levelText = Text(face, "Level", new Vector2(110f, 16f), new Vector2(120f, 56f), 46f, TextAnchor.MiddleLeft);
        var lv = Text(upgrade.levelText.Transform, "Lv", new Vector2(-104f, 0f), new Vector2(88f, 56f), 40f, TextAnchor.MiddleRight);
        lv.Text = "Lv.";

        var price = MainScene.ShapeImage(face, "Price", new Vector2(0f, -68f), new Vector2(288f, 88f), Shape.RoundedRect, new Color(0f, 0f, 0f, 0.28f));
        price.CornerRadius = 44f;
        upgrade.priceTransform = price.SceneObject;
        upgrade.coinTransform = MainScene.ShapeImage(price.Transform, "Coin", new Vector2(-96f, 0f), new Vector2(64f, 64f), Shape.Coin, Color.FromHex("#FFD23F")).SceneObject;
        upgrade.priceText = Text(price.Transform, "PriceText", new Vector2(28f, 0f), new Vector2(200f, 80f), 54f, TextAnchor.MiddleCenter);

        var ad = MainScene.ShapeImage(face, "Ad", new Vector2(0f, -68f), new Vector2(288f, 88f), Shape.RoundedRect, Color.FromHex("#7B3FE4"));
        ad.CornerRadius = 44f;
        upgrade.adIcon = ad.SceneObject;
        MainScene.ShapeImage(ad.Transform, "AdMark", new Vector2(-96f, 0f), new Vector2(78f, 78f), Shape.AdIcon, Color.White);
        upgrade.adPriceText = Text(ad.Transform, "AdPriceText", new Vector2(28f, 0f), new Vector2(200f, 80f), 54f, TextAnchor.MiddleCenter);
        ad.SceneObject.SetActive(false);

        upgrade.maxText = Text(face, "Max", new Vector2(42f, 16f), new Vector2(200f, 56f), 48f, TextAnchor.MiddleLeft);
        upgrade.maxText.Text = LanguageInitializer.Translate("MAX");
        upgrade.maxText.Color = Color.FromHex("#FFE066");
        upgrade.maxText.SceneObject.SetActive(false);
        return upgrade;
    }

    private static Label Text(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, TextAnchor alignment)
    {
        var label = MainScene.Rect(parent, name, new Vector2(0.5f, 0.5f), at, size).SceneObject.AddComponent<Label>();

        // Plain text: price and level change with purchases, and markup would be parsed each time.
        label.RichTextEnabled = false;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = Color.White;
        label.OutlineColor = Ink;
        label.OutlineWidth = 3f;
        label.RaycastTarget = false;
        return label;
    }
}
