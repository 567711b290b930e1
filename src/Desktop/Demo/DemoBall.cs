using System.Numerics;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;

namespace Mergefall.Desktop.Demo;

/// <summary>A ball that drops through the pegs, pops a few particles where it lands and starts again from the top.</summary>
internal sealed class DemoBall : Component
{
    private Rigidbody2D? _body;
    private TrailRenderer? _trail;
    private float _restTime;

    /// <summary>The particle system that bursts where the ball lands.</summary>
    public ParticleSystem? Burst { get; set; }

    /// <summary>Plays the landing sound, one shot per landing.</summary>
    public AudioSource? Sound { get; set; }

    public AudioClip? LandingClip { get; set; }

    /// <summary>Height at which the ball counts as landed.</summary>
    public float FloorY { get; set; } = -5f;

    public float TopY { get; set; } = 7f;

    public float HalfWidth { get; set; } = 3.2f;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody2D>();
        _trail = GetComponent<TrailRenderer>();
    }

    protected override void Update()
    {
        if (Transform.Position.Y > FloorY)
        {
            return;
        }

        if (_restTime == 0f && Burst != null)
        {
            Burst.Transform.Position = Transform.Position;
            Burst.Emit(14);
            if (Sound != null && LandingClip != null)
            {
                Sound.PlayOneShot(LandingClip, 0.5f);
            }
        }

        _restTime += Time.DeltaTime;
        if (_restTime > 0.6f)
        {
            Restart();
        }
    }

    private void Restart()
    {
        _restTime = 0f;
        var x = World.Random.Range(-HalfWidth, HalfWidth);
        Transform.Position = new Vector3(x, TopY, 0f);
        _trail?.Clear();
        if (_body != null)
        {
            _body.MovePosition(new Vector2(x, TopY));
            _body.Velocity = Vector2.Zero;
            _body.WakeUp();
        }
    }
}
