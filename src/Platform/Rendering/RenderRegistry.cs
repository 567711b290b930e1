namespace Mergefall.Platform.Rendering;

/// <summary>
/// The enabled renderers, world texts, particle systems, trails and lights of a world, kept up to date by
/// their OnEnable and OnDisable, so the desktop renderer walks these spans instead of the scene graph.
/// Objects are listed while enabled and active in the hierarchy; order is not meaningful.
/// </summary>
public sealed class RenderRegistry : IWorldSystem
{
    private readonly RegisteredList<MeshRenderer> _meshes = new();
    private readonly RegisteredList<SpriteRenderer> _sprites = new();
    private readonly RegisteredList<TextMesh> _texts = new();
    private readonly RegisteredList<ParticleSystem> _particles = new();
    private readonly RegisteredList<TrailRenderer> _trails = new();
    private readonly RegisteredList<Light> _lights = new();

    public ReadOnlySpan<MeshRenderer> MeshRenderers => _meshes.Span;

    public ReadOnlySpan<SpriteRenderer> SpriteRenderers => _sprites.Span;

    public ReadOnlySpan<TextMesh> TextMeshes => _texts.Span;

    public ReadOnlySpan<ParticleSystem> ParticleSystems => _particles.Span;

    public ReadOnlySpan<TrailRenderer> TrailRenderers => _trails.Span;

    public ReadOnlySpan<Light> Lights => _lights.Span;

    internal void Add(MeshRenderer r) => _meshes.Add(r);

    internal void Remove(MeshRenderer r) => _meshes.Remove(r);

    internal void Add(SpriteRenderer r) => _sprites.Add(r);

    internal void Remove(SpriteRenderer r) => _sprites.Remove(r);

    internal void Add(TextMesh t) => _texts.Add(t);

    internal void Remove(TextMesh t) => _texts.Remove(t);

    internal void Add(ParticleSystem p) => _particles.Add(p);

    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    internal void Add(TrailRenderer t) => _trails.Add(t);

    internal void Remove(TrailRenderer t) => _trails.Remove(t);

    internal void Add(Light l) => _lights.Add(l);

    internal void Remove(Light l) => _lights.Remove(l);
}
