using System.Numerics;
using Mergefall.Game.Playfield;
using Mergefall.Platform;
using Mergefall.Platform.Assets;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Templates;

/// <summary>
/// The ball: a dynamic circle body with the three surfaces of its road, a normal model coloured by level, a
/// rainbow model and a fire model, one trail for each, and an upright level label.
/// </summary>
public static class BallTemplate
{
    public const string Name = "Ball";

    /// <summary>The asset holding the 20 + 20 level colours.</summary>
    public const string ColorAsset = "BallColorData";

    /// <summary>Radius of the ball's collider and model.</summary>
    public const float Radius = 0.3f;

    /// <summary>Registers the ball template; the surfaces and looks are shared by every ball of the world.</summary>
    public static void Register(TemplateLibrary templates)
    {
        ArgumentNullException.ThrowIfNull(templates);

        // Falling through the bricks: slippery and lively. In the tray: grippy and dead, so the queue settles.
        // On the floor: in between, so the push to the left rolls the ball a little way.
        var bouncy = new PhysicsMaterial2D(friction: 0.05f, bounciness: 0.55f, name: "BallBouncy");
        var heavy = new PhysicsMaterial2D(friction: 0.8f, bounciness: 0f, name: "BallHeavy");
        var mid = new PhysicsMaterial2D(friction: 0.05f, bounciness: 0.1f, name: "BallMid");

        // Lit balls: each is drawn as one pre-shaded sprite, the cheapest way to draw hundreds of them.
        var normal = Look.LitOutlined("BallNormal", Color.White, new Color(0.1f, 0.08f, 0.25f), 0.035f);
        var rainbow = Look.LitOutlined("BallRainbow", Color.FromHex("#FF5ED8"), Color.FromHex("#2A0A5E"), 0.035f);
        rainbow.SetColor(ShaderProperty.EmissionColor, Color.FromHex("#FF4FD055"));
        var rainbowBand = Look.Toon("BallRainbowBand", Color.FromHex("#FFE14D"), Color.FromHex("#FF8A00"), Color.FromHex("#2A0A5E"), 0f);
        var rainbowBand2 = Look.Toon("BallRainbowBand2", Color.FromHex("#3DF5FF"), Color.FromHex("#1479FF"), Color.FromHex("#2A0A5E"), 0f);
        var fire = Look.LitOutlined("BallFire", Color.FromHex("#FFB020"), Color.FromHex("#5A0A00"), 0.035f);
        fire.SetColor(ShaderProperty.EmissionColor, Color.FromHex("#FF6A0080"));
        var fireCore = Look.Unlit("BallFireCore", Color.FromHex("#FFF3B0"));

        templates.Register(Name, () => Build(bouncy, heavy, mid, normal, rainbow, rainbowBand, rainbowBand2, fire, fireCore));
    }

    private static SceneObject Build(
        PhysicsMaterial2D bouncy,
        PhysicsMaterial2D heavy,
        PhysicsMaterial2D mid,
        Material normal,
        Material rainbow,
        Material rainbowBand,
        Material rainbowBand2,
        Material fire,
        Material fireCore)
    {
        var root = new SceneObject(Name) { Layer = PlayfieldLayers.BallPhy };
        var t = root.Transform;
        var rb = root.AddComponent<Rigidbody2D>();
        rb.Mass = 1f;
        rb.AngularDrag = 0.05f;
        var collider = root.AddComponent<CircleCollider2D>();
        collider.Radius = Radius;
        collider.SharedMaterial = heavy;

        var size = new Vector3(Radius * 2f);
        var normalModel = Look.Shape(t, "NormalModel", MeshKind.Sphere, Vector3.Zero, size, normal, outline: true);

        var specialModel = Look.Shape(t, "SpecialModel", MeshKind.Sphere, Vector3.Zero, size, rainbow, outline: true).SceneObject;
        Look.Shape(specialModel.Transform, "Band", MeshKind.Sphere, new Vector3(0f, 0.18f, 0.12f), new Vector3(0.75f, 0.3f, 0.75f), rainbowBand);
        Look.Shape(specialModel.Transform, "Band2", MeshKind.Sphere, new Vector3(0f, -0.18f, 0.12f), new Vector3(0.75f, 0.3f, 0.75f), rainbowBand2);
        var sparkle = Particles.Sparkle(specialModel.Transform);
        sparkle.Transform.LocalScale = Vector3.One / size.X;

        var fireModel = Look.Shape(t, "FireModel", MeshKind.Sphere, Vector3.Zero, size, fire, outline: true).SceneObject;
        Look.Shape(fireModel.Transform, "Core", MeshKind.Sphere, new Vector3(0f, 0f, 0.2f), new Vector3(0.55f), fireCore);
        var flames = Particles.Flame(fireModel.Transform, 0.35f);
        flames.Transform.LocalScale = Vector3.One / size.X;

        var normalTrail = Trail(t, "NormalTrail", 0.22f, 0.42f, new Color(1f, 1f, 1f, 0.55f), new Color(1f, 1f, 1f, 0f));
        var specialTrail = Trail(t, "SpecialTrail", 0.4f, 0.5f, Color.FromHex("#FF5ED8E0"), Color.FromHex("#3DF5FF00"));
        var fireTrail = Trail(t, "FireTrail", 0.35f, 0.5f, Color.FromHex("#FFB020F0"), Color.FromHex("#E2331A00"));

        var label = Look.Label(t, "LevelText", new Vector3(0f, 0f, 0.4f), 0.42f, Color.White, "1", outline: 0.05f);
        label.SortingOrder = 1;
        label.SceneObject.AddComponent<BallCanvasController>();

        var ball = root.AddComponent<Ball>();
        ball._ballColorData = Assets.Load<BallColorData>(ColorAsset);
        ball.BorderPadding = 0.3f;
        ball.LevelText = label;
        ball.bouncyPhysicMaterial = bouncy;
        ball.heavyPhysicMaterial = heavy;
        ball.midPhysicMaterial = mid;
        ball.rb = rb;
        ball.circleCollider = collider;
        ball._meshRenderer = normalModel;
        ball._normalBallModel = normalModel.SceneObject;
        ball._specialBallModel = specialModel;
        ball._fireBallModel = fireModel;
        ball._normalBallTrail = normalTrail;
        ball._specialBallTrail = specialTrail;
        ball._fireBallTrail = fireTrail;
        specialModel.SetActive(false);
        fireModel.SetActive(false);
        specialTrail.SetActive(false);
        fireTrail.SetActive(false);
        return root;
    }

    private static SceneObject Trail(Transform parent, string name, float time, float width, Color start, Color end)
    {
        var obj = new SceneObject(name, parent);
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.StartWidth = width;
        trail.EndWidth = 0f;
        trail.StartColor = start;
        trail.EndColor = end;
        trail.MinVertexDistance = 0.08f;
        trail.SharedMaterial = Look.Glass(name, Color.White);
        return obj;
    }
}
