using Kovalamaca.Platform;

namespace Kovalamaca.Testing;

/// <summary>
/// A fresh engine for one test: headless, seeded, errors thrown, nothing written to disk
/// unless a data directory is given. Dispose it at the end of the test.
/// <para>The engine's tests and the game's share this file; the game's tests add
/// <see cref="Prepare"/>, which puts every game static back to how a fresh run starts.</para>
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const double Frame60 = 1.0 / 60.0;

    public Engine Engine { get; }

    /// <summary>The frame driver every host uses; hooks added here run before each of this world's frames.</summary>
    public FrameRunner Runner { get; }

    public TestWorld(ulong seed = 1, string? dataDir = null, int width = 1080, int height = 1920, TextWriter? events = null, DataFiles? files = null)
    {
        Prepare?.Invoke();
        Engine = new Engine(new EngineOptions
        {
            Seed = seed,
            DataDirectory = dataDir,
            ScreenWidth = width,
            ScreenHeight = height,
            EventWriter = events,
            Files = files,
            ThrowOnError = true,
        });
        Runner = new FrameRunner(Engine, Frame60);
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="seconds"/> each.</summary>
    public void Frames(int count, double seconds = Frame60)
    {
        Runner.Steps(count, seconds);
    }

    /// <summary>Runs frames until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, double seconds = Frame60)
    {
        return Runner.RunUntil(condition, (int)Math.Ceiling(maxSeconds / seconds), seconds);
    }

    public void Dispose() => Engine.Dispose();

    /// <summary>
    /// Runs before each world's engine is made: what else a fresh world needs in the test assembly
    /// that uses it (the game's tests put the game's statics back, from their module initializer).
    /// </summary>
    public static Action? Prepare { get; set; }
}

/// <summary>A scratch directory removed at the end of the test.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kova-test-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
