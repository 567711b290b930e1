using System.Numerics;

namespace Mergefall.Game.Playfield;

public partial class Ball
{
    /// <summary>Game seconds a falling ball may stand still in the brick field before it is nudged.</summary>
    public const float StandStillSeconds = 0.5f;

    /// <summary>How far a falling ball must move within <see cref="StandStillSeconds"/> to count as moving.</summary>
    public const float StandStillDistance = 0.05f;

    /// <summary>The nudge a standing ball gets: this fast sideways (either way, from the seeded random source) and up.</summary>
    public static readonly Vector2 NudgeVelocity = new(2f, 0.5f);

    private Vector2 _stillAt;
    private float _stillFor;

    /// <summary>Times this ball was nudged out of a stand-still.</summary>
    public int Nudges { get; private set; }

    /// <summary>Starts watching for a stand-still from where the ball is now (the fall begins).</summary>
    internal void ResetStandStill()
    {
        var p = Transform.Position;
        _stillAt = new Vector2(p.X, p.Y);
        _stillFor = 0f;
    }

    // A ball that rests anywhere in the brick field stops the game: no volley fires until every ball is back up.
    // The field leaves no gap a ball cannot pass, but a ball can still balance on top of a brick or on another
    // ball; this frees it the way a shake would, with a push from where it is, never by moving it elsewhere.
    private void GuardStandStill(float dt)
    {
        var p = Transform.Position;
        var at = new Vector2(p.X, p.Y);
        if (Vector2.DistanceSquared(at, _stillAt) > StandStillDistance * StandStillDistance)
        {
            _stillAt = at;
            _stillFor = 0f;
            return;
        }

        _stillFor += dt;
        if (_stillFor < StandStillSeconds)
        {
            return;
        }

        _stillFor = 0f;
        Nudges++;
        var side = World.Random.Chance(0.5f) ? 1f : -1f;
        rb!.Velocity = new Vector2(side * NudgeVelocity.X, NudgeVelocity.Y);
    }
}
