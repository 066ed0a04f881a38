namespace Kovalamaca.Platform;

/// <summary>What the window draws: the renderers and particle systems of this engine, kept as they are attached.</summary>
public sealed partial class Engine
{
    private readonly List<Renderer> renderers = [];
    private readonly List<ParticleSystem> particleSystems = [];

    /// <summary>Every renderer attached to an object, visible or not, in the order they were added.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>
    /// The light that reaches every surface from all sides, on top of the sun. Each engine has its
    /// own, so a second game in the process (a replay watched after a match) lights its own scene.
    /// </summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.55f);

    /// <summary>Every particle system attached to an object, playing or not.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    internal void OnRendererAdded(Renderer r) => renderers.Add(r);

    internal void OnRendererRemoved(Renderer r) => renderers.Remove(r);

    internal void OnParticleSystemAdded(ParticleSystem p) => particleSystems.Add(p);

    internal void OnParticleSystemRemoved(ParticleSystem p) => particleSystems.Remove(p);
}
