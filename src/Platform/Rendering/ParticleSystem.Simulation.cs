/*
 * Advances one system's particles and emission by a time step, and carries play, stop, pause and
 * clear down the transform hierarchy. Simulate moves the live particles first and emits
 * afterwards, so particles born in a step keep age 0 until the next. EmitOver walks the elapsed
 * time through the cycle and calls EmitOne for each birth, which takes a start from SampleShape
 * and fills the slot at _count. Live particles occupy slots 0 to _count - 1; removal moves the
 * last one into the hole, so order is not kept.
 */
using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Rendering;

public sealed partial class ParticleSystem
{
    private enum ChildOp
    {
        Play,
        Stop,
        StopAndClear,
        Pause,
        /// <summary>
        /// Handled by the default branch in ForChildren, so a new member without its own case would
        /// clear as well.
        /// </summary>
        Clear,
    }

    /// <summary>
    /// Advances the system by <paramref name="dt"/> seconds: ages and moves the live particles (removing the
    /// dead), then emits what the cycle's rate and bursts call for. Nothing moves while paused or when dt is 0.
    /// </summary>
    internal void Simulate(float dt, Rng rng, Vector3 gravity)
    {
        if (_paused || dt <= 0f)
        {
            return;
        }

        var frame = new EmitFrame(this);
        UpdateParticles(dt, gravity * GravityModifier);

        if (_playing && _emitting)
        {
            // The delay is read on the first step after a start rather than in PlaySelf, so a
            // StartDelay set between the two still counts.
            if (_delayPending)
            {
                _delayPending = false;
                _delayLeft = StartDelay;
            }

            var remaining = dt;
            if (_delayLeft > 0f)
            {
                // Only time past the delay emits: with 0.01 s left and a step of 0.03 s,
                // _delayLeft becomes -0.02 and 0.02 s goes to EmitOver.
                _delayLeft -= remaining;
                remaining = _delayLeft < 0f ? -_delayLeft : 0f;
            }

            if (remaining > 0f)
            {
                EmitOver(remaining, rng, in frame);
            }
        }

        // After emission ends, _playing stays set until the last particle has died. Checking after
        // EmitOver lets this step's births count.
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    private void UpdateParticles(float dt, Vector3 worldGravity)
    {
        var g = worldGravity;
        // Local-space velocities are relative to the system, so world gravity is turned into that
        // space once, before the loop.
        if (SimulationSpace == SimulationSpace.Local && g != Vector3.Zero)
        {
            g = Transform.InverseTransformDirection(g);
        }

        var colorOverLife = ColorOverLifetime;
        var sizeOverLife = SizeOverLifetime;
        var c0 = ColorOverLifetimeStart;
        var c1 = ColorOverLifetimeEnd;
        var s0 = SizeOverLifetimeStart;
        var s1 = SizeOverLifetimeEnd;
        var ps = _particles;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Fill the hole with the last particle and look at this slot again.
                ps[i] = ps[--_count];
                continue;
            }

            // Velocity changes before position, so the new velocity already moves the particle:
            // from rest, an acceleration of -10 over 0.1 s gives -1 and a move of -0.1.
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            // Stays below 1, since particles that reached their lifetime were removed above. A
            // start size of 2 with factors 1 to 0 gives 1.5 at t = 0.25.
            var t = p.Age / p.Lifetime;
            p.Color = colorOverLife ? p.StartColor * Color.LerpUnclamped(c0, c1, t) : p.StartColor;
            p.Size = sizeOverLife ? p.StartSize * (s0 + ((s1 - s0) * t)) : p.StartSize;
            i++;
        }
    }

    /// <summary>
    /// Splits the step at cycle ends. With a duration of 1, _time 0.9 and a step of 0.3, the first
    /// pass covers 0.9 to 1 and the second 0 to 0.2. The minimum duration keeps the number of
    /// passes finite.
    /// </summary>
    private void EmitOver(float dt, Rng rng, in EmitFrame frame)
    {
        var t0 = _time;
        var remaining = dt;
        var rate = MathF.Max(0f, RateOverTime * RateMultiplier);
        while (true)
        {
            var t1 = t0 + remaining;
            var end = MathF.Min(t1, _duration);

            // Half-open [t0, end): a burst on a frame boundary fires exactly once.
            for (var b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                if (burst.Time >= t0 && burst.Time < end)
                {
                    for (var k = 0; k < burst.Count; k++)
                    {
                        EmitOne(rng, in frame);
                    }
                }
            }

            // Carries the fraction of a particle between steps: at 10 a second and 0.016 s steps,
            // the seventh step reaches 1.12, emits one and keeps 0.12.
            _rateAccumulator += rate * (end - t0);
            var n = (int)_rateAccumulator;
            _rateAccumulator -= n;
            for (var k = 0; k < n; k++)
            {
                EmitOne(rng, in frame);
            }

            if (t1 < _duration)
            {
                _time = t1;
                return;
            }

            if (!Loop)
            {
                _time = _duration;
                _emitting = false;
                return;
            }

            remaining = t1 - _duration;
            t0 = 0f;
            // The step ended exactly on the cycle's end. Bursts at time 0 are left for the next
            // step, whose range starts there.
            if (remaining <= 0f)
            {
                _time = 0f;
                return;
            }
        }
    }

    private void EmitOne(Rng rng, in EmitFrame frame)
    {
        // At the cap a birth is dropped, not postponed: the accumulator or burst has already spent
        // it.
        if (_count >= _maxParticles)
        {
            return;
        }

        if (_count == _particles.Length)
        {
            // Grows from 0 to 16, then doubles up to _maxParticles. The cap check above means
            // there is still room to grow here.
            Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(InitialCapacity, _particles.Length * 2)));
        }

        SampleShape(rng, out var position, out var direction);
        if (RandomizeDirection > 0f)
        {
            var blended = Vector3.Lerp(direction, RandomUnit(rng), Mathf.Clamp01(RandomizeDirection));
            // Opposite directions blended halfway cancel out, and normalizing a zero vector gives
            // NaN, so the shape's direction is kept.
            direction = blended.LengthSquared() > 1e-8f ? Vector3.Normalize(blended) : direction;
        }

        var speed = StartSpeed.Sample(rng);
        // World-space particles are placed once, at birth, so later moves of the system do not
        // drag them. Direction is only rotated, which leaves the speed unscaled.
        if (frame.World)
        {
            position = Vector3.Transform(position, frame.LocalToWorld);
            direction = Vector3.Transform(direction, frame.Rotation);
        }

        var size = StartSize.Sample(rng) * frame.Scale;
        var color = StartColor.Sample(rng);
        // Taken after any resize, because a reference taken earlier would point into the old
        // array.
        ref var p = ref _particles[_count++];
        p.Position = position;
        p.Velocity = direction * speed;
        p.StartColor = color;
        p.Color = ColorOverLifetime ? color * ColorOverLifetimeStart : color;
        p.StartSize = size;
        p.Size = SizeOverLifetime ? size * SizeOverLifetimeStart : size;
        p.Age = 0f;
        // The floor keeps the age division in UpdateParticles away from zero.
        p.Lifetime = MathF.Max(1e-4f, StartLifetime.Sample(rng));
    }

    private void SampleShape(Rng rng, out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomUnit(rng);
                // Volume grows with the cube of the radius, so the cube root spreads starts
                // evenly: a draw of 0.125 lands at half the radius.
                position = direction * (ShapeRadius * MathF.Cbrt(rng.Value));
                break;
            case ParticleShape.Circle:
                {
                    var a = rng.Range(0f, MathF.Tau);
                    direction = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    // Area grows with the square of the radius, hence the square root: a draw of
                    // 0.25 lands at half the radius.
                    position = direction * (ShapeRadius * MathF.Sqrt(rng.Value));
                    break;
                }

            case ParticleShape.Cone:
                {
                    var a = rng.Range(0f, MathF.Tau);
                    var r = MathF.Sqrt(rng.Value);
                    var (sin, cos) = MathF.SinCos(a);
                    position = new Vector3(cos * r * ShapeRadius, sin * r * ShapeRadius, 0f);

                    // Particles from the rim lean out by the full angle, those from the middle go straight.
                    var tilt = ShapeAngle * Mathf.Deg2Rad * (ShapeRadius > 0f ? r : rng.Value);
                    // At half the radius, a 25 degree cone tilts by 12.5. With no radius, all
                    // start at one point, so a separate draw picks the tilt.
                    var (st, ct) = MathF.SinCos(tilt);
                    direction = new Vector3(cos * st, sin * st, ct);
                    break;
                }

            case ParticleShape.Box:
                var h = ShapeBoxSize * 0.5f;
                position = new Vector3(rng.Range(-h.X, h.X), rng.Range(-h.Y, h.Y), rng.Range(-h.Z, h.Z));
                direction = Vector3.UnitZ;
                break;
            case ParticleShape.Edge:
                position = new Vector3(rng.Range(-ShapeRadius, ShapeRadius), 0f, 0f);
                direction = Vector3.UnitY;
                break;
            default:
                position = Vector3.Zero;
                direction = RandomUnit(rng);
                break;
        }
    }

    /// <summary>
    /// A uniform height plus a uniform angle covers the sphere evenly; two uniform angles would
    /// crowd the poles.
    /// </summary>
    private static Vector3 RandomUnit(Rng rng)
    {
        var z = rng.Range(-1f, 1f);
        var a = rng.Range(0f, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var (sin, cos) = MathF.SinCos(a);
        return new Vector3(r * cos, r * sin, z);
    }

    private static void ForChildren(ParticleSystem root, ChildOp op) => ForChildren(root.Transform, op);

    /// <summary>
    /// Recurses through objects without a particle system too, so deeper systems are still reached.
    /// The cases act on one system only, since the recursion does the descending.
    /// </summary>
    private static void ForChildren(Transform parent, ChildOp op)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var ps = child.SceneObject.GetComponent<ParticleSystem>();
            if (ps != null)
            {
                switch (op)
                {
                    case ChildOp.Play:
                        ps.PlaySelf();
                        break;
                    case ChildOp.Stop:
                        ps.StopSelf(clear: false);
                        break;
                    case ChildOp.StopAndClear:
                        ps.StopSelf(clear: true);
                        break;
                    case ChildOp.Pause:
                        ps.Pause(withChildren: false);
                        break;
                    default:
                        ps._count = 0;
                        break;
                }
            }

            ForChildren(child, op);
        }
    }

    private static bool AnyChildAlive(Transform parent)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var ps = children[i].SceneObject.GetComponent<ParticleSystem>();
            // Asks each system about itself alone and leaves its descendants to the recursion,
            // which ends at the first live one.
            if ((ps != null && ps.IsAlive(withChildren: false)) || AnyChildAlive(children[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>What one emission pass needs from the transform, read once per pass.</summary>
    private readonly struct EmitFrame
    {
        public readonly bool World;
        public readonly Matrix4x4 LocalToWorld;
        public readonly Quaternion Rotation;
        public readonly float Scale;

        public EmitFrame(ParticleSystem system)
        {
            var t = system.Transform;
            World = system.SimulationSpace == SimulationSpace.World;
            LocalToWorld = World ? t.LocalToWorld : Matrix4x4.Identity;
            Rotation = World ? t.Rotation : Quaternion.Identity;
            var s = t.LossyScale;
            // The largest axis by absolute value, so mirroring keeps sizes positive: (1, -3, 2)
            // gives 3.
            Scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }
}
