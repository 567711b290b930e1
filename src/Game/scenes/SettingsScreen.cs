/*
 * Assembles the settings interface in code and leaves it hidden until the gear is tapped. Build
 * fetches the active words and the audio manager, creates the gear, the dim and the card in
 * drawing order, then hands the dim and the card to VexlonSettingsPanel and switches both off.
 * Opening and closing go through that panel's ActivatePanel. The private helpers each make one
 * kind of piece, and a row carries only its SettingButtonType, icons and delegates, so reading and
 * storing a setting is left to the components. The on and off words also go into static members of
 * SettingPanelController, which outlive the call.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Scenes;

/// <summary>
/// The gear at the top right of the game screen and the settings panel it opens: sound and music volume sliders,
/// the vibration and notification switches, restart and rate, closed by the cross or a tap beside the panel. Its words come from the
/// active language. Also the rate-us request of the scene, which the rate button uses.
/// </summary>
public static class SettingsScreen
{
    /// <summary>
    /// Used for the row labels and, as an outline, for the white words on the pills.
    /// </summary>
    private static readonly Color Ink = new(0.12f, 0.05f, 0.3f, 0.95f);
    private static readonly Color Card = new(0.99f, 0.97f, 1f, 1f);
    private static readonly Color Row = new(0.93f, 0.91f, 0.99f, 1f);
    /// <summary>
    /// Marks what is active: the slider fill and the first icon state of each row, besides the
    /// header and the cross.
    /// </summary>
    private static readonly Color Accent = Color.FromHex("#7B5CFF");
    /// <summary>
    /// The counterpart of Accent for a setting that is off: the second icon state and the back of
    /// an inactive switch.
    /// </summary>
    private static readonly Color Faded = new(0.62f, 0.6f, 0.72f, 1f);

    /// <summary>
    /// Builds the gear in the interface frame and the panel over it; the panel's dim reaches past the frame to
    /// the window's edges, and what the frame gets after it (the toast, the end panels) lies over it.
    /// </summary>
    public static void Build(RectTransform frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var rateUs = new SceneObject("RateUsRequest").AddComponent<RateUsRequest>();
        var languages = LanguageInitializer.Instance;
        // Has to come before ActiveLanguage is read. The language can still be null afterwards, so
        // each use below has a fallback.
        languages.Init(null);
        var words = languages.ActiveLanguage;
        if (words != null)
        {
            // These are static, so they are shared beyond this panel. Without a language they keep
            // the values they had, while the captions built below fall back to English words.
            SettingPanelController.ON_TEXT = words.ON_TEXT;
            SettingPanelController.OFF_TEXT = words.OFF_TEXT;
        }
        var audio = VexlonManagers.Instance.AudioManager;

        // The gear comes first so the open panel's dim lies over it too.
        VexlonSettingsPanel? panel = null;
        // Anchored to the frame's top right corner, so the negative offsets move it left and down
        // into the frame.
        var gear = MainScene.Rect(frame.Transform, "SettingsButton", new Vector2(1f, 1f), new Vector2(-78f, -84f), new Vector2(112f, 112f));
        var plate = gear.SceneObject.AddComponent<Image>();
        plate.Shape = Shape.Circle;
        plate.Color = new Color(0.08f, 0.05f, 0.25f, 0.45f);
        Icon(gear.Transform, "Gear", Vector2.Zero, 78f, new UiSprite(Shape.Gear, Color.White));
        // The lambda captures the variable, not its present null. The panel is assigned a few
        // lines below, within this same call, so it is set by the time a tap can run the handler;
        // moving that assignment behind a condition would break the gear.
        Tap(gear.SceneObject, audio, () => panel!.ActivatePanel(true));

        // The root stays active all the time and only its dim and card are switched, so the panel
        // component on it remains on an active object while the panel is closed.
        var root = MainScene.Rect(frame.Transform, "SettingsPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, MainScene.CanvasSize);
        panel = root.SceneObject.AddComponent<VexlonSettingsPanel>();

        var dim = MainScene.Stretch(root.Transform, "CloseArea");
        // The rect is stretched to the root, so this size is added to the root's own: 4000 more on
        // each side when centred, enough to pass the frame's edges.
        dim.SizeDelta = new Vector2(8000f, 8000f);
        dim.SceneObject.AddComponent<Image>().Color = new Color(0.03f, 0.02f, 0.12f, 0.6f);
        Tap(dim.SceneObject, audio, () => panel.ActivatePanel(false));

        // Comes after the dim among the root's children, so it lies over it. The rows and pills
        // below are placed from the card's centre, which puts its top and bottom edges at 590 and
        // -590.
        var card = MainScene.Rect(root.Transform, "InnerPanel", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(900f, 1180f));
        var cardImage = card.SceneObject.AddComponent<Image>();
        cardImage.Shape = Shape.RoundedRect;
        cardImage.CornerRadius = 64f;
        cardImage.Color = Card;
        card.SceneObject.AddComponent<AudioPlayer>().audioType = AudioType.PanelOpen;

        Icon(card.Transform, "Header", new Vector2(0f, 490f), 110f, new UiSprite(Shape.Gear, Accent));
        var close = MainScene.Rect(card.Transform, "CloseButton", new Vector2(0.5f, 0.5f), new Vector2(370f, 510f), new Vector2(110f, 110f));
        var closeImage = close.SceneObject.AddComponent<Image>();
        closeImage.Shape = Shape.Circle;
        closeImage.Color = Accent;
        Text(close.Transform, "X", Vector2.Zero, new Vector2(100f, 100f), 64f, "X", Color.White);
        Tap(close.SceneObject, audio, () => panel.ActivatePanel(false));

        // Resolved once here so both switches get the same pair. The words are fixed at build
        // time; a language changed later does not reach labels already made.
        var (on, off) = (words?.ON_TEXT ?? "ON", words?.OFF_TEXT ?? "OFF");
        // Rows are 140 high and 150 apart, at 350, 200, 50 and -100, leaving gaps of 10. A fifth
        // at -250 would reach from -180 to -320 and run into the restart pill, whose top is at
        // -280 + 65 = -215.
        SliderRow(card.Transform, SettingButtonType.SoundFX, 350f, words?.SOUND ?? "SOUND", Shape.Speaker);
        SliderRow(card.Transform, SettingButtonType.Music, 200f, words?.MUSIC_TEXT ?? "MUSIC", Shape.MusicNote);
        // The panel's method is passed as the action that the row's click event runs; the sliders
        // have no such action.
        SwitchRow(card.Transform, SettingButtonType.Vibration, panel.VibrationButton, audio, 50f, words?.VIBRATION ?? "VIBRATION", Shape.Vibrate, (on, off));
        SwitchRow(card.Transform, SettingButtonType.PushNotification, panel.PushNotificationButton, audio, -100f, words?.NOTIFICATION_TEXT ?? "NOTIFICATIONS", Shape.Bell, (on, off));

        var restart = Pill(card.Transform, "RestartButton", new Vector2(0f, -280f), words?.RESTART ?? "RESTART", Color.FromHex("#FF8A3D"));
        Tap(restart, audio, panel.RestartGame);
        var rate = Pill(card.Transform, "RateButton", new Vector2(0f, -440f), words?.RATE ?? "RATE", Color.FromHex("#3BD16F"));
        Icon(rate.Transform, "Star", new Vector2(-230f, 0f), 80f, new UiSprite(Shape.Star, Color.FromHex("#FFE27A")));

        // The store shows its rating dialog once; after that the rate button falls back to the store page (or its
        // toast), so a tap never does nothing.
        var review = frame.World.GetSystem<InAppReview>();
        // HasShownDialog is read on each tap, not at build time, so the same button changes its
        // behaviour once the dialog has been shown.
        Tap(rate, audio, () =>
        {
            if (review.HasShownDialog)
            {
                panel.RateUsButton();
            }
            else
            {
                rateUs.AndroidRequestRate();
            }
        });

        // The panel gets the two objects it switches only now that both exist, and they are hidden
        // last, after all their children and components are in place.
        panel.closeButtonPanel = dim.SceneObject;
        panel.panelTR = card.SceneObject;
        dim.SceneObject.SetActive(false);
        card.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds a volume row. No volume is read or written here: the type on the row's
    /// SettingsPanelButton tells which setting it stands for, and VexlonSlider sits beside the
    /// Slider on the track.
    /// </summary>
    private static void SliderRow(Transform card, SettingButtonType type, float y, string word, Shape shape)
    {
        var row = RowBack(card, type + "Row", y);
        var icon = Icon(row.Transform, "Icon", new Vector2(-300f, 0f), 92f, new UiSprite(shape, Accent));
        Text(row.Transform, "Label", new Vector2(-120f, 0f), new Vector2(240f, 100f), 50f, word, Ink).Alignment = TextAnchor.MiddleLeft;

        var track = MainScene.Rect(row.Transform, "Slider", new Vector2(0.5f, 0.5f), new Vector2(180f, 0f), new Vector2(390f, 40f));
        var trackImage = track.SceneObject.AddComponent<Image>();
        trackImage.Shape = Shape.RoundedRect;
        trackImage.CornerRadius = 20f;
        trackImage.Color = new Color(0.8f, 0.78f, 0.92f, 1f);
        var fillArea = MainScene.Stretch(track.Transform, "FillArea");
        var fill = MainScene.Rect(fillArea.Transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Anchors from (0, 0) to (0, 1) give the fill the full height of its area and no width at
        // the left end. The Slider gets this rect as its FillRect.
        fill.AnchorMax = new Vector2(0f, 1f);
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Shape = Shape.RoundedRect;
        fillImage.CornerRadius = 20f;
        fillImage.Color = Accent;
        fillImage.RaycastTarget = false;
        var handleArea = MainScene.Stretch(track.Transform, "HandleArea");
        // Narrows the handle's area from the track's 390 to 330, so at either end the handle's
        // centre stays 30 inside the track.
        handleArea.SizeDelta = new Vector2(-60f, 0f);
        var handle = MainScene.Rect(handleArea.Transform, "Handle", Vector2.Zero, Vector2.Zero, new Vector2(72f, 72f));
        handle.AnchorMax = new Vector2(0f, 1f);
        // The handle is stretched vertically over the 40 high track, so its height is 40 + 32 =
        // 72, equal to its width, and the circle stays round. A change to the track's height needs
        // the opposite change here.
        handle.SizeDelta = new Vector2(72f, 32f);
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Shape = Shape.Circle;
        handleImage.Color = Color.White;
        handleImage.PreserveAspect = true;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handleImage;
        track.SceneObject.AddComponent<VexlonSlider>();

        var button = row.SceneObject.AddComponent<SettingsPanelButton>();
        button.buttonType = type;
        button.buttonIcon = icon;
        // Same shape twice, with the accent colour first and the faded one second; the order
        // matters because the states are told apart by position.
        button.iconStates = [new UiSprite(shape, Accent), new UiSprite(shape, Faded)];
    }

    /// <summary>
    /// Builds an on/off row from two cooperating parts: the toggle on the switch body shows the
    /// state, and the SettingsPanelButton on the row holds the type and the store action. The
    /// delegate set at the end links the two.
    /// </summary>
    private static void SwitchRow(Transform card, SettingButtonType type, Action store, AudioManager? audio, float y, string word, Shape shape, (string On, string Off) words)
    {
        var (on, off) = words;
        var row = RowBack(card, type + "Row", y);
        var icon = Icon(row.Transform, "Icon", new Vector2(-300f, 0f), 92f, new UiSprite(shape, Accent));
        Text(row.Transform, "Label", new Vector2(-60f, 0f), new Vector2(360f, 100f), 50f, word, Ink).Alignment = TextAnchor.MiddleLeft;

        var body = MainScene.Rect(row.Transform, "Toggle", new Vector2(0.5f, 0.5f), new Vector2(250f, 0f), new Vector2(220f, 96f));
        // No colour is set here, nor a shape for the knob; both come with the toggle data below.
        var back = body.SceneObject.AddComponent<Image>();
        back.Shape = Shape.RoundedRect;
        back.CornerRadius = 48f;
        var knob = MainScene.Rect(body.Transform, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
        var knobImage = knob.SceneObject.AddComponent<Image>();
        knobImage.RaycastTarget = false;
        var wordLabel = Text(body.Transform, "State", Vector2.Zero, new Vector2(120f, 80f), 40f, on, Color.White);
        var toggle = body.SceneObject.AddComponent<VexlonToggleButton>();
        toggle.toggleBG = back;
        toggle.toggleHandle = knobImage;
        toggle.stateText = wordLabel;
        // The knob moves 62 to either side of the centre. Being 80 wide it ends at 62 + 40 = 102
        // of the body's 110, a margin of 8, the same as above and below it in the 96 high body.
        toggle.toggleData =
        [
            new ToggleData { state = ToggleState.Active, toggleBG = new UiSprite(Shape.RoundedRect, Color.FromHex("#3BD16F")), toggleHandle = new UiSprite(Shape.Circle, Color.White), handlePositionX = 62f, text = on },
            new ToggleData { state = ToggleState.Inactive, toggleBG = new UiSprite(Shape.RoundedRect, Faded), toggleHandle = new UiSprite(Shape.Circle, Color.White), handlePositionX = -62f, text = off },
        ];
        // Set up by hand rather than through Tap, because this Button gets no handler of its own
        // here; the store action hangs on the row's click event instead.
        var feedback = body.SceneObject.AddComponent<SoundFeedback>();
        feedback.audioManager = audio;
        feedback.audioType = AudioType.ButtonTap;
        body.SceneObject.AddComponent<Button>();

        var setting = row.SceneObject.AddComponent<SettingsPanelButton>();
        setting.buttonType = type;
        setting.buttonIcon = icon;
        setting.iconStates = [new UiSprite(shape, Accent), new UiSprite(shape, Faded)];
        setting.onButtonClick.AddListener(store);
        // Lets the row pass its state to the switch when it wakes up, without the row knowing the
        // toggle's type.
        setting.OnButtonWakeUp = toggle.OnWakeUp;
    }

    private static RectTransform RowBack(Transform card, string name, float y)
    {
        var row = MainScene.Rect(card, name, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(800f, 140f));
        var image = row.SceneObject.AddComponent<Image>();
        image.Shape = Shape.RoundedRect;
        image.CornerRadius = 40f;
        image.Color = Row;
        // The back is decoration only and must not catch taps meant for other objects.
        image.RaycastTarget = false;
        return row;
    }

    private static SceneObject Pill(Transform parent, string name, Vector2 at, string word, Color color)
    {
        var rect = MainScene.Rect(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(620f, 130f));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Shape = Shape.RoundedRect;
        // Half the height of 130, which makes the ends full half circles; change both together.
        image.CornerRadius = 65f;
        image.Color = color;
        var label = Text(rect.Transform, "Label", new Vector2(20f, 0f), new Vector2(440f, 110f), 60f, word, Color.White);
        label.OutlineColor = Ink;
        label.OutlineWidth = 3f;
        return rect.SceneObject;
    }

    // A button on the object: the handler runs on a click, with the tap sound.
    private static void Tap(SceneObject target, AudioManager? audio, Action onClick)
    {
        // Adds a new Button and SoundFeedback each time, so call it once per object.
        target.AddComponent<Button>().OnClick.AddListener(onClick);
        var feedback = target.AddComponent<SoundFeedback>();
        feedback.audioManager = audio;
        feedback.audioType = AudioType.ButtonTap;
    }

    private static Image Icon(Transform parent, string name, Vector2 at, float size, UiSprite sprite)
    {
        var image = MainScene.Rect(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(size, size)).SceneObject.AddComponent<Image>();
        // Icons lie over the buttons they belong to, so they let the tap through to the object
        // that has the Button.
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        sprite.ApplyTo(image);
        return image;
    }

    private static Label Text(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, string text, Color color)
    {
        var label = MainScene.Rect(parent, name, new Vector2(0.5f, 0.5f), at, size).SceneObject.AddComponent<Label>();
        label.RichTextEnabled = false;
        label.Text = text;
        label.FontSize = fontSize;
        // A long translation shrinks to fit its box, from the requested size down to 24. Requested
        // sizes therefore have to be at least 24, and a fraction is cut off by the cast.
        label.BestFit = true;
        label.MinSize = 24;
        label.MaxSize = (int)fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }
}
