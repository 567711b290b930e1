using System.Numerics;
using Mergefall.Game.Playfield;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Physics3D;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Templates;

/// <summary>
/// The slot template: a soft rounded socket behind the brick, a plus sign on usable cells, and the box the
/// pointer ray hits. The whole slot is scaled by <see cref="SlotScale"/>, so a brick resting at scale 0.3 inside
/// it is about as wide as when it is dragged.
/// </summary>
public static class SlotTemplate
{
    /// <summary>Uniform scale of a slot; a resting brick's world scale is 0.3 times this.</summary>
    public const float SlotScale = 3.2f;

    /// <summary>World width and height of the pointer box; a little larger than the socket, to close the gaps.</summary>
    public const float PointerBoxSize = 1.35f;

    /// <summary>Registers the "Slot" template.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var cell = CellMaterial();
        var plus = PlusMaterial();
        world.Templates.Register(nameof(PoolType.Slot), () => Build(cell, plus));
    }

    private static SceneObject Build(Material cellMaterial, Material plusMaterial)
    {
        var root = new SceneObject(nameof(PoolType.Slot));
        root.Transform.LocalScale = new Vector3(SlotScale);
        var box = root.AddComponent<BoxCollider>();
        var local = PointerBoxSize / SlotScale;
        box.Size = new Vector3(local, local, 0.1f);

        // World sizes below are divided by the slot's scale.
        var cell = new SceneObject("Cell", root.Transform);
        cell.Transform.LocalPosition = new Vector3(0f, 0f, -0.36f / SlotScale);
        cell.Transform.LocalScale = new Vector3(1.08f / SlotScale, 1.08f / SlotScale, 0.06f / SlotScale);
        var cellRenderer = cell.AddComponent<MeshRenderer>();
        cellRenderer.Kind = MeshKind.RoundedCube;
        cellRenderer.CornerRadius = 0.3f;
        cellRenderer.CastOutline = true;
        cellRenderer.SharedMaterial = cellMaterial;

        var plusSign = new SceneObject("Plus", root.Transform);
        plusSign.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f / SlotScale);
        AddBar(plusSign, plusMaterial, new Vector3(0.42f, 0.1f, 0.02f));
        AddBar(plusSign, plusMaterial, new Vector3(0.1f, 0.42f, 0.02f));

        var slot = root.AddComponent<Slot>();
        slot.meshCollider = box;
        slot.plusSign = plusSign;
        return root;
    }

    private static void AddBar(SceneObject parent, Material material, Vector3 worldSize)
    {
        var bar = new SceneObject("Bar", parent.Transform);
        bar.Transform.LocalScale = worldSize / SlotScale;
        var renderer = bar.AddComponent<MeshRenderer>();
        renderer.Kind = MeshKind.RoundedCube;
        renderer.CornerRadius = 0.5f;
        renderer.SharedMaterial = material;
    }

    private static Material CellMaterial()
    {
        var material = new Material("SlotCell", ShaderKind.Lit);
        material.SetColor("_BaseColor", Color.FromHex("#243462"));
        material.SetColor("_OutlineColor", Color.FromHex("#4A63B0"));
        material.SetFloat("_OutlineWidth", 0.035f);
        return material;
    }

    private static Material PlusMaterial()
    {
        var material = new Material("SlotPlus", ShaderKind.Unlit);
        material.SetColor("_BaseColor", Color.FromHex("#8FA6E8"));
        return material;
    }
}
