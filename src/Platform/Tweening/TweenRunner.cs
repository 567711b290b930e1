using Mergefall.Platform.Timing;

namespace Mergefall.Platform.Tweening;

/// <summary>
/// Runs the world's tweens. The frame loop advances normal tweens after routines, late tweens after
/// <c>LateUpdate</c> and fixed tweens in each physics step. Game-time tweens use the game delta, independent
/// ones the real delta; both are multiplied by <see cref="TimeScale"/> and the tween's own time scale.
/// A tween created during a pass first advances in the next pass. A tween killed during a pass stops at once;
/// its OnKill fires at the end of the pass. Kills made outside a pass fire OnKill at once.
/// </summary>
public sealed partial class TweenRunner
{
    private const float MinimumDelta = 1e-6f;

    private readonly TweenList _normal = new(UpdateType.Normal);
    private readonly TweenList _late = new(UpdateType.Late);
    private readonly TweenList _fixed = new(UpdateType.Fixed);
    private readonly List<TweenCore> _killedInPass = new(64);
    private int _passDepth;
    private int _iterationDepth;

    internal TweenRunner(Clock clock) => Clock = clock;

    internal Clock Clock { get; }

    internal TweenPools Pools { get; } = new();

    // Tweeners made ahead by Reserve, apart from the pool: taken only where a new one would be made.
    internal TweenPools Spares { get; } = new();

    /// <summary>Multiplies the delta of every tween, game-time and independent alike.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The ease new tweeners get (sequences always start Linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens that are alive and not nested in a sequence (complete ones kept by SetAutoKill(false) included).</summary>
    public int ActiveCount => CountActive(_normal) + CountActive(_late) + CountActive(_fixed);

    /// <summary>Recycled tween objects ready for reuse.</summary>
    internal int PooledCount => Pools.Count;

    /// <summary>
    /// Makes tweeners ahead of play, about the most of each kind a game has out at once, so that play makes none:
    /// a tween whose pool is empty takes one of these before it makes a new one. The pool itself is left as it is
    /// (its stacks only get room for them).
    /// </summary>
    public void Reserve(int vector3s, int punches, int paths)
    {
        Fill(Spares.Vector3, Pools.Vector3, vector3s, static () => new Vector3Tweener());
        Fill(Spares.Punch, Pools.Punch, punches, static () => new PunchTweener());
        Fill(Spares.Path, Pools.Path, paths, static () => new PathTweener());
    }

    private static void Fill<T>(Stack<T> spares, Stack<T> pool, int count, Func<T> make)
    {
        spares.EnsureCapacity(spares.Count + count);
        for (var i = 0; i < count; i++)
        {
            spares.Push(make());
        }

        // Every spare may come back to the pool at once.
        pool.EnsureCapacity(pool.Count + spares.Count);
    }

    internal void Update(float dt, float unscaledDt)
    {
        RunPass(_normal, dt, unscaledDt);
        Compact(_late);
        Compact(_fixed);
    }

    internal void LateUpdate(float dt, float unscaledDt) => RunPass(_late, dt, unscaledDt);

    /// <summary>One physics step: game-time tweens advance by the fixed delta, independent ones by its real length.</summary>
    internal void FixedUpdate(float fixedDt, float timeScale) =>
        RunPass(_fixed, fixedDt, timeScale > 0f ? fixedDt / timeScale : 0f);

    private void RunPass(TweenList list, float dt, float unscaledDt)
    {
        _passDepth++;
        _iterationDepth++;
        var items = list.Items;
        var n = list.Count;
        var global = TimeScale;
        for (var i = 0; i < n; i++)
        {
            var t = items[i];
            if (!t.Active || !t.Playing || t.Parent != null || t.UpdateType != list.Type)
            {
                continue;
            }

            var d = (t.Independent ? unscaledDt : dt) * global * t.TimeScale;
            if (d < MinimumDelta && d > -MinimumDelta)
            {
                continue;
            }

            t.Advance(d);
        }

        _passDepth--;
        _iterationDepth--;
        FlushKills();
        Compact(list);
    }

    internal void Kill(TweenCore t)
    {
        if (!t.Active)
        {
            return;
        }

        t.Active = false;
        t.Playing = false;
        MarkListsDirty();
        if (_passDepth > 0)
        {
            _killedInPass.Add(t);
        }
        else
        {
            FinishKill(t);
        }
    }

    internal void MarkListsDirty()
    {
        _normal.Dirty = true;
        _late.Dirty = true;
        _fixed.Dirty = true;
    }

    /// <summary>Puts a tween whose update type changed into its pass's list now, unless a list is being walked.</summary>
    internal void Relist()
    {
        MarkListsDirty();
        if (_iterationDepth == 0)
        {
            Compact(_normal);
            Compact(_late);
            Compact(_fixed);
        }
    }

    private void FlushKills()
    {
        // OnKill may kill more; those run at once since the pass is over.
        for (var i = 0; i < _killedInPass.Count; i++)
        {
            FinishKill(_killedInPass[i]);
        }

        _killedInPass.Clear();
    }

    private void FinishKill(TweenCore t)
    {
        TweenCore.Fire(t.OnKill);
        if (t is SequenceCore s)
        {
            KillChildren(s);
        }

        Release(t);
    }

    private static void KillChildren(SequenceCore s)
    {
        for (var i = 0; i < s.ItemCount; i++)
        {
            var child = s.ChildAt(i);
            if (child == null)
            {
                continue;
            }

            if (child.Active)
            {
                child.Active = false;
                child.Playing = false;
                TweenCore.Fire(child.OnKill);
            }

            if (child is SequenceCore nested)
            {
                KillChildren(nested);
            }
        }
    }

    /// <summary>Returns a dead tween to its pool once no list holds it; nested tweens go back with their sequence.</summary>
    private void Release(TweenCore t)
    {
        if (t.Parent != null)
        {
            return;
        }

        if (t.InList)
        {
            t.RecyclePending = true;
            return;
        }

        Recycle(t);
    }

    private void Recycle(TweenCore t)
    {
        if (t is SequenceCore s)
        {
            for (var i = 0; i < s.ItemCount; i++)
            {
                var child = s.ChildAt(i);
                if (child != null)
                {
                    child.Parent = null;
                    child.Active = false;
                    Release(child);
                }
            }
        }

        t.Reset();
        t.ReturnToPool();
    }

    private void Compact(TweenList list)
    {
        if (!list.Dirty || _iterationDepth > 0)
        {
            return;
        }

        list.Dirty = false;
        var items = list.Items;
        var count = list.Count;
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var t = items[r];
            if (t.Active && t.Parent == null && t.UpdateType == list.Type)
            {
                items[w++] = t;
                continue;
            }

            t.InList = false;
            if (t.Active && t.Parent == null)
            {
                ListFor(t.UpdateType).Add(t);
            }
            else if (t.RecyclePending)
            {
                t.RecyclePending = false;
                Recycle(t);
            }
        }

        Array.Clear(items, w, count - w);
        list.Count = w;
    }

    private TweenList ListFor(UpdateType type) => type switch
    {
        UpdateType.Late => _late,
        UpdateType.Fixed => _fixed,
        _ => _normal,
    };

    private static int CountActive(TweenList list)
    {
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list.Items[i];
            if (t.Active && t.Parent == null)
            {
                n++;
            }
        }

        return n;
    }
}
