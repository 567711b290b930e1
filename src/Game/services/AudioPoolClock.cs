using Mergefall.Platform.Scene;
using Time = Mergefall.Platform.Timing.Time;

namespace Mergefall.Game.Services;

/// <summary>
/// Runs the audio pool's scheduled returns on game time. It sits on the pool's holder, which stays active, so a
/// return still happens when the sound's own parent was hidden meanwhile. Each return names the take it was
/// made for: a source returned early and taken again by another sound is left with its new user.
/// </summary>
public sealed class AudioPoolClock : Component
{
    public AudioManager? manager;

    // Room for about the most sounds out at once, so that scheduling a return grows no list in play.
    private readonly List<Pending> _pending = new(128);

    /// <summary>Returns the entry's current take to the pool after <paramref name="delay"/> seconds of game time.</summary>
    public void Schedule(AudioPool entry, float delay) =>
        _pending.Add(new Pending(entry, entry.generation, Time.TimeSinceStart + delay));

    protected override void Update()
    {
        var now = Time.TimeSinceStart;
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            if (now < p.Due)
            {
                continue;
            }

            _pending[i] = _pending[^1];
            _pending.RemoveAt(_pending.Count - 1);
            if (p.Entry.generation == p.Generation)
            {
                manager?.ReturnToPool(p.Entry);
            }
        }
    }

    private readonly record struct Pending(AudioPool Entry, int Generation, float Due);
}
