using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Playfield;

/// <summary>A circle whose opacity swings between 0.6 and 0.2, a fifth of a second each way, for as long as it lives.</summary>
public class CircleFlashScript : Component
{
    /// <summary>Seconds of one half swing.</summary>
    public const float HalfSwingTime = 0.2f;

    /// <summary>The flashing sprite.</summary>
    public SpriteRenderer spriteRenderer = null!;

    private float _alpha;
    private Func<float> _get = null!;
    private Action<float> _set = null!;
    private Action _swingUp = null!;
    private Action _swingDown = null!;

    /// <summary>Swings the opacity up (true: 0.2 to 0.6) or down, then the other way when done.</summary>
    public void ChangeOpacity(bool direction)
    {
        _alpha = direction ? 0.2f : 0.6f;

        // The sprite is the target: the endless swing ends with the sprite instead of outliving the scene.
        Tween.To(_get, _set, direction ? 0.6f : 0.2f, HalfSwingTime)
            .SetEase(Ease.Linear)
            .SetTarget(spriteRenderer)
            .OnComplete(direction ? _swingDown : _swingUp);
    }

    protected override void Awake()
    {
        _get = () => _alpha;
        _set = a =>
        {
            _alpha = a;
            spriteRenderer.Color = spriteRenderer.Color.WithAlpha(a);
        };
        _swingUp = () => ChangeOpacity(true);
        _swingDown = () => ChangeOpacity(false);
    }

    protected override void Start() => ChangeOpacity(false);
}
