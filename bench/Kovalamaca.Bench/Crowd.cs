using System.Globalization;
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Bench;

/// <summary>
/// Whether a crowd flees and its tagger chases: whole seeded autopilot matches on both sides at one
/// character count. Each frame, every living bot within five units of the tagger (in danger) either
/// moves away from it (its own step this frame points away from where the tagger stood) or not; a
/// bot tagger chasing someone either steps towards its target or not. Beside it, the share of those
/// frames in which the distance itself grew (or, for the chase, shrank): a tagger faster than the bot
/// closes on it while the bot runs straight away. Frames without a physics step (one in six at 60 frames a
/// second) move no character and are not counted.
/// Run: --mode crowd [--characters 512 --seed 1 --seeds 2].
/// </summary>
public static class Crowd
{
    private const float Danger = 5f;
    private const int MaxFrames = 60 * 400;

    public static int Run(int characters, ulong seed, int seeds)
    {
        Console.WriteLine($"| characters | side | seed | result | bot-frames in danger | moving away | distance growing | chase frames | tagger stepping to target | distance shrinking |");
        Console.WriteLine("|---:|---|---:|---|---:|---:|---:|---:|---:|---:|");
        long allDanger = 0, allAway = 0, allChase = 0, allClosing = 0, allGrow = 0, allShrink = 0;
        for (ulong s = seed; s < seed + (ulong)seeds; s++)
        {
            foreach (var side in new[] { Side.Traitor, Side.Citizen })
            {
                var r = Play(characters, s, side);
                allDanger += r.Danger; allAway += r.Away; allChase += r.Chase; allClosing += r.Closing; allGrow += r.Growing; allShrink += r.Shrinking;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {characters} | {side.Name()} | {s} | {r.Result} | {r.Danger} | {Share(r.Away, r.Danger)} | {Share(r.Growing, r.Danger)} | {r.Chase} | {Share(r.Closing, r.Chase)} | {Share(r.Shrinking, r.Chase)} |"));
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {characters} | all | | | {allDanger} | {Share(allAway, allDanger)} | {Share(allGrow, allDanger)} | {allChase} | {Share(allClosing, allChase)} | {Share(allShrink, allChase)} |"));
        return 0;
    }

    private static string Share(long part, long whole) =>
        whole == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * part / whole:0.0}%");

    private readonly record struct Counts(long Danger, long Away, long Growing, long Chase, long Closing, long Shrinking, string Result);

    private static Counts Play(int characters, ulong seed, Side side)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kovalamaca-crowd-" + Guid.NewGuid().ToString("N"));
        long danger = 0, away = 0, chase = 0, closing = 0, growing = 0, shrinking = 0;
        string result = "none";
        using (var engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = dir, ThrowOnError = false }))
        {
            GameSetup.Install(engine, new GameOptions { Characters = characters });
            var pilot = new Autopilot(side, true, 1);
            var runner = new FrameRunner(engine);
            runner.BeforeFrame += pilot.BeforeFrame;
            var before = new Dictionary<DusmanKodu, (float D, Vector3 At)>();
            Transform? taggerBefore = null;
            Transform? targetBefore = null;
            float chaseBefore = 0f;
            Vector3 taggerAt = default;
            var whyCounts = new Dictionary<string, int>();
            runner.BeforeFrame += _ =>
            {
                before.Clear();
                targetBefore = null;
                var ebe = OyunKontrol.ebe;
                taggerBefore = ebe.Alive() && OyunKontrol.oyunAkiyor ? ebe : null;
                var ok = OyunKontrol.ok;
                if (taggerBefore is null || !ok.Alive()) return;
                var at = taggerBefore.Position;
                taggerAt = at;
                foreach (var bot in ok.dusmanListesi)
                {
                    if (!bot.Alive() || bot.Transform == taggerBefore) continue;
                    var kod = bot.GetComponent<DusmanKodu>();
                    if (kod is not { botYasiyor: true }) continue;
                    float d = Flat(bot.Transform.Position, at);
                    if (d < Danger) before[kod] = (d, bot.Transform.Position);
                }
                if (taggerBefore.GameObject.GetComponent<KovalayanNPC>() is { bosGeziyorum: false, kovalananKarakter: { } hedef } && hedef.Alive())
                {
                    targetBefore = hedef;
                    chaseBefore = Flat(hedef.Position, at);
                }
            };
            runner.AfterFrame += _ =>
            {
                var ebe = OyunKontrol.ebe;
                if (taggerBefore is null || ebe != taggerBefore || !OyunKontrol.oyunAkiyor) return;
                // Characters move in physics steps: a frame without one moves nobody.
                if (engine.PhysicsStepsThisFrame == 0) return;
                var at = ebe.Position;
                foreach (var (kod, (d, from)) in before)
                {
                    if (!kod.Alive() || !kod.botYasiyor) continue;
                    danger++;
                    var now = kod.Transform.Position;
                    if (Along(now - from, from - taggerAt) > 1e-4f) away++;
                    else if (Environment.GetEnvironmentVariable("CROWD_WHY") is not null)
                    {
                        var k = kod.GetComponent<Kacis>();
                        string why = k is null ? "no-flee" : !k.kacmaImkanimVar ? "gave-up" : NavigationFlat(now - from) < 1e-4f ? "standing" : "other";
                        if (why == "other" && k is not null && k.ajan.Alive()) why += k.ajan.searchQueued ? "-queued" : k.ajan.Flees ? (k.ajan.steerSide != 0 ? "-flees-steering" : Along(k.ajan.NextPosition - now, from - taggerAt) > 0 ? "-flees-lagging" : "-flees-sim-not-away") : "-dest";
                        whyCounts[why] = whyCounts.GetValueOrDefault(why) + 1;
                    }
                    if (Flat(now, at) > d + 1e-4f) growing++;
                }
                if (targetBefore.Alive() && ebe.GameObject.GetComponent<KovalayanNPC>() is { kovalananKarakter: { } hedef } && hedef == targetBefore)
                {
                    chase++;
                    if (Along(at - taggerAt, hedef.Position - taggerAt) > 1e-4f) closing++;
                    if (Flat(hedef.Position, at) < chaseBefore - 1e-4f) shrinking++;
                }
            };
            for (int f = 0; f < MaxFrames && !engine.QuitRequested; f++) runner.Step();
            if (whyCounts.Count > 0) Console.WriteLine("not away: " + string.Join(", ", whyCounts.Select(p => $"{p.Key} {p.Value}")));
            result = engine.Analytics.Reported.LastOrDefault(e => e.Name == "level_finish")?.Parameters
                .FirstOrDefault(p => p.Key == "result").Value?.ToString() ?? "none";
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return new Counts(danger, away, growing, chase, closing, shrinking, result);
    }

    /// <summary>How far the step <paramref name="step"/> goes along the horizontal direction of <paramref name="way"/>.</summary>
    private static float Along(Vector3 step, Vector3 way)
    {
        float len = MathF.Sqrt(way.X * way.X + way.Z * way.Z);
        return len < 1e-6f ? 0f : (step.X * way.X + step.Z * way.Z) / len;
    }

    private static float NavigationFlat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
