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

    /// <summary>The enabled camera on an object tagged "MainCamera" in this engine, or null: the one the window draws through.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (mainCameraCache.Alive() && mainCameraCache.IsActiveAndEnabled && mainCameraCache.CompareTag(Camera.MainCameraTag))
                return mainCameraCache;
            foreach (var cam in FindObjectsOfType<Camera>(false))
                if (cam.IsActiveAndEnabled && cam.CompareTag(Camera.MainCameraTag)) return mainCameraCache = cam;
            return null;
        }
    }

    /// <summary>Every particle system attached to an object, playing or not.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>How far below a body's feet the ground under its shadow is looked for, in metres.</summary>
    public const float ShadowReach = 30f;

    /// <summary>
    /// Records, for every visible body that casts a shadow, the ground under it as the frame leaves
    /// it (<see cref="SkinnedMeshRenderer.ShadowGround"/>): a ray down from the bottom of its bounds
    /// that does not count the body itself. Only an engine that is drawn does this (not a headless
    /// one), after the frame's physics, so that the drawing reads the ground and never the physics.
    /// </summary>
    private void RecordShadowGrounds()
    {
        if (Options.Headless) return;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not SkinnedMeshRenderer body) continue;
            body.ShadowGround = float.NaN;
            if (!body.CastShadows || body.Parts.Count == 0 || !body.IsVisible) continue;
            var b = body.Bounds;
            var from = new System.Numerics.Vector3(b.Center.X, b.Min.Y + 0.05f, b.Center.Z);
            if (Physics.Raycast(from, -System.Numerics.Vector3.UnitY, out var hit, ShadowReach, Platform.Physics.DefaultRaycastLayers)
                && hit.Transform is { } under && !under.IsChildOf(body.Transform.Root))
                body.ShadowGround = hit.Point.Y;
        }
    }

    internal void OnRendererAdded(Renderer r) => renderers.Add(r);

    internal void OnRendererRemoved(Renderer r) => renderers.Remove(r);

    internal void OnParticleSystemAdded(ParticleSystem p) => particleSystems.Add(p);

    internal void OnParticleSystemRemoved(ParticleSystem p) => particleSystems.Remove(p);
}
