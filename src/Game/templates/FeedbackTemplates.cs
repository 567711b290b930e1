/*
 * Registers two factories for money feedback, a text label and a coin built from simple shapes.
 * The coin's two materials are created once in Register and shared by every coin, while the text
 * needs none and is registered directly by its build method.
 */
using System.Numerics;
using Mergefall.Game.Playfield;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Templates;

/// <summary>The money feedback pieces: the rising "+N" text and the flying gold coin.</summary>
public static class FeedbackTemplates
{
    public const string GhostText = "GhostText";
    public const string Coin = "Coin";

    public static void Register(TemplateLibrary templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        var gold = Look.Toon("CoinGold", Color.FromHex("#FFD23F"), Color.FromHex("#F08C00"), Color.FromHex("#6B3F00"), 0.04f);
        var face = Look.Toon("CoinFace", Color.FromHex("#FFE98A"), Color.FromHex("#FFC21A"), Color.FromHex("#6B3F00"), 0f);
        templates.Register(GhostText, BuildGhostText);
        templates.Register(Coin, () => BuildCoin(gold, face));
    }

    private static SceneObject BuildGhostText()
    {
        var root = new SceneObject(GhostText);
        var label = Look.Label(root.Transform, "Text", new Vector3(0f, 0f, 1.2f), 0.62f, Color.FromHex("#FFF36B"), "+1", outline: 0.07f);
        label.SortingOrder = 10;
        // Qualified with Playfield because the constant GhostText hides the component type here.
        root.AddComponent<Playfield.GhostText>().text = label;
        return root;
    }

    private static SceneObject BuildCoin(Material gold, Material face)
    {
        var root = new SceneObject(Coin);
        var disc = Look.Shape(root.Transform, "Disc", MeshKind.Cylinder, Vector3.Zero, new Vector3(0.8f, 0.12f, 0.8f), gold, outline: true);
        // Turns the cylinder, which stands along y, to face the camera, so its 0.12 becomes depth
        // and its front lies at z 0.06. The face at 0.07 and the mark at 0.09 are layered just in
        // front of that.
        disc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Look.Shape(root.Transform, "Face", MeshKind.Disc, new Vector3(0f, 0f, 0.07f), new Vector3(0.55f), face);
        var mark = Look.Label(root.Transform, "Mark", new Vector3(0f, -0.01f, 0.09f), 0.42f, Color.FromHex("#C77800"), "$");
        mark.SortingOrder = 9;
        // Leans the whole coin by about 29 degrees; set on the root, it carries face and mark
        // along.
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        return root;
    }
}
