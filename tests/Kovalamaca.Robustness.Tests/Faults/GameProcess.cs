using System.Diagnostics;

namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>The real program, started as a child process the way a player's shell would start it.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly System.Text.StringBuilder errors = new();
    private readonly TaskCompletionSource outputDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource errorDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Called for every line the program writes to standard output, on a reader thread.</summary>
    public Action<string>? OnLine { get; set; }

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Kovalamaca.Desktop.dll");

    public GameProcess(params string[] args) : this(null, args) { }

    /// <summary>The program with some environment variables changed (a null value removes the variable).</summary>
    public GameProcess(IReadOnlyDictionary<string, string?>? environment, params string[] args) : this(environment, args, null) { }

    /// <summary>The program started in <paramref name="workingDirectory"/> (the test's own when null).</summary>
    public GameProcess(IReadOnlyDictionary<string, string?>? environment, string[] args, string? workingDirectory)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory ?? "",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (environment is not null)
            foreach (var (name, value) in environment)
            {
                if (value is null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(ProgramPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) { outputDone.TrySetResult(); return; }
            lock (lines) lines.Add(e.Data);
            OnLine?.Invoke(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) { errorDone.TrySetResult(); return; }
            lock (errors) errors.AppendLine(e.Data);
        };
        Stopwatch = Stopwatch.StartNew();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Stopwatch Stopwatch { get; }

    public bool HasExited => process.HasExited;

    /// <summary>The program's process id (to send it a signal).</summary>
    public int Id => process.Id;

    public string[] Lines
    {
        get { lock (lines) return [.. lines]; }
    }

    public string Errors
    {
        get { lock (errors) return errors.ToString(); }
    }

    /// <summary>Ends the program at once, as a crash or a power cut of the process would.</summary>
    public void Kill()
    {
        try { process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { } // it had already finished
        WaitForExit(TimeSpan.FromSeconds(10));
    }

    /// <summary>Waits for the program to finish and its output to be read; returns its exit code, or null on time-out.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return null;
        Task.WaitAll([outputDone.Task, errorDone.Task], TimeSpan.FromSeconds(5));
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            process.WaitForExit(5000);
        }
        process.Dispose();
    }
}
