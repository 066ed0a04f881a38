using System.Globalization;
using Kovalamaca.Platform;
using IOPath = System.IO.Path;

namespace Kovalamaca.Desktop;

/// <summary>
/// Records a session from its first frame so that it can be watched again exactly: the seed, the
/// options, the settings it started from and the input of every frame (<see cref="InputRecorder"/>).
/// At the end of every match and on quit the recording is written, atomically, under the state
/// directory's replays/ folder, where the newest <see cref="KeptSessions"/> sessions are kept.
/// When a game component logs an error, or a match runs far longer than the tagger's time allows,
/// the recording is also kept as a bug report (replays/bugs/, with the log lines beside it) and
/// the log says where.
/// </summary>
public sealed class SessionRecorder
{
    public const int KeptSessions = 5;
    public const int KeptBugReports = 20;
    public const string Folder = "replays";
    public const string BugFolder = "bugs";

    private readonly Engine engine;
    private readonly Replay replay;
    private readonly InputRecorder recorder;
    private readonly string? directory;
    private readonly string? file;
    private readonly string name;
    private readonly DataFiles files;
    private GameSession? session;
    private long matchStart;
    private int lastLoadCount = -1;
    private int lastBegun;
    private int errorsSeen;
    private string? bugPath;
    private bool overdueNoted;
    private bool saidWhere;

    /// <summary>
    /// Starts recording <paramref name="runner"/>'s frames; call before the game is installed and
    /// before any other hook. The recording goes to <paramref name="file"/> when given, else under
    /// <paramref name="stateDirectory"/>'s replays/ (nowhere when both are null).
    /// </summary>
    public SessionRecorder(FrameRunner runner, RunOptions options, string? stateDirectory, string? file = null)
    {
        this.file = file;
        engine = runner.Engine;
        var (ints, strings) = Replay.SnapshotSettings(engine.Settings);
        replay = new Replay
        {
            Seed = options.Seed,
            Characters = options.Characters == 1 ? 2 : Math.Max(0, options.Characters), // as the game is given it; a reader refuses more than it plays back
            Autopilot = options.Autopilot,
            Side = options.Side,
            MatchLimit = Math.Max(0, options.Matches),
            ScreenWidth = engine.ScreenWidth,
            ScreenHeight = engine.ScreenHeight,
            IntSettings = ints,
            StringSettings = strings,
        };
        recorder = new InputRecorder(runner, replay.Input);
        directory = stateDirectory is null ? null : IOPath.Combine(stateDirectory, Folder);
        files = engine.Options.Files ?? DataFiles.Disk;
        ClearLeftovers(directory);
        // Sessions are numbered in the order they were played: the names sort as the sessions came.
        name = NextNumber(directory).ToString("D6", CultureInfo.InvariantCulture) + "-seed" + options.Seed.ToString(CultureInfo.InvariantCulture);
        runner.AfterFrame += Watch;
    }

    /// <summary>The recording so far.</summary>
    public Replay Replay => replay;

    /// <summary>Where the session's recording is written, or null when there is no state directory.</summary>
    public string? FilePath => file ?? (directory is null ? null : IOPath.Combine(directory, name + ReplayFile.Extension));

    /// <summary>Where the bug report was kept, once there is one.</summary>
    public string? BugReportPath => bugPath;

    /// <summary>
    /// The frame the match now being played (or just finished) began on: the one its side was
    /// chosen in (before that, its scene's load).
    /// </summary>
    public long CurrentMatchStart => matchStart;

    /// <summary>Hears the game's results: each one marks a match in the recording and writes it.</summary>
    public void Attach(GameSession game)
    {
        session = game;
        game.ReplaysAvailable = true;
        lastLoadCount = engine.Scenes.LoadCount; // the first match begins with the session
        lastBegun = game.MatchesBegun;
        game.MatchEnded += result =>
        {
            replay.Matches.Add(new ReplayMatch(matchStart, replay.Input.Frames, result.Outcome));
            Save();
        };
    }

    private void Watch(Engine e)
    {
        if (e.Scenes.LoadCount != lastLoadCount)
        {
            lastLoadCount = e.Scenes.LoadCount;
            // A scene loads at the end of the frame just recorded: the match is played from the next one.
            matchStart = replay.Input.Frames;
        }
        if (session is not null && session.MatchesBegun != lastBegun)
        {
            lastBegun = session.MatchesBegun;
            // The match itself begins with the frame its side was chosen in (the one just recorded):
            // a replay of it starts there, not on the start screen before it.
            matchStart = replay.Input.Frames - 1;
        }
        if (e.ErrorCount > errorsSeen)
        {
            errorsSeen = e.ErrorCount;
            KeepAsBug("error");
        }
        if (!overdueNoted && session is not null && session.IsOverdue(Time.Now))
        {
            overdueNoted = true;
            e.DevLog.Write("warn", $"The match has run {Time.Now - session.RunningSince!.Value:0} s, far longer than its tagger's {session.TaggerSeconds:0} s allow");
            KeepAsBug("overdue");
        }
    }

    /// <summary>Writes the recording (and the bug report, if there is one); says in the log when it cannot.</summary>
    public void Save()
    {
        if (FilePath is not string path) return;
        // The saved game comes first: a recording must never take the room its save needs.
        engine.Settings.Flush();
        try
        {
            ReplayFile.Write(replay, path, files);
            if (!saidWhere) engine.DevLog.Write("info", $"This session's recording: {path} (--replay it to watch it again)");
            saidWhere = true;
            if (file is null) Prune(directory!, KeptSessions, path, SessionName);
            if (bugPath is not null) WriteBug();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Once("replay-unwritable", $"The match's recording cannot be written to {path}: {ex.Message}");
        }
    }

    private void KeepAsBug(string reason)
    {
        replay.Reason ??= reason;
        if (directory is null) return;
        bool first = bugPath is null;
        bugPath ??= IOPath.Combine(directory, BugFolder, name + "-" + reason + ReplayFile.Extension);
        if (first) engine.DevLog.Write("warn", $"A recording of this match is kept for a bug report: {bugPath} (its log lines beside it, in {IOPath.ChangeExtension(bugPath, ".log")}); --replay it to see the fault again");
        try
        {
            engine.Settings.Flush();
            WriteBug();
            Prune(IOPath.Combine(directory, BugFolder), KeptBugReports, bugPath, BugReportName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Once("replay-unwritable", $"The bug report cannot be written in {directory}: {ex.Message}");
        }
    }

    private void WriteBug()
    {
        replay.Log.Clear();
        replay.Log.AddRange(engine.DevLog.Recent);
        try
        {
            ReplayFile.Write(replay, bugPath!, files);
        }
        finally
        {
            replay.Log.Clear();
        }
        var log = new System.Text.StringBuilder();
        foreach (var line in engine.DevLog.Recent) log.Append(line).Append('\n');
        ReplayFile.WriteFile(IOPath.ChangeExtension(bugPath!, ".log"), System.Text.Encoding.UTF8.GetBytes(log.ToString()), files);
    }

    /// <summary>One more than the highest session number among the recordings (and bug reports) kept in <paramref name="dir"/>.</summary>
    private static int NextNumber(string? dir)
    {
        int next = 1;
        if (dir is null) return next;
        foreach (var folder in new[] { dir, IOPath.Combine(dir, BugFolder) })
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var f in Directory.GetFiles(folder, "*" + ReplayFile.Extension))
            {
                var n = IOPath.GetFileName(f);
                int dash = n.IndexOf('-', StringComparison.Ordinal);
                if (dash > 0 && int.TryParse(n.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k < int.MaxValue)
                    next = Math.Max(next, k + 1);
            }
        }
        return next;
    }

    /// <summary>The names the game gives a session's recording: NUMBER-seedSEED.kovareplay.</summary>
    internal static readonly System.Text.RegularExpressions.Regex SessionName =
        new(@"^[0-9]{1,18}-seed[0-9]{1,20}\.kovareplay$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>The names the game gives a bug report: NUMBER-seedSEED-REASON.kovareplay.</summary>
    internal static readonly System.Text.RegularExpressions.Regex BugReportName =
        new(@"^[0-9]{1,18}-seed[0-9]{1,20}-[a-z]{1,20}\.kovareplay$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>
    /// Keeps the newest <paramref name="keep"/> recordings the game wrote in <paramref name="dir"/>
    /// (with their logs), <paramref name="current"/> among them: newest by when they were last
    /// written, and by session number where two were written at the same moment. Only files named
    /// as the game names them are ever deleted: a recording saved under a name of the player's own
    /// stays, whatever its name sorts as.
    /// </summary>
    internal static void Prune(string dir, int keep, string current, System.Text.RegularExpressions.Regex own)
    {
        if (!Directory.Exists(dir)) return;
        var currentFull = IOPath.GetFullPath(current);
        var written = new List<(string Path, DateTime When, long Number)>();
        foreach (var f in Directory.GetFiles(dir, "*" + ReplayFile.Extension))
        {
            var n = IOPath.GetFileName(f);
            if (!own.IsMatch(n) || IOPath.GetFullPath(f) == currentFull || PathKind.Of(f) != PathKindOf.RegularFile) continue;
            long.TryParse(n.AsSpan(0, n.IndexOf('-', StringComparison.Ordinal)), NumberStyles.None, CultureInfo.InvariantCulture, out long number);
            written.Add((f, File.GetLastWriteTimeUtc(f), number));
        }
        if (written.Count < keep) return;
        // Newest first; the current recording is one of those kept.
        written.Sort((a, b) => a.When != b.When ? b.When.CompareTo(a.When) : b.Number.CompareTo(a.Number));
        for (int i = keep - 1; i < written.Count; i++)
        {
            try
            {
                File.Delete(written[i].Path);
                var log = IOPath.ChangeExtension(written[i].Path, ".log");
                if (File.Exists(log)) File.Delete(log);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Once("replay-prune", $"An old recording could not be removed ({ex.Message})");
            }
        }
    }

    /// <summary>
    /// Removes the temporary files a session that was killed while writing left in the replays
    /// folder (NAME.kovareplay.tmp, NAME.log.tmp): only one copy of the game plays on a data
    /// directory, so no write of another is under way.
    /// </summary>
    private static void ClearLeftovers(string? dir)
    {
        if (dir is null) return;
        foreach (var folder in new[] { dir, IOPath.Combine(dir, BugFolder) })
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var f in Directory.GetFiles(folder, "*.tmp"))
                {
                    var n = IOPath.GetFileName(f);
                    if (n.EndsWith(ReplayFile.Extension + ".tmp", StringComparison.Ordinal) || n.EndsWith(".log.tmp", StringComparison.Ordinal))
                        ReplayFile.RemoveLeftover(f);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
