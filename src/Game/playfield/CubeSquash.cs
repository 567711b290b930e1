using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Playfield;

/// <summary>
/// The squash of a cube that takes a hit: its body flattens and widens a little and springs back. Only the
/// body's scale moves, from the rest scale it had when first squashed, so the column's moves are untouched.
/// </summary>
public class CubeSquash : Component
{
    /// <summary>Seconds of one squash.</summary>
    public const float Duration = 0.16f;

    /// <summary>How much the body flattens at the deepest point (a share of its height).</summary>
    public const float Depth = 0.18f;

    /// <summary>The cube's visible body.</summary>
    public Transform? body;

    private Vector3 _rest;
    private bool _hasRest;
    private TweenHandle _squash;
    private Action<float>? _apply;
    private Action? _onRest;

    /// <summary>Starts a squash; one still running ends first, at the rest scale.</summary>
    public void Play()
    {
        if (body == null)
        {
            return;
        }

        if (!_hasRest)
        {
            _rest = body.LocalScale;
            _hasRest = true;
        }

        _squash.Kill(complete: true);
        _apply ??= Apply;
        _onRest ??= Rest;
        _squash = Tween.Float(0f, 1f, Duration, _apply).SetTarget(body).OnComplete(_onRest);
    }

    protected override void OnDisable()
    {
        _squash.Kill();
        Rest();
    }

    // A single bump: down to the deepest point at the middle and back, the width growing as the height shrinks.
    private void Apply(float t)
    {
        var bump = MathF.Sin(MathF.PI * t);
        body!.LocalScale = _rest * new Vector3(1f + (Depth * 0.5f * bump), 1f - (Depth * bump), 1f);
    }

    private void Rest()
    {
        if (_hasRest && body != null)
        {
            body.LocalScale = _rest;
        }
    }
}
