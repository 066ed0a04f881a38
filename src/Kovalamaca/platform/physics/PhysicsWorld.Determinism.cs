using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Kovalamaca.Platform;

// The physics library grows each broad-phase box by a random share of the body's speed, drawn from
// an unseeded generator of its own: two runs of the program with the same seed would then part
// after the first contact. We hand it a generator seeded from the game's seed instead.
public sealed partial class PhysicsWorld
{
    private static readonly FieldInfo? TreeRandom =
        typeof(DynamicTree).GetField("random", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    private void SeedBroadPhase(World w)
    {
        if (TreeRandom is null || TreeRandom.FieldType != typeof(System.Random))
        {
            Log.Once("physics-seed", "The physics library's broad phase could not be seeded; runs with one seed may differ");
            return;
        }
        TreeRandom.SetValue(w.DynamicTree, new System.Random(unchecked((int)(engine.Options.Seed * 2654435761UL) ^ 0x4B4F5641)));
    }
}
