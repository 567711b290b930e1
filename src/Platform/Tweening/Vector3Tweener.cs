using System.Numerics;

namespace Mergefall.Platform.Tweening;

/// <summary>
/// A Vector3 tween: positions, scales and Euler rotations of transforms, or any getter/setter pair. An axis
/// mask limits the tween to some components and leaves the others as they are at each write.
/// </summary>
internal sealed class Vector3Tweener : ValueTweener<Vector3>
{
    internal const byte AllAxes = 7;

    internal Vector3Binding Binding;
    internal byte Axes = AllAxes;
    internal bool IsRotation;
    internal RotateMode RotateMode;

    protected override Vector3 Read() => Binding.Get();

    protected override void Write(Vector3 value)
    {
        if (Axes != AllAxes)
        {
            var current = Binding.Get();
            if ((Axes & 1) != 0)
            {
                current.X = value.X;
            }

            if ((Axes & 2) != 0)
            {
                current.Y = value.Y;
            }

            if ((Axes & 4) != 0)
            {
                current.Z = value.Z;
            }

            value = current;
        }

        Binding.Set(value);
    }

    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    protected override Vector3 Interpolate(float factor) => Start + (Change * factor);

    protected override bool OnStartup()
    {
        if (!IsRotation || IsFrom || IsRelative)
        {
            return base.OnStartup();
        }

        // Euler targets: the start is the current angles in [0, 360). The fast mode takes the target modulo 360
        // (keeping its sign) and turns each axis the short way; beyond-360 turns by exactly end - start.
        Start = Read();
        End = RotateMode == RotateMode.Fast
            ? new Vector3(Given.X % 360f, Given.Y % 360f, Given.Z % 360f)
            : Given;
        Change = ComputeChange();
        return true;
    }

    protected override Vector3 ComputeChange()
    {
        var change = End - Start;
        if (IsRotation && RotateMode == RotateMode.Fast && !IsRelative)
        {
            change = new Vector3(Shortest(change.X), Shortest(change.Y), Shortest(change.Z));
        }

        return change;
    }

    private static float Shortest(float delta) =>
        MathF.Abs(delta) > 180f ? delta - (MathF.Sign(delta) * 360f) : delta;

    internal override void ReturnToPool() => Runner.Pools.Vector3.Push(this);

    internal override void Reset()
    {
        base.Reset();
        Binding = default;
        Axes = AllAxes;
        IsRotation = false;
        RotateMode = RotateMode.Fast;
    }
}
