using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Rendering;

/// <summary>
/// The shared part of everything that draws with materials: material slots, per-renderer overrides and
/// a sorting order. Reading <see cref="Material"/> gives the renderer its own copy of the shared material
/// the first time (later reads return that copy, and so does <see cref="SharedMaterial"/>); the shared
/// material itself is left as it was. Overrides set with <see cref="SetPropertyBlock(MaterialPropertyBlock?)"/>
/// win over any material value. Enabled renderers are listed in the world's <see cref="RenderRegistry"/>.
/// </summary>
public abstract class Renderer : Component, IRegistryMember
{
    private Material?[] _materials = [null];
    private bool[] _owned = [false];
    private PropertyTable? _block;
    private PropertyTable?[]? _slotBlocks;

    int IRegistryMember.RegistrySlot { get; set; } = -1;

    /// <summary>Within one queue, lower orders draw first (further back).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Number of material slots (at least one).</summary>
    public int MaterialCount => _materials.Length;

    /// <summary>The material of slot 0 as it is, without copying; null draws in plain white.</summary>
    public Material? SharedMaterial
    {
        get => _materials[0];
        set => SetSharedMaterial(0, value);
    }

    /// <summary>This renderer's own material of slot 0, copied from the shared one on first read.</summary>
    public Material Material
    {
        get => GetMaterial(0);
        set => SetSharedMaterial(0, value);
    }

    /// <summary>A copy of the slot array; setting it replaces every slot (and forgets the renderer's copies).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var n = Math.Max(1, value.Length);
            _materials = new Material?[n];
            _owned = new bool[n];
            Array.Copy(value, _materials, value.Length);
            if (_slotBlocks != null && _slotBlocks.Length != n)
            {
                Array.Resize(ref _slotBlocks, n);
            }
        }
    }

    /// <summary>The renderer's own copies of every slot (each made on first read).</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[_materials.Length];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = GetMaterial(i);
            }

            return result;
        }
        set => SharedMaterials = value;
    }

    /// <summary>The material of a slot without copying, or null.</summary>
    public Material? GetSharedMaterial(int index) => _materials[index];

    /// <summary>Puts a material in a slot; the renderer uses it as shared (a later <see cref="GetMaterial"/> copies it).</summary>
    public void SetSharedMaterial(int index, Material? material)
    {
        _materials[index] = material;
        _owned[index] = false;
    }

    /// <summary>The renderer's own material of a slot: the first call copies the shared one (or makes a blank one).</summary>
    public Material GetMaterial(int index)
    {
        var current = _materials[index];
        if (_owned[index] && current != null)
        {
            return current;
        }

        var copy = current != null ? new Material(current) : new Material("Default (Instance)");
        _materials[index] = copy;
        _owned[index] = true;
        return copy;
    }

    /// <summary>Copies the block's values as overrides for every slot; null or an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block) => _block = CopyBlock(_block, block);

    /// <summary>Copies the block's values as overrides for one slot; they win over the renderer-wide ones.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block, int materialIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(materialIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(materialIndex, _materials.Length);
        _slotBlocks ??= new PropertyTable?[_materials.Length];
        _slotBlocks[materialIndex] = CopyBlock(_slotBlocks[materialIndex], block);
    }

    /// <summary>Fills <paramref name="dest"/> with the renderer-wide overrides (empties it when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        FillBlock(dest, _block);
    }

    public void GetPropertyBlock(MaterialPropertyBlock dest, int materialIndex)
    {
        ArgumentNullException.ThrowIfNull(dest);
        FillBlock(dest, _slotBlocks != null && materialIndex < _slotBlocks.Length ? _slotBlocks[materialIndex] : null);
    }

    /// <summary>True when any override is set.</summary>
    public bool HasPropertyBlock()
    {
        if (_block != null)
        {
            return true;
        }

        if (_slotBlocks != null)
        {
            foreach (var b in _slotBlocks)
            {
                if (b != null)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The value a slot draws with: the slot's override, else the renderer-wide override, else the material's,
    /// else <paramref name="fallback"/>. Reads only; never copies or allocates.
    /// </summary>
    public Color ResolveColor(int propertyId, Color fallback, int slot = 0)
    {
        if (SlotBlock(slot) is { } sb && sb.TryGetColor(propertyId, out var c))
        {
            return c;
        }

        if (_block != null && _block.TryGetColor(propertyId, out c))
        {
            return c;
        }

        var m = slot < _materials.Length ? _materials[slot] : null;
        return m != null && m.TryGetColor(propertyId, out c) ? c : fallback;
    }

    public float ResolveFloat(int propertyId, float fallback, int slot = 0)
    {
        if (SlotBlock(slot) is { } sb && sb.TryGetFloat(propertyId, out var f))
        {
            return f;
        }

        if (_block != null && _block.TryGetFloat(propertyId, out f))
        {
            return f;
        }

        var m = slot < _materials.Length ? _materials[slot] : null;
        return m != null && m.TryGetFloat(propertyId, out f) ? f : fallback;
    }

    /// <summary>
    /// The main colour a slot draws with: an override of "_BaseColor" or "_Color" (in that order), else the
    /// material's main colour, else white.
    /// </summary>
    public Color ResolveMainColor(int slot = 0)
    {
        var sb = SlotBlock(slot);
        if (sb != null && (sb.TryGetColor(ShaderProperty.BaseColor, out var c) || sb.TryGetColor(ShaderProperty.Color, out c)))
        {
            return c;
        }

        if (_block != null && (_block.TryGetColor(ShaderProperty.BaseColor, out c) || _block.TryGetColor(ShaderProperty.Color, out c)))
        {
            return c;
        }

        var m = slot < _materials.Length ? _materials[slot] : null;
        return m != null && m.TryGetMainColor(out c) ? c : Color.White;
    }

    /// <summary>The colour slot 0 is drawn in, overrides applied.</summary>
    public virtual Color EffectiveColor => ResolveMainColor(0);

    /// <summary>The shade colour "_SColor" of slot 0 (the main colour darkened when unset).</summary>
    public Color EffectiveShadeColor
    {
        get
        {
            var main = ResolveMainColor(0);
            return ResolveColor(ShaderProperty.ShadeColor, new Color(main.r * 0.6f, main.g * 0.6f, main.b * 0.6f, main.a));
        }
    }

    /// <summary>The outline colour "_OutlineColor" of slot 0 (black when unset).</summary>
    public Color EffectiveOutlineColor => ResolveColor(ShaderProperty.OutlineColor, Color.Black);

    /// <summary>The outline width "_OutlineWidth" of slot 0 in world units (0 when unset).</summary>
    public float EffectiveOutlineWidth => ResolveFloat(ShaderProperty.OutlineWidth, 0f);

    /// <summary>The emission colour "_EmissionColor" of slot 0 (clear when unset).</summary>
    public Color EffectiveEmissionColor => ResolveColor(ShaderProperty.EmissionColor, Color.Clear);

    /// <summary>The shader kind of a slot (lit when the slot is empty).</summary>
    public ShaderKind ShaderOf(int slot = 0) => _materials[slot]?.Shader ?? ShaderKind.Lit;

    /// <summary>True when a slot is alpha-blended: its material is transparent or its colour is not opaque.</summary>
    public bool IsTransparent(int slot = 0) => (_materials[slot]?.IsTransparent ?? false) || ResolveMainColor(slot).a < 0.999f;

    /// <summary>Adds this renderer to its list in the registry.</summary>
    internal abstract void Register(RenderRegistry registry);

    internal abstract void Unregister(RenderRegistry registry);

    protected internal override void OnEnable() => Register(World.GetSystem<RenderRegistry>());

    protected internal override void OnDisable() => Unregister(World.GetSystem<RenderRegistry>());

    private PropertyTable? SlotBlock(int slot) =>
        _slotBlocks != null && slot < _slotBlocks.Length ? _slotBlocks[slot] : null;

    private static PropertyTable? CopyBlock(PropertyTable? existing, MaterialPropertyBlock? block)
    {
        if (block == null || block.IsEmpty)
        {
            return null;
        }

        existing ??= new PropertyTable();
        existing.CopyFrom(block.Properties);
        return existing;
    }

    private static void FillBlock(MaterialPropertyBlock dest, PropertyTable? source)
    {
        if (source == null)
        {
            dest.Clear();
        }
        else
        {
            dest.Properties.CopyFrom(source);
        }
    }
}
