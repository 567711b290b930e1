using Mergefall.Platform.Scene;

namespace Mergefall.Platform.UI;

/// <summary>
/// Controls a whole subtree: <see cref="Alpha"/> multiplies the opacity of every graphic below, clearing
/// <see cref="Interactable"/> disables the controls below (they still catch the pointer), and clearing
/// <see cref="BlocksRaycasts"/> lets the pointer pass through the subtree to whatever lies beneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set => Set(ref _alpha, Mathf.Clamp01(value));
    }

    public bool Interactable
    {
        get => _interactable;
        set => Set(ref _interactable, value);
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => Set(ref _blocksRaycasts, value);
    }

    /// <summary>When set, the groups above this one have no effect on its subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => Set(ref _ignoreParentGroups, value);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        CanvasRegistry.Touch(this);
    }

    protected internal override void OnEnable() => CanvasRegistry.Touch(this);

    protected internal override void OnDisable() => CanvasRegistry.Touch(this);
}
