/*
 * Plays headless autopilot matches and turns them into two console tables. Run takes every map
 * with every seed, lets Play drive a fresh engine frame by frame, and collects one Match record
 * for each pair. Print then groups those records by map and lists the misses below the table, and
 * PrintPathCost times the navigation queries between the sockets of each map. Each engine gets its
 * own temporary data folder, which is deleted once the engine has been disposed. Maps are counted
 * from zero in the code and shown from one in the output.
 */
using System.Globalization;
using Kovalamaca.Platform;

namespace Kovalamaca.Bench;

/// <summary>
/// How a person new to the game fares on the traitor side: the autopilot's newcomer, which steers
/// only by what the screen shows, plays one match per map and seed. For every map it prints how
/// often and how fast (seconds of play from the end of the countdown) it reaches a weapon of the
/// target colour, and how often it then catches every bot.
/// </summary>
public static class Newcomer
{
    /// <summary>A weapon not found in this much play counts as never found.</summary>
    private const float GiveUpSeconds = 120f;

    /// <summary>After the weapon, the traitor's time (and a little more) for the catching.</summary>
    private const float CatchSeconds = 60f;

    /// <summary>
    /// Found is null when the weapon was not reached, and CaughtAll can then only be false. Map is
    /// the zero-based scene build index.
    /// </summary>
    private sealed record Match(int Map, ulong Seed, float? Found, bool CaughtAll);

    /// <summary>
    /// Seeds are consecutive: firstSeed 1 with 20 seeds plays 1 to 20 on each map. The return value
    /// is 0 even when targets are missed, so a caller has to read the MISSED lines.
    /// </summary>
    public static int Run(ulong firstSeed, int seeds)
    {
        var runs = new List<Match>();
        for (int map = 0; map < SceneList.Haritalar.Length; map++)
            for (ulong s = firstSeed; s < firstSeed + (ulong)seeds; s++)
                runs.Add(Play(map, s));
        Print(runs, firstSeed, seeds);
        PrintPathCost();
        return 0;
    }

    /// <summary>
    /// What the trail's planning costs: on every map, the way from each pickup socket to every
    /// other one, the query the trail makes four times a second.
    /// </summary>
    private static void PrintPathCost()
    {
        Console.WriteLine();
        Console.WriteLine("The trail's work, microseconds (socket to socket, every pair): planning a way, and the straight-line check it makes 4 times a second to see whether the player still keeps to the way (it plans only when not, when the target changes, after 3 units and every second)");
        Console.WriteLine();
        Console.WriteLine("| map | pairs | plan mean us | plan max us | straight check mean us | straight check max us | bytes allocated |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        // One buffer serves all the queries and is made before the byte counter is read, so it
        // does not show up in the allocated bytes.
        var corners = new System.Numerics.Vector3[32];
        for (int map = 0; map < SceneList.Haritalar.Length; map++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "kovalamaca-newcomer-" + Guid.NewGuid().ToString("N"));
            using (var engine = new Engine(new EngineOptions { Seed = 1, DataDirectory = dir, ThrowOnError = false }))
            {
                // The level is stored before the game is installed, so that the game opens on the
                // wanted map; the run below then steps until that map is the active scene.
                engine.Settings.SetInt("Level", LevelOf(map));
                GameSetup.Install(engine);
                new FrameRunner(engine).RunUntil(() => Scenes.ActiveBuildIndex == map, 10);
                var sockets = new List<System.Numerics.Vector3>();
                // The sockets are the direct children of this object. Without it the list stays
                // empty, nothing is timed, and the row shows 0 pairs.
                var harita = GameObject.Find("Harita")?.Transform;
                if (harita is not null)
                    for (int i = 0; i < harita.ChildCount; i++) sockets.Add(harita.GetChild(i).Position);
                var nav = engine.Navigation;
                // Once round to size the working arrays and compile the code.
                foreach (var a in sockets) nav.CalculatePath(sockets[0], a, corners);
                foreach (var a in sockets) nav.CanWalkStraight(sockets[0], a);
                double total = 0, max = 0, totalCheck = 0, maxCheck = 0;
                int plans = 0;
                // Counts this thread's allocations over both kinds of query together; the
                // difference is taken after the last pair.
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                double Us(long t0) => (System.Diagnostics.Stopwatch.GetTimestamp() - t0) * 1e6 / System.Diagnostics.Stopwatch.Frequency;
                // Pairs are ordered and include a socket with itself, so 10 sockets give 100
                // plans.
                foreach (var a in sockets)
                    foreach (var b in sockets)
                    {
                        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                        nav.CalculatePath(a, b, corners);
                        double us = Us(t0);
                        total += us;
                        max = Math.Max(max, us);
                        // The clock is read again here, so that the planning above and the adding
                        // up of its time stay out of the straight check's figure.
                        t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                        nav.CanWalkStraight(a, b);
                        us = Us(t0);
                        totalCheck += us;
                        maxCheck = Math.Max(maxCheck, us);
                        plans++;
                    }
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                double mean = plans == 0 ? 0 : total / plans;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {map + 1} {SceneList.Haritalar[map]} | {plans} | {mean:0} | {max:0} | {(plans == 0 ? 0 : totalCheck / plans):0.0} | {maxCheck:0.0} | {bytes} |"));
            }
            // The engine is disposed by now and no longer works in the folder. A failed delete
            // only leaves a temporary folder behind and does not stop the remaining maps.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The first level that plays map <paramref name="map"/> (a scene build index).</summary>
    private static int LevelOf(int map)
    {
        // Both the entries of the order and the levels count from one. For map 2 the search is for
        // the value 3; if that first stands at index 4, the result is level 5. A map that occurs
        // more than once gets its earliest level.
        var order = SceneList.LevelSirasi;
        for (int i = 0; i < order.Count; i++)
            if (order[i] == map + 1) return i + 1;
        // Stopping here keeps a wrong map from being measured under this map's name.
        throw new InvalidOperationException($"no level plays map {map + 1}");
    }

    /// <summary>
    /// Plays until the match ends, the engine quits, one of the two time limits passes or 24000
    /// frames are done (400 seconds at 60 a second). The catching is only judged if the weapon was
    /// found.
    /// </summary>
    private static Match Play(int map, ulong seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kovalamaca-newcomer-" + Guid.NewGuid().ToString("N"));
        float? found = null;
        bool caughtAll = false;
        using (var engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = dir, ThrowOnError = false }))
        {
            engine.Settings.SetInt("Level", LevelOf(map));
            var session = GameSetup.Install(engine);
            var pilot = new Autopilot(Side.Traitor, true, 1) { Newcomer = true };
            var runner = new FrameRunner(engine);
            runner.BeforeFrame += pilot.BeforeFrame;
            // Both are moments on the game's clock, and a negative value means that it has not
            // happened yet.
            float startedAt = -1f, foundAt = -1f;
            const int MaxFrames = 60 * 400;
            for (int f = 0; f < MaxFrames && !engine.QuitRequested && pilot.MatchesPlayed == 0; f++)
            {
                runner.Step();
                // Frames before the wanted map is active must not start the clock.
                if (Scenes.ActiveBuildIndex != map) continue;
                float now = Time.Now;
                // Play time counts from the first frame in which the match is running, so the
                // countdown is left out.
                if (startedAt < 0f && OyunKontrol.oyunAkiyor) startedAt = now;
                if (startedAt < 0f) continue;
                var player = OyunKontrol.oyuncu;
                // The weapon counts as reached when the player has become the tagger. Only the
                // first such frame is taken, so a later change does not move the time.
                if (foundAt < 0f && player.Alive() && OyunKontrol.ebe == player)
                {
                    foundAt = now;
                    found = now - startedAt;
                }
                // Leaves found at null, which Print shows as never.
                if (foundAt < 0f && now - startedAt > GiveUpSeconds) break;
                if (foundAt >= 0f && now - foundAt > CatchSeconds) break;
            }
            // Has to be read while the engine and its session are still alive. A match cut off by
            // the catching limit has no win to show and counts as not caught.
            caughtAll = found is not null && session.LastResult?.Outcome == MatchOutcome.Win;
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return new Match(map, seed, found, caughtAll);
    }

    /// <summary>
    /// Expects the runs of all maps in one list and picks them apart by map index.
    /// </summary>
    private static void Print(List<Match> runs, ulong firstSeed, int seeds)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Newcomer on the traitor side, headless: one match per map and seed ({firstSeed}..{firstSeed + (ulong)seeds - 1}), steering only by what the screen shows; seconds of play from the end of the countdown, a weapon not found in {GiveUpSeconds:0} s counts as missed"));
        Console.WriteLine();
        Console.WriteLine("| map | matches | weapon reached | median s | worst s | caught every bot |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        // Misses are held back until the table is complete, because a line between the rows would
        // break it.
        var missed = new List<string>();
        for (int map = 0; map < SceneList.Haritalar.Length; map++)
        {
            var mine = runs.Where(r => r.Map == map).ToList();
            var times = mine.Where(r => r.Found is not null).Select(r => r.Found!.Value).OrderBy(t => t).ToList();
            int reached = times.Count;
            // The median and the worst count a missed weapon as never found.
            var all = mine.Select(r => r.Found ?? float.PositiveInfinity).OrderBy(t => t).ToList();
            // Infinity carries through the average: times of 5, 8, never, never give (8 +
            // infinity) / 2, shown as never, while 5, 8, never give 8. Without any match the
            // result is NaN.
            float median = all.Count == 0 ? float.NaN : all.Count % 2 == 1 ? all[all.Count / 2] : (all[all.Count / 2 - 1] + all[all.Count / 2]) / 2f;
            float worst = all.Count == 0 ? float.NaN : all[^1];
            // Runs without a weapon sort last, so they are the worst. The sort is stable, so among
            // equal times the seed played last is named.
            var worstRun = mine.OrderBy(r => r.Found ?? float.PositiveInfinity).LastOrDefault();
            int caught = mine.Count(r => r.CaughtAll);
            string S(float v) => float.IsPositiveInfinity(v) ? "never" : v.ToString("0.0", CultureInfo.InvariantCulture);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {map + 1} {SceneList.Haritalar[map]} | {mine.Count} | {reached} ({100.0 * reached / Math.Max(1, mine.Count):0}%) | {S(median)} | {S(worst)} (seed {worstRun?.Seed}) | {caught} ({100.0 * caught / Math.Max(1, mine.Count):0}%) |"));
            if (reached < mine.Count)
                missed.Add($"MISSED: map {map + 1} {SceneList.Haritalar[map]}: the weapon was not reached in {mine.Count - reached} of {mine.Count} matches (seeds {string.Join(", ", mine.Where(r => r.Found is null).Select(r => r.Seed))})");
            // Written as a negation so that NaN, from a map without matches, is reported as well;
            // a plain test for 15 or more would let it pass.
            if (!(median < 15f)) missed.Add(string.Create(CultureInfo.InvariantCulture, $"MISSED: map {map + 1} {SceneList.Haritalar[map]}: median {S(median)} s (target under 15 s)"));
        }
        Console.WriteLine();
        foreach (var m in missed) Console.WriteLine(m);
    }
}
