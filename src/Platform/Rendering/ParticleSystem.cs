using System.Numerics;

namespace Mergefall.Platform.Rendering;

/// <summary>
/// Emits and simulates particles in game time (see <see cref="ParticleSimulation"/>). A cycle lasts
/// <see cref="Duration"/> seconds, after <see cref="StartDelay"/>; during it particles are emitted at
/// <see cref="RateOverTime"/> x <see cref="RateMultiplier"/> a second plus the <see cref="Bursts"/>, and a
/// looping system starts the next cycle at once. Live particles sit packed in a preallocated array read
/// through <see cref="Particles"/>; each is drawn as a billboard of <see cref="RenderShape"/> in its colour
/// times the material's main colour. The system draws itself, so its material members are the effect
/// renderer's. Enabling the object plays a <see cref="PlayOnAwake"/> system; disabling stops and clears it.
/// </summary>
public sealed partial class ParticleSystem : Renderer
{
    private const float MinDuration = 0.05f;
    private const int InitialCapacity = 16;

    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _delayLeft;
    private bool _delayPending;
    private float _rateAccumulator;
    private bool _playing;
    private bool _paused;
    private bool _emitting;
    private float _duration = 5f;
    private int _maxParticles = 1000;

    /// <summary>Seconds of one cycle (at least 0.05).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = MathF.Max(MinDuration, value);
    }

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds between <see cref="Play"/> and the first emission; read when the system starts.</summary>
    public float StartDelay { get; set; }

    /// <summary>Particles a second while emitting (before <see cref="RateMultiplier"/>).</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Scales <see cref="RateOverTime"/>; 0 stops the steady emission but not the bursts.</summary>
    public float RateMultiplier { get; set; } = 1f;

    /// <summary>Bursts of each cycle; read every frame, so changes apply at once.</summary>
    public List<ParticleBurst> Bursts { get; } = [];

    public MinMaxColor StartColor { get; set; } = Color.White;

    /// <summary>Particle diameter in world units (scaled by the system's largest world scale axis).</summary>
    public MinMaxFloat StartSize { get; set; } = 1f;

    /// <summary>World units a second along the shape's direction.</summary>
    public MinMaxFloat StartSpeed { get; set; } = 5f;

    /// <summary>Seconds a particle lives.</summary>
    public MinMaxFloat StartLifetime { get; set; } = 5f;

    /// <summary>Multiplies the simulation's gravity (0: particles fly straight).</summary>
    public float GravityModifier { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Simulate by real time instead of game time (effects that run while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the sphere, circle and cone shapes; half the length of the edge.</summary>
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Spread of the cone in degrees from its axis.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    /// <summary>0 keeps the shape's direction, 1 heads every particle in a random direction.</summary>
    public float RandomizeDirection { get; set; }

    /// <summary>When set, a particle's colour is its start colour times a blend from the start to the end colour over its life.</summary>
    public bool ColorOverLifetime { get; set; }

    public Color ColorOverLifetimeStart { get; set; } = Color.White;

    /// <summary>The multiplier at death; white with alpha 0 fades particles out.</summary>
    public Color ColorOverLifetimeEnd { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>When set, a particle's size is its start size times a line from the start to the end factor over its life.</summary>
    public bool SizeOverLifetime { get; set; }

    public float SizeOverLifetimeStart { get; set; } = 1f;

    public float SizeOverLifetimeEnd { get; set; }

    /// <summary>Emission pauses while this many particles live.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    /// <summary>The billboard each particle is drawn as.</summary>
    public SpriteShape RenderShape { get; set; } = SpriteShape.Circle;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Playing and not paused (a stopped or finished system has ended playing even while particles live).</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    /// <summary>Not playing and no particle alive.</summary>
    public bool IsStopped => !_playing && _count == 0;

    /// <summary>Still within a cycle that emits.</summary>
    public bool IsEmitting => _emitting && !_paused;

    public int ParticleCount => _count;

    /// <summary>The live particles, in no particular order; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Maps particle positions to world space: identity in world space, the system's transform in local space.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == SimulationSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    /// <summary>
    /// Makes room ahead for the particles one cycle emits (its bursts and its steady rate over the duration, at
    /// most <see cref="MaxParticles"/>), so that a system made ahead of play grows no array when it first plays.
    /// </summary>
    public void ReserveCycle()
    {
        var count = (int)MathF.Ceiling(MathF.Max(0f, RateOverTime * RateMultiplier) * _duration);
        for (var b = 0; b < Bursts.Count; b++)
        {
            count += Bursts[b].Count;
        }

        var size = Math.Min(_maxParticles, Math.Max(InitialCapacity, count));
        if (_particles.Length < size)
        {
            Array.Resize(ref _particles, size);
        }
    }

    /// <summary>Starts a cycle (or resumes a paused system); one already playing goes on.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren)
        {
            ForChildren(this, ChildOp.Play);
        }
    }

    /// <summary>Ends emission; live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren)
        {
            ForChildren(this, clear ? ChildOp.StopAndClear : ChildOp.Stop);
        }
    }

    /// <summary>Freezes emission and particles until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        if (_playing || _count > 0)
        {
            _paused = true;
        }

        if (withChildren)
        {
            ForChildren(this, ChildOp.Pause);
        }
    }

    /// <summary>Removes every live particle; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
        {
            ForChildren(this, ChildOp.Clear);
        }
    }

    /// <summary>True while emitting or while particles live (here or, with children, in a child system).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_count > 0 || (_emitting && _playing))
        {
            return true;
        }

        return withChildren && AnyChildAlive(Transform);
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        var rng = World.Random;
        var frame = new EmitFrame(this);
        for (var i = 0; i < count; i++)
        {
            EmitOne(rng, in frame);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        World.GetSystem<ParticleSimulation>();
        if (PlayOnAwake)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        StopSelf(clear: true);
    }

    internal override void Register(RenderRegistry registry) => registry.Add(this);

    internal override void Unregister(RenderRegistry registry) => registry.Remove(this);

    private void PlaySelf()
    {
        if (_paused)
        {
            _paused = false;
            return;
        }

        if (_playing)
        {
            return;
        }

        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateAccumulator = 0f;
        _delayPending = true;
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        _paused = false;
        if (clear)
        {
            _count = 0;
        }
    }
}
