// The tests that run the game in this process share its statics, so they run one at a time in
// one collection; a class that only starts the program as a child process names its own
// collection (ProcessOnly) and runs beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

namespace Kovalamaca.Robustness.Tests;

internal static class FreshGameHook
{
    /// <summary>Every test world of this assembly starts from the game's statics as a fresh run has them.</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "the test assembly's own set-up, before any test runs")]
    internal static void Install() => TestWorld.Prepare = Kovalamaca.GameStatics.Reset;
}
