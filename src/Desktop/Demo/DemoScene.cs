/*
 * Sets up the whole demonstration in code: camera and light, play field, balls and interface, one
 * builder after the other. The field and the balls share FloorTop, which places the numbered cubes
 * and the height at which a ball counts as landed. Small helpers make the boxes, walls, texts and
 * interface rectangles, so the builders mostly pass positions, sizes and colours. After that the
 * components take over: DemoBall restarts the balls, ClickCounter handles the button, and two
 * listeners tie the slider and the toggle to the master volume.
 */
using System.Globalization;
using System.Numerics;
using Mergefall.Platform;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Desktop.Demo;

/// <summary>
/// Builds the demonstration scene: a small play field of level bricks with balls dropping through them onto a
/// row of numbered cubes, and an interface with a top bar, fills and a button that changes a label.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// Top face of the numbered cubes. The cubes hang below it and the balls' landing height is set
    /// from it, so changing it moves both together.
    /// </summary>
    private const float FloorTop = -3.45f;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        BuildCamera();
        BuildField();
        BuildBalls();
        BuildInterface();
    }

    private static void BuildCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // The camera stands on the positive z side, so a larger z is nearer to the viewer; plate,
        // bricks and texts are layered by that.
        cam.Transform.Position = new Vector3(0f, -1.2f, 20f);
        cam.Transform.EulerAngles = new Vector3(-4f, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.BackgroundColor = DemoPalette.Sky;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-38f, -28f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.62f;
    }

    private static void BuildField()
    {
        // An outline of 0 means none. The plate's front is at z -1.15 (-1.4 plus half of 0.5),
        // behind the bricks, which reach back to -0.36.
        Box("Back Plate", new Vector3(0f, 0.4f, -1.4f), new Vector3(8.6f, 8.8f, 0.5f), DemoPalette.Plate, MeshKind.RoundedCube, outline: 0f, corner: 0.08f);
        var pipe = Box("Pipe", new Vector3(-4.45f, 0.2f, -0.4f), new Vector3(0.55f, 8f, 0.55f), DemoPalette.Pipe, MeshKind.Cylinder, outline: 0.05f);
        pipe.Transform.LocalScale = new Vector3(0.55f, 8f, 0.55f);

        // Staggered rows of level bricks, turned into diamonds, each a static collider.
        var level = 0;
        for (var row = 0; row < 5; row++)
        {
            var y = 3.3f - (row * 1.2f);
            // Odd rows shift by half the 1.5 spacing, so a ball falling between two bricks meets
            // one in the next row.
            var offset = row % 2 == 0 ? 0f : 0.75f;
            for (var col = 0; col < 6; col++)
            {
                var x = -3.75f + offset + (col * 1.5f);
                // Even rows end at x = 3.75 and keep six bricks; odd rows would end at 4.5, past
                // the wall at 4.2, and keep five. A skipped place does not advance level, so the
                // sequence of numbers has no holes.
                if (x > 3.8f)
                {
                    continue;
                }

                // Steps of 3 modulo 7 visit all seven levels before repeating, as 3 and 7 share no
                // factor: 1, 4, 7, 3, 6, 2, 5, then 1 again. The 28 bricks thus hold four of each,
                // and n - 1 stays inside the seven colours.
                var n = (level++ * 3 % 7) + 1;
                var brick = Box("Brick", new Vector3(x, y, 0f), new Vector3(0.72f, 0.72f, 0.72f), DemoPalette.Levels[n - 1], MeshKind.RoundedCube, outline: 0.05f, corner: 0.18f);
                brick.Transform.EulerAngles = new Vector3(0f, 0f, 45f);
                // One unit is enough, because the brick's scale of 0.72 brings it to the drawn
                // size.
                brick.AddComponent<BoxCollider2D>().Size = Vector2.One;
                // Half a unit forward puts the number clear of the brick's front face at 0.36.
                Text(brick.Transform.Position + new Vector3(0f, 0f, 0.5f), n.ToString(CultureInfo.InvariantCulture), 0.42f);
            }
        }

        // The row of numbered cubes the balls land on.
        string[] levels = ["42", "57", "80"];
        for (var i = 0; i < 3; i++)
        {
            // Centres at -2.75, 0 and 2.75 with a width of 2.6 leave gaps of 0.15, too narrow for
            // a ball 0.44 across to fall through.
            var x = -2.75f + (i * 2.75f);
            var cube = Box("Cube " + levels[i], new Vector3(x, FloorTop - 0.85f, 0f), new Vector3(2.6f, 1.7f, 1.7f), DemoPalette.Levels[(i * 2) + 1], MeshKind.RoundedCube, outline: 0.06f, corner: 0.12f);
            if (i == 1)
            {
                cube.GetComponent<MeshRenderer>()!.Material.Shader = ShaderKind.Toon;
            }

            cube.AddComponent<BoxCollider2D>().Size = Vector2.One;
            Text(cube.Transform.Position + new Vector3(0f, 0f, 0.95f), levels[i], 0.8f);
        }

        // A number inside the first cube, below its own: the cube hides it, as a cube hides a ball's level.
        Text(new Vector3(-2.75f, FloorTop - 1.35f, -0.3f), "88", 0.5f, DemoPalette.Hidden);

        Wall(-4.2f);
        Wall(4.2f);

        var star = new SceneObject("Star");
        star.Transform.Position = new Vector3(3.0f, 3.95f, 0.2f);
        var sprite = star.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Star;
        sprite.Color = DemoPalette.Gold;
        sprite.Size = new Vector2(0.7f, 0.7f);
    }

    private static void BuildBalls()
    {
        var burstObj = new SceneObject("Landing Burst");
        var burst = burstObj.AddComponent<ParticleSystem>();
        // The system emits nothing by itself: no loop, no start on waking, no rate. Particles come
        // only when a landing ball moves it to its own position and calls Emit.
        burst.Loop = false;
        burst.PlayOnAwake = false;
        burst.RateOverTime = 0f;
        burst.Shape = ParticleShape.Circle;
        burst.ShapeRadius = 0.1f;
        burst.StartSpeed = new MinMaxFloat(2f, 4f);
        burst.StartLifetime = new MinMaxFloat(0.4f, 0.7f);
        burst.StartSize = new MinMaxFloat(0.12f, 0.22f);
        burst.StartColor = new MinMaxColor(DemoPalette.Gold, Color.White);
        burst.GravityModifier = 0.6f;
        // The one emitter jumps from landing to landing, so its particles live in world space; in
        // local space those still flying would jump along with it.
        burst.SimulationSpace = SimulationSpace.World;
        burst.SizeOverLifetime = true;
        burst.SizeOverLifetimeStart = 1f;
        burst.SizeOverLifetimeEnd = 0f;

        var landingSound = burstObj.AddComponent<AudioSource>();
        landingSound.PlayOnAwake = false;
        // One clip serves all six balls. The device backend uploads by clip reference, so a clip
        // per ball would mean six uploads.
        var pop = ClipSynth.Pop();

        var bouncy = new PhysicsMaterial2D(0.2f, 0.35f, "Ball");
        for (var i = 0; i < 6; i++)
        {
            var ball = new SceneObject("Ball " + i.ToString(CultureInfo.InvariantCulture));
            // The first drop is spread from x -3 to 3 and stepped in height from 4.6 to 9.1, so
            // the balls do not arrive together.
            ball.Transform.Position = new Vector3(-3f + (i * 1.2f), 4.6f + (i * 0.9f), 0f);
            ball.Transform.LocalScale = new Vector3(0.44f);
            var r = ball.AddComponent<MeshRenderer>();
            r.Kind = MeshKind.Sphere;
            r.CastOutline = true;
            var m = r.Material;
            m.SetColor(ShaderProperty.BaseColor, i % 2 == 0 ? Color.White : DemoPalette.Gold);
            m.SetColor(ShaderProperty.OutlineColor, DemoPalette.Outline);
            m.SetFloat(ShaderProperty.OutlineWidth, 0.035f);
            var trail = ball.AddComponent<TrailRenderer>();
            trail.Time = 0.35f;
            trail.StartWidth = 0.3f;
            trail.EndWidth = 0.02f;
            trail.StartColor = Color.White.WithAlpha(0.55f);
            trail.EndColor = Color.White.WithAlpha(0f);
            var body = ball.AddComponent<Rigidbody2D>();
            body.GravityScale = 0.8f;
            var collider = ball.AddComponent<CircleCollider2D>();
            collider.Radius = 0.5f;
            collider.SharedMaterial = bouncy;
            var demo = ball.AddComponent<DemoBall>();
            demo.Burst = burst;
            demo.Sound = landingSound;
            demo.LandingClip = pop;
            // A ball lying on a cube has its centre at -3.23 (-3.45 plus its scaled radius, 0.5
            // times 0.44), below this limit of -3.1, so it counts as landed. With a limit under
            // -3.23 it would lie there and not restart.
            demo.FloorY = FloorTop + 0.35f;
            demo.TopY = 4.6f;
        }
    }

    private static void BuildInterface()
    {
        var canvasObj = new SceneObject("Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.Match = 0.5f;

        // The canvas's rectangle must exist before its children look for their parent rectangle.
        _ = canvas.RectTransform;

        // Anchored across the full width with a size of -48, the bar stops 24 units short of each
        // side; the top pivot and the offset hang it 24 below the upper edge.
        var bar = Element(canvas, "Top Bar", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(-48f, 150f));
        var barImage = bar.SceneObject.AddComponent<Image>();
        barImage.Shape = Shape.RoundedRect;
        barImage.CornerRadius = 48f;
        barImage.Color = DemoPalette.Panel.WithAlpha(0.88f);

        var level = Element(bar, "Level", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(300f, 100f));
        Caption(level, "Lv. 3", 64f, TextAnchor.MiddleLeft);

        var coin = Element(bar, "Coin", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-110f, 0f), new Vector2(84f, 84f));
        var coinImage = coin.SceneObject.AddComponent<Image>();
        coinImage.Shape = Shape.Coin;
        coinImage.Color = DemoPalette.Gold;
        var money = Element(bar, "Money", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f), new Vector2(-50f, 0f), new Vector2(260f, 100f));
        Caption(money, "1.5K", 68f, TextAnchor.MiddleLeft);

        // The gear takes 40 to 136 units from the bar's right edge, and the sound toggle made in
        // BuildVolume begins at 160, so a wider gear needs the toggle moved too.
        var gear = Element(bar, "Settings", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(96f, 96f));
        var gearImage = gear.SceneObject.AddComponent<Image>();
        gearImage.Shape = Shape.Gear;
        gear.SceneObject.AddComponent<Button>();

        BuildVolume(canvas, bar);

        var barBack = Element(canvas, "Progress", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 470f), new Vector2(820f, 46f));
        var back = barBack.SceneObject.AddComponent<Image>();
        back.Shape = Shape.RoundedRect;
        // Half of the 46 height, for fully round ends. The fill does the same with 17, half of the
        // 34 left after an inset of 6 on each side.
        back.CornerRadius = 23f;
        back.Color = DemoPalette.Panel.WithAlpha(0.75f);
        var fillRt = Element(barBack, "Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-12f, -12f));
        var fill = fillRt.SceneObject.AddComponent<Image>();
        fill.Shape = Shape.RoundedRect;
        fill.CornerRadius = 17f;
        fill.Color = DemoPalette.Gold;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fillRt.SceneObject.AddComponent<ProgressSweep>().Target = fill;

        var info = Element(canvas, "Info", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 360f), new Vector2(960f, 100f));
        var infoLabel = Caption(info, "Tap the button", 60f, TextAnchor.MiddleCenter);

        var buttonRt = Element(canvas, "Button", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 190f), new Vector2(460f, 150f));
        var buttonImage = buttonRt.SceneObject.AddComponent<Image>();
        buttonImage.Shape = Shape.RoundedRect;
        buttonImage.CornerRadius = 75f;
        buttonImage.Color = DemoPalette.Button;
        var button = buttonRt.SceneObject.AddComponent<Button>();
        var buttonText = Element(buttonRt, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Caption(buttonText, "TAP ME", 66f, TextAnchor.MiddleCenter);

        var maxRt = Element(canvas, "Max Button", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(400f, 190f), new Vector2(190f, 130f));
        var maxImage = maxRt.SceneObject.AddComponent<Image>();
        maxImage.Shape = Shape.RoundedRect;
        maxImage.CornerRadius = 40f;
        maxImage.Color = DemoPalette.Button;
        maxRt.SceneObject.AddComponent<Button>().Interactable = false;
        var maxText = Element(maxRt, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Caption(maxText, "MAX", 52f, TextAnchor.MiddleCenter);

        var timerRt = Element(canvas, "Timer", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-400f, 190f), new Vector2(130f, 130f));
        var timerBack = timerRt.SceneObject.AddComponent<Image>();
        timerBack.Shape = Shape.Circle;
        timerBack.Color = DemoPalette.Panel.WithAlpha(0.75f);
        var timerFillRt = Element(timerRt, "Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20f, -20f));
        var timerFill = timerFillRt.SceneObject.AddComponent<Image>();
        timerFill.Shape = Shape.Circle;
        timerFill.Color = DemoPalette.Levels[3];
        timerFill.Type = ImageType.Filled;
        timerFill.FillMethod = FillMethod.Radial360;
        timerFill.FillOrigin = 2;
        var sweep = timerFillRt.SceneObject.AddComponent<ProgressSweep>();
        sweep.Target = timerFill;
        sweep.Phase = 0.6f;

        var click = canvasObj.AddComponent<AudioSource>();
        click.PlayOnAwake = false;
        click.Clip = ClipSynth.Click();
        var counter = canvasObj.AddComponent<ClickCounter>();
        counter.Sound = click;
        counter.Button = button;
        counter.Label = infoLabel;
    }

    /// <summary>A volume slider under the field and a sound toggle in the top bar, both on the master volume.</summary>
    private static void BuildVolume(Canvas canvas, RectTransform bar)
    {
        var audio = canvas.World.GetSystem<AudioSystem>();
        var track = Element(canvas, "Volume", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 560f), new Vector2(640f, 34f));
        var trackImage = track.SceneObject.AddComponent<Image>();
        trackImage.Shape = Shape.RoundedRect;
        trackImage.CornerRadius = 17f;
        trackImage.Color = DemoPalette.Panel.WithAlpha(0.75f);
        var fillArea = Element(track, "Fill Area", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-12f, -12f));
        // Zero wide as built, since both anchors lie at the left edge and the size is zero; the
        // slider receives it as its fill below.
        var fill = Element(fillArea, "Fill", Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Shape = Shape.RoundedRect;
        fillImage.CornerRadius = 11f;
        fillImage.Color = DemoPalette.Levels[4];
        var handleArea = Element(track, "Handle Area", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40f, 0f));
        // As tall as the track's 34 plus 22, which matches the width of 56. The area around it is
        // inset by 20 on each side, which keeps the handle's centre off the track's ends.
        var handle = Element(handleArea, "Handle", Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 22f));
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Shape = Shape.Circle;
        handleImage.Color = Color.White;
        handleImage.PreserveAspect = true;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handleImage;
        slider.Value = 0.8f;
        // The listeners are added further down, so the starting volume is written here directly.
        // It has to equal the slider's value, or the two disagree until one of the controls is
        // used.
        audio.MasterVolume = 0.8f;

        var box = Element(bar, "Sound", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-160f, 0f), new Vector2(76f, 76f));
        var boxImage = box.SceneObject.AddComponent<Image>();
        boxImage.Shape = Shape.RoundedRect;
        boxImage.CornerRadius = 20f;
        boxImage.Color = Color.White.WithAlpha(0.9f);
        var check = Element(box, "Checkmark", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f));
        var checkImage = check.SceneObject.AddComponent<Image>();
        checkImage.Shape = Shape.Circle;
        checkImage.Color = DemoPalette.Button;
        // Lets the pointer through to the box, which carries the toggle.
        checkImage.RaycastTarget = false;
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Checkmark = checkImage;
        toggle.IsOn = true;

        // While the toggle is off the slider still moves but the volume stays 0; switching on
        // takes the slider's value of that moment. Sliding to 0.3 while off gives 0, then 0.3 once
        // the sound is on.
        slider.OnValueChanged.AddListener(v => audio.MasterVolume = toggle.IsOn ? v : 0f);
        toggle.OnValueChanged.AddListener(on => audio.MasterVolume = on ? slider.Value : 0f);
    }

    /// <summary>
    /// The size goes into the scale, which is why callers add colliders of one unit. With an
    /// outline of 0 the outline is not switched on and its colour and width are left unset.
    /// </summary>
    private static SceneObject Box(string name, Vector3 position, Vector3 size, Color color, MeshKind kind, float outline, float corner = 0.15f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = size;
        var r = obj.AddComponent<MeshRenderer>();
        r.Kind = kind;
        r.CornerRadius = corner;
        var m = r.Material;
        m.SetColor(ShaderProperty.BaseColor, color);
        if (outline > 0f)
        {
            r.CastOutline = true;
            m.SetColor(ShaderProperty.OutlineColor, DemoPalette.Outline);
            m.SetFloat(ShaderProperty.OutlineWidth, outline);
        }

        return obj;
    }

    /// <summary>
    /// A collider without a renderer, so it is not seen. It is 0.2 thick and reaches from y -10 to
    /// 10, above the highest starting ball at 9.1.
    /// </summary>
    private static void Wall(float x)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(x, 0f, 0f);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 20f);
    }

    private static void Text(Vector3 position, string text, float size) => Text(position, text, size, DemoPalette.Text);

    private static void Text(Vector3 position, string text, float size, Color color)
    {
        var obj = new SceneObject("Text " + text);
        obj.Transform.Position = position;
        var t = obj.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.OutlineColor = DemoPalette.Outline;
        // In proportion to the text, so small and large numbers look alike: 0.048 at size 0.8.
        t.OutlineWidth = size * 0.06f;
    }

    /// <summary>
    /// On an axis where both anchors meet, sizeDelta is the size itself; where they lie apart it is
    /// added to the span between them, so a negative value is an inset shared by both sides. The
    /// parent needs its own rectangle first, as children look for it.
    /// </summary>
    private static RectTransform Element(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var rt = new SceneObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
        return rt;
    }

    private static Label Caption(RectTransform rt, string text, float size, TextAnchor alignment)
    {
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = DemoPalette.Text;
        label.OutlineColor = DemoPalette.Outline;
        label.OutlineWidth = 4f;
        // A caption may lie over a button and must not take the pointer from it.
        label.RaycastTarget = false;
        return label;
    }
}
