/*
 * Checks who owns the state that drawing reads: materials shared or copied per renderer, the
 * engine's lists of renderers and particle systems, and the ambient light kept by each engine.
 * Each test builds its objects inside a TestWorld, whose engine is the one that static settings
 * and new components go to.
 */
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Rendering;

public sealed class MaterialAndRegistryTests
{
    [Fact]
    public void Reading_Material_gives_the_renderer_one_copy_of_its_own()
    {
        using var world = new TestWorld();
        var shared = new Material("Body", Color.Red);
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // This read has a side effect: it makes the copy and puts it in the renderer's shared slot
        // too, which is why both properties return the same object afterwards.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);          // copied once, not on every read
        Assert.Same(own, a.SharedMaterial);
        own.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Red, b.SharedMaterial.Color);

        // A shared material recolours every renderer that still uses it.
        shared.Color = Color.Green;
        Assert.Equal(Color.Green, b.SharedMaterial.Color);
        Assert.Equal(Color.Blue, a.SharedMaterial.Color);

        // Handing back a shared material ends the private copy; the next read copies again.
        a.SharedMaterial = shared;
        Assert.NotSame(shared, a.Material);
    }

    [Fact]
    public void The_window_sees_renderers_and_particle_systems_until_they_are_destroyed()
    {
        using var world = new TestWorld();
        var go = new GameObject("Prop");
        var r = go.AddComponent<MeshRenderer>();
        // Not playing, so being listed must not depend on the system running.
        var ps = go.AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        var body = new GameObject("Body").AddComponent<SkinnedMeshRenderer>();
        Assert.Contains(r, world.Engine.Renderers);
        Assert.Contains(body, world.Engine.Renderers);
        Assert.Contains(ps, world.Engine.ParticleSystems);

        GameObject.Destroy(go);
        // The lists are read only after a frame has run, which gives the destruction time to take
        // effect.
        world.Frames(1);
        Assert.DoesNotContain(r, world.Engine.Renderers);
        Assert.DoesNotContain(ps, world.Engine.ParticleSystems);
        Assert.Contains(body, world.Engine.Renderers);
    }

    [Fact]
    public void Each_engine_keeps_its_own_ambient_light()
    {
        using var first = new TestWorld();
        // Written through a static property to whichever engine is current, so each colour must be
        // set after its own world is created and before the next one.
        RenderSettings.AmbientColor = new Color(0.1f, 0.2f, 0.3f);
        using var second = new TestWorld();
        RenderSettings.AmbientColor = new Color(0.9f, 0.8f, 0.7f);

        // The second game lit its scene; the first still draws with its own light.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), first.Engine.AmbientColor);
        // Only the current engine changes here; the static property must then read the first
        // engine's stored colour without altering the second's.
        first.Engine.MakeCurrent();
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), RenderSettings.AmbientColor);
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f), second.Engine.AmbientColor);
    }
}
