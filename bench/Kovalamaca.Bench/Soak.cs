/*
 * Drives one engine through a series of matches and gathers whatever goes wrong as lines of text.
 * Run steps frames in a loop while the autopilot, hooked in before each frame, plays; a rise in
 * its MatchesPlayed marks the end of a match and triggers the checks. If that count stays still
 * for too long, Run asks Durum for a snapshot of the game's static state and gives up. Heap
 * samples and the engine's error count are judged once the loop is over.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kovalamaca.Platform;

namespace Kovalamaca.Bench;

/// <summary>
/// Plays many seeded autopilot matches in one run, random sides and 2 to 128 characters, and checks
/// what must hold after every match: no error, no broken position, exactly two analytics events
/// per match, a valid settings file, and a managed heap that does not grow from match to match.
/// </summary>
public static class Soak
{
    /// <summary>The most characters a soak match has (the fewest is 2).</summary>
    public const int SoakCharactersMax = 128;

    /// <summary>What a stalled match looks like, for the report.</summary>
    private static string Durum()
    {
        var ok = OyunKontrol.ok;
        var oyuncu = OyunKontrol.oyuncu;
        // Stays null when the player is gone, so the h?. reads in the report print blanks instead
        // of throwing.
        var h = oyuncu.Alive() ? oyuncu.GetComponent<Hareket>() : null;
        var ebe = OyunKontrol.ebe;
        string hedefler = "-";
        if (ok.Alive())
        {
            // The colour names and their counts are parallel lists, so the index found in one is
            // used in the other. With no target colour, or one not listed, k is -1 and the report
            // shows -1.
            int k = OyunKontrol.hedefRenkString is { } r ? ok.objeRenkStringListesi.IndexOf(r) : -1;
            int kalan = 0;
            foreach (var o in ok.mevcutObjeListesi) if (o.Alive()) kalan++;
            hedefler = $"{kalan} pickups, {(k >= 0 && k < ok.objeRenkAdetListesi.Count ? ok.objeRenkAdetListesi[k] : -1)} of the target colour {OyunKontrol.hedefRenkString}";
        }
        int bots = 0;
        if (ok.Alive()) foreach (var b in ok.dusmanListesi) if (b.Alive() && b.GetComponent<DusmanKodu>() is { botYasiyor: true }) bots++;
        string hedefKonum = "";
        if (ok.Alive())
            foreach (var o in ok.hedefListesi)
                if (o.Alive()) hedefKonum += string.Create(CultureInfo.InvariantCulture, $" {o.Transform.Position}");
        return string.Create(CultureInfo.InvariantCulture,
            $"target pickups at{(hedefKonum.Length > 0 ? hedefKonum : " none")}, side {SideNames.Of(OyunKontrol.hainMi).Name()}, running {OyunKontrol.oyunAkiyor}, scene {Scenes.ActiveBuildIndex}, player at {(oyuncu.Alive() ? oyuncu.Position : default)} alive {h?.oyuncuYasiyor} can move {h?.hareketEdebilir} on the ground {h?.adamYerde}, tagger {(ebe.Alive() ? ebe.Name : "none")} with {(ok.Alive() ? ok.kalanEbelikSuresi : -1):0.0} s left, {bots} bots alive, {hedefler}");
    }

    /// <summary>
    /// Returns 0 when no problem was gathered, otherwise 1. A failed check does not end the run;
    /// only a stalled match does.
    /// </summary>
    public static int Run(int matches, ulong seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kovalamaca-soak-" + Guid.NewGuid().ToString("N"));
        var problems = new List<string>();
        var heap = new List<long>();
        var results = new Dictionary<string, int>();
        var start = System.Diagnostics.Stopwatch.StartNew();
        // The block disposes the engine before its data directory is deleted below. With
        // ThrowOnError off, logged errors are judged from ErrorCount after the loop.
        using (var engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = dir, ThrowOnError = false }))
        {
            // Derived from the run's seed, so the same seed draws the same series of character
            // counts.
            var rng = new Rng(seed ^ 0x5EED);
            var session = GameSetup.Install(engine, new GameOptions { Characters = rng.NextInt(2, SoakCharactersMax + 1) });
            var pilot = new Autopilot(null, true, matches);
            var runner = new FrameRunner(engine);
            runner.BeforeFrame += pilot.BeforeFrame;
            int played = 0;
            long frames = 0;
            // A match, lobby and end screen included, lasts about a minute of game time: one still going
            // after five has stalled (a player who can never move again, a weapon out of reach).
            const long MatchFrameLimit = 60 * 300;
            long matchStart = 0;
            float kosulanYol = 0f;
            // Null until the player is first seen in a match, so the jump from the previous
            // match's last position is not counted as running.
            Vector3? sonKonum = null;
            while (!engine.QuitRequested)
            {
                runner.Step();
                frames++;
                var oyuncu = OyunKontrol.oyuncu;
                if (oyuncu.Alive())
                {
                    // How far the player ran this match: a stalled one may be running round, not stuck.
                    if (sonKonum is Vector3 once) kosulanYol += Vector3.Distance(once, oyuncu.Position);
                    sonKonum = oyuncu.Position;
                }
                if (pilot.MatchesPlayed == played)
                {
                    // The limit is 60 * 300 = 18000 frames, which the message divides by 3600 to
                    // give 5 minutes.
                    if (frames - matchStart < MatchFrameLimit) continue;
                    problems.Add(string.Create(CultureInfo.InvariantCulture,
                        $"match {played + 1} did not end in {MatchFrameLimit / 3600} minutes of play (the player ran {kosulanYol:0} units in it): {Durum()}"));
                    break;
                }
                matchStart = frames;
                kosulanYol = 0f;
                sonKonum = null;
                // Updated before the checks, so they count the match that just ended: after the
                // third, 2 * 3 = 6 events are expected in total.
                played = pilot.MatchesPlayed;
                session.Characters = rng.NextInt(2, SoakCharactersMax + 1);
                foreach (var go in engine.Objects)
                    if (!MathX.IsFinite(go.Transform.Position)) problems.Add($"match {played}: {go.Name} at {go.Transform.Position}");
                if (engine.Analytics.ReportedCount != 2 * played)
                    problems.Add($"match {played}: {engine.Analytics.ReportedCount} analytics events so far, expected {2 * played}");
                var last = engine.Analytics.Reported[^1];
                var result = last.Parameters.FirstOrDefault(p => p.Key == "result").Value as string ?? "?";
                results[result] = results.GetValueOrDefault(result) + 1;
                // Parsed only to see whether it throws. A missing file raises an IOException and
                // so counts as a problem too.
                try { using var _ = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, SettingsStore.FileName))); }
                catch (Exception e) when (e is JsonException or IOException) { problems.Add($"match {played}: settings file not valid: {e.Message}"); }
                // Sampled every tenth match after a forced collection, so that garbage awaiting
                // collection does not look like growth.
                if (played % 10 == 0) heap.Add(GC.GetTotalMemory(true));
                if (played >= matches) break;
            }
            if (played < matches) problems.Add($"only {played} of {matches} matches finished in {frames} frames");
            if (engine.ErrorCount > 0) problems.Add($"{engine.ErrorCount} errors were logged; see the log in the data directory");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"soak: {played} matches, {frames} frames, {start.Elapsed.TotalSeconds:0.0} s; results {string.Join(", ", results.Select(r => $"{r.Key} {r.Value}"))}"));
        }
        // Six samples keep the first three and last three apart, so a run under 60 matches skips
        // this comparison.
        if (heap.Count >= 6)
        {
            double first = heap.Take(3).Average(), lastAvg = heap.TakeLast(3).Average();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"heap after full collection: first {first / 1e6:0.0} MB, last {lastAvg / 1e6:0.0} MB"));
            // Allows a quarter more plus 2 MB: from 40 MB the heap may reach 40 * 1.25 + 2 = 52
            // MB.
            if (lastAvg > first * 1.25 + 2e6) problems.Add($"the heap grew from {first / 1e6:0.0} MB to {lastAvg / 1e6:0.0} MB");
        }
        foreach (var p in problems.Take(20)) Console.WriteLine("PROBLEM: " + p);
        // A directory that cannot be deleted for an I/O reason is left behind without affecting
        // the result.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        Console.WriteLine(problems.Count == 0 ? "soak passed" : $"soak failed with {problems.Count} problems");
        return problems.Count == 0 ? 0 : 1;
    }
}
