using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Rendering;

/// <summary>
/// A directional light. It shines along its object's -z axis, the way the camera looks, so with no rotation
/// it lights what the default camera sees head on; rotate the object to tilt it.
/// </summary>
public sealed class Light : Component, IRegistryMember
{
    int IRegistryMember.RegistrySlot { get; set; } = -1;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space (unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.TransformDirection(-Vector3.UnitZ));

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().Remove(this);
}
