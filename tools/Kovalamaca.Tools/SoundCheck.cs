using System.Globalization;
using System.Text.Json;

namespace Kovalamaca.Tools;

/// <summary>
/// Listens to a recording of a window session (16-bit stereo, raw, as a sound server's monitor
/// gives it) beside the session's event trace and the keys pressed while it ran, and says what a
/// player would have heard wrong: holes of silence inside a sound, samples at full scale, a hard
/// cut (no fade) where the sound was paused or muted, a cue of the trace that cannot be heard.
/// </summary>
public static class SoundCheck
{
    /// <summary>A silence shorter than this inside sound is a hole (a dropout); a longer one is a pause.</summary>
    public const double LongestHole = 0.15;

    /// <summary>The loudest the first or last millisecond of a silencing may be: more is a click.</summary>
    public const float FadeEdge = 0.02f;

    public sealed record Report(int FullScale, float Peak, List<(double At, double Length)> Holes, List<(string Key, double At, float Edge, bool Ok)> Fades,
        int CuesChecked, List<(double At, string Name)> Unheard, double Lufs, double Seconds);

    public static int Run(string recording, string trace, string? keys, int rate)
    {
        var (left, right) = Read(recording);
        var report = Analyse(left, right, rate, ReadTrace(trace), keys is null ? [] : ReadKeys(keys));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"recording: {report.Seconds:0.0} s, peak {Db(report.Peak):0.0} dBFS, {report.FullScale} samples at full scale, loudness {report.Lufs:0.0} LUFS"));
        Console.WriteLine($"holes of silence inside a sound: {report.Holes.Count}" +
            string.Concat(report.Holes.Take(10).Select(h => string.Create(CultureInfo.InvariantCulture, $" [{h.At:0.000} s, {h.Length * 1000:0.0} ms]"))));
        foreach (var f in report.Fades)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{f.Key} at {f.At:0.00} s: the edge of the silence peaks at {f.Edge:0.0000} ({(f.Ok ? "a fade" : "a hard cut")})"));
        Console.WriteLine($"cues heard: {report.CuesChecked - report.Unheard.Count} of {report.CuesChecked}" +
            string.Concat(report.Unheard.Take(10).Select(u => string.Create(CultureInfo.InvariantCulture, $" [not heard: {u.Name} at {u.At:0.00} s]"))));
        bool ok = report.FullScale == 0 && report.Holes.Count == 0 && report.Fades.All(f => f.Ok) && report.Unheard.Count == 0 && report.CuesChecked > 0;
        Console.WriteLine(ok ? "sound: all checks passed" : "sound: FAILED");
        return ok ? 0 : 1;
    }

    private static double Db(float v) => v > 0 ? 20 * Math.Log10(v) : -200;

    public static (float[] Left, float[] Right) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int n = bytes.Length / 4;
        var l = new float[n];
        var r = new float[n];
        for (int i = 0; i < n; i++)
        {
            l[i] = BitConverter.ToInt16(bytes, 4 * i) / 32768f;
            r[i] = BitConverter.ToInt16(bytes, 4 * i + 2) / 32768f;
        }
        return (l, r);
    }

    public sealed record Cue(int Frame, double Time, string Name, string? Action);

    public static List<Cue> ReadTrace(string path)
    {
        var cues = new List<Cue>();
        foreach (var line in File.ReadLines(path))
        {
            if (!line.Contains("\"event\":\"sound\"", StringComparison.Ordinal)) continue;
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            string? action = root.TryGetProperty("action", out var a) ? a.GetString() : null;
            cues.Add(new Cue(root.GetProperty("frame").GetInt32(), root.GetProperty("time").GetDouble(), root.GetProperty("name").GetString() ?? "", action));
        }
        return cues;
    }

    public static List<(string Key, double At)> ReadKeys(string path) =>
        [.. File.ReadLines(path).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Where(p => p.Length == 2)
            .Select(p => (p[0], double.Parse(p[1], CultureInfo.InvariantCulture)))];

    public static Report Analyse(float[] l, float[] r, int rate, List<Cue> cues, List<(string Key, double At)> keys)
    {
        int n = l.Length;
        var m = new float[n];
        int full = 0;
        float peak = 0;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Max(MathF.Abs(l[i]), MathF.Abs(r[i]));
            m[i] = a;
            peak = MathF.Max(peak, a);
            if (a >= 32767f / 32768f) full++;
        }

        // Runs of digital silence (within a step of the last bit).
        const float quiet = 2.5f / 32768f;
        var runs = new List<(int Start, int End)>();
        for (int i = 0; i < n;)
        {
            if (m[i] > quiet) { i++; continue; }
            int s = i;
            while (i < n && m[i] <= quiet) i++;
            runs.Add((s, i));
        }

        int ms = rate / 1000;
        var holes = new List<(double, double)>();
        foreach (var (s, e) in runs)
        {
            double len = (e - s) / (double)rate;
            if (len < 0.003 || len > LongestHole || s < 3 * ms || e + 3 * ms > n) continue;
            // A hole is cut out of a sound: loud on both sides, and abrupt on at least one.
            bool loudBoth = Rms(m, s - 2 * ms, s) > 0.003f && Rms(m, e, e + 2 * ms) > 0.003f;
            bool abrupt = Peak(m, s - ms, s) > 0.01f || Peak(m, e, e + ms) > 0.01f;
            if (loudBoth && abrupt) holes.Add((s / (double)rate, len));
        }

        // Every pause and mute is a fade: the silence it makes starts and ends softly.
        var fades = new List<(string, double, float, bool)>();
        var counts = new Dictionary<string, int>();
        foreach (var (key, at) in keys)
        {
            int k = counts[key] = counts.GetValueOrDefault(key) + 1;
            bool silencing = k % 2 == 1;
            // The key's time and the recording's differ by the sound server's latency: the nearest silence within 0.9 s.
            int Edge((int Start, int End) x) => silencing ? x.Start : x.End;
            var near = runs.Where(x => x.End - x.Start >= rate / 20 && Math.Abs(Edge(x) / (double)rate - at) < 0.9).ToList();
            if (near.Count == 0) { fades.Add((key, at, 1f, false)); continue; }
            var run = near.MinBy(x => Math.Abs(Edge(x) / (double)rate - at));
            float edge = silencing ? Peak(m, run.Start - ms, run.Start) : Peak(m, run.End, run.End + ms);
            fades.Add((key, at, edge, edge <= FadeEdge));
        }

        var (checkedCount, unheard) = Heard(m, rate, cues, keys);
        return new Report(full, peak, holes, fades, checkedCount, unheard, Loudness.Integrated(l, r, rate), n / (double)rate);
    }

    private static float Rms(float[] m, int from, int to)
    {
        from = Math.Max(0, from);
        to = Math.Min(m.Length, to);
        if (to <= from) return 0f;
        double s = 0;
        for (int i = from; i < to; i++) s += m[i] * (double)m[i];
        return (float)Math.Sqrt(s / (to - from));
    }

    private static float Peak(float[] m, int from, int to)
    {
        float p = 0;
        for (int i = Math.Max(0, from); i < Math.Min(m.Length, to); i++) p = MathF.Max(p, m[i]);
        return p;
    }

    // How much louder the sound gets at a sample: the 25 ms after against the 40 ms before, in dB.
    private static double Rise(float[] m, int at, int rate)
    {
        float after = Rms(m, at, at + rate / 40), before = Rms(m, at - rate / 25, at - rate / 200);
        return 20 * Math.Log10((after + 1e-5) / (before + 1e-5));
    }

    private static (int, List<(double, string)>) Heard(float[] m, int rate, List<Cue> cues, List<(string Key, double At)> keys)
    {
        var pauses = Pairs(keys, "Escape");
        var mutes = Pairs(keys, "m");
        // Starts of cues and of music; a stop is a fade, and a loop that joins another in time is no onset.
        var starts = cues.Where(c => c.Action is null or "play").ToList();
        if (starts.Count == 0) return (0, []);
        // The trace's clock stops while paused; the recording's does not.
        double Wall(double t, double offset)
        {
            double w = t + offset;
            foreach (var (on, off) in pauses)
                if (w > on) w += off - on;
            return w;
        }

        // Line the trace up with the recording on its first cue: nothing sounds before it.
        int first = 0;
        while (first < m.Length && m[first] <= 0.002f) first++;
        double best = first / (double)rate - starts[0].Time;

        // The trace's clock also falls behind the recording's when a frame stalls (the game clamps a long
        // frame's time): each cue heard moves the line-up to where it was heard.
        var unheard = new List<(double, string)>();
        int count = 0;
        double offset = best;
        foreach (var c in starts)
        {
            double w = Wall(c.Time, offset);
            if (mutes.Any(x => w > x.On - 0.1 && w < x.Off + 0.1)) continue; // silenced on purpose
            int centre = (int)(w * rate);
            if (centre + rate / 10 >= m.Length) continue; // after the recording stopped
            count++;
            // A stalled frame puts the recording ahead of the trace: look a little before and further
            // after. Heard: the sound rises somewhere there. The line-up follows the clear onset (6 dB)
            // nearest to where the cue was expected.
            double rise = double.NegativeInfinity;
            int nearest = -1;
            for (int at = centre - 3 * rate / 10; at <= centre + 4 * rate / 5; at += rate / 1000)
            {
                if (at < rate / 25) continue;
                double r = Rise(m, at, rate);
                rise = Math.Max(rise, r);
                if (r >= 6.0 && (nearest < 0 || Math.Abs(at - centre) < Math.Abs(nearest - centre))) nearest = at;
            }
            if (rise < 1.5) unheard.Add((w, c.Name));
            else if (c.Action is null && nearest >= 0) offset += (nearest - centre) / (double)rate;
        }
        return (count, unheard);
    }

    private static List<(double On, double Off)> Pairs(List<(string Key, double At)> keys, string key)
    {
        var at = keys.Where(k => k.Key == key).Select(k => k.At).ToList();
        var pairs = new List<(double, double)>();
        for (int i = 0; i + 1 < at.Count; i += 2) pairs.Add((at[i], at[i + 1]));
        return pairs;
    }
}
