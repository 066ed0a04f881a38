using Kovalamaca.Content;
using Kovalamaca.Platform;

// The game's components share static state (the match state, the singletons, the joystick's
// direction), so every test class that runs the game in this process is in one collection and
// they run one at a time. A class that only starts the program as a child process names its own
// collection (ProcessOnly) and runs beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

namespace Kovalamaca.Tests;

/// <summary>
/// The game's statics, put back to how a fresh run starts: every game test's world begins here.
/// The game's own reset leaves the palette's colours (a level paints its own at its first frame);
/// tests that look at colours before that want them as a fresh process has them, white.
/// </summary>
internal static class FreshGame
{
    public static void Reset()
    {
        GameStatics.Reset();
        var palet = MapPalettes.Palet;
        palet.duvarMaterial.Color = Color.White;
        palet.baseMaterial.Color = Color.White;
        palet.zeminMaterial.Color = Color.White;
    }
}

internal static class FreshGameHook
{
    /// <summary>Every test world of this assembly starts from the game's statics as a fresh run has them.</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "the test assembly's own set-up, before any test runs")]
    internal static void Install() => TestWorld.Prepare = FreshGame.Reset;
}
