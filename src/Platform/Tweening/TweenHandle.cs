using Mergefall.Platform.Timing;

namespace Mergefall.Platform.Tweening;

/// <summary>
/// A handle to a tween. Tween objects are recycled; a handle remembers the generation it was made for and
/// stops resolving once that tween has ended, so it never reaches a later tween. The default handle is empty.
/// </summary>
public readonly struct TweenHandle : ITweenHandle, IEquatable<TweenHandle>
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    internal TweenHandle(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    TweenHandle ITweenHandle.Handle => this;

    /// <summary>The tween while this handle's generation is current, else null.</summary>
    internal TweenCore? Core => _core != null && _core.Generation == _generation ? _core : null;

    /// <summary>True until the tween is killed (a complete tween kept by SetAutoKill(false) stays active).</summary>
    public bool IsActive => Core is { Active: true };

    /// <summary>True while active, not paused and not complete.</summary>
    public bool IsPlaying => Core is { Active: true, Playing: true };

    /// <summary>True once the tween has reached its end (only a tween kept by SetAutoKill(false) can be seen so).</summary>
    public bool IsComplete => Core is { Active: true, IsComplete: true };

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => Core?.CompletedLoops ?? 0;

    /// <summary>Length of one loop in seconds (a sequence's grows as items are added).</summary>
    public float Duration => Core?.Duration ?? 0f;

    /// <summary>Seconds played in the current loop.</summary>
    public float Elapsed => Core?.Position ?? 0f;

    /// <summary>The id given with SetId, or null.</summary>
    public object? Id => Core?.Id;

    /// <summary>The target the tween writes (the transform for transform tweens), or null.</summary>
    public object? Target => Core?.Target;

    /// <summary>A wait for routines: resumes once the tween has completed or been killed.</summary>
    public YieldInstruction WaitForCompletion()
    {
        var h = this;
        return new WaitUntil(() => !h.IsActive || h.IsComplete);
    }

    /// <summary>A wait for routines: resumes once the tween has been killed (autoKill tweens die on completion).</summary>
    public YieldInstruction WaitForKill()
    {
        var h = this;
        return new WaitUntil(() => !h.IsActive);
    }

    public bool Equals(TweenHandle other) => _core == other._core && _generation == other._generation;

    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(_core, _generation);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
