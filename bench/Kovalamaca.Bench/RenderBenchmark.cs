using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Kovalamaca.Desktop;
using Kovalamaca.Desktop.Drawing;
using Kovalamaca.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kovalamaca.Bench;

/// <summary>
/// The window's drawing benchmark. It lets the autopilot play, unpaced, and once the match is
/// running and warmed up it measures the match in short segments, recording every draw the scene
/// makes and how many letters and shapes the HUD draws. After each segment, in the same window, a
/// bare loop with no engine and no game replays exactly that segment's draws (the scene drawer's
/// own meshes, shaders and textures, the same instanced calls, transforms and camera) plus as many
/// HUD letters and panels, and is measured the same way; then the match goes on. Alternating the
/// two in segments of a second keeps a change of the machine's load from favouring either run.
/// Prints a markdown table comparing the two against the targets.
/// </summary>
internal sealed class RenderBenchmark : IFrameWatcher
{
    public const int DefaultFrames = 900;
    public const int WarmupFrames = 120;
    public const double TargetFps = 60.0;
    public const double TargetRatio = 1.25;

    /// <summary>Measured match frames before each bare-loop segment replays them.</summary>
    public const int SegmentFrames = 60;

    /// <summary>Unmeasured frames after each switch between the runs: the match's first catches up on the game time the bare segment took, the bare loop's first waits for the match's last frames to be drawn.</summary>
    public const int SettleFrames = 5;

    /// <summary>How long to wait for the autopilot to get a match running (frames) before giving up.</summary>
    private const int StartTimeoutFrames = 20000;

    private enum Phase { WaitingForMatch, WarmingUp, Measuring, Settling, Done, Failed }

    private readonly SceneDrawer scene;
    private readonly HudDrawer hud;
    private readonly int measureFrames;
    private readonly DrawTape tape;
    private readonly FrameSamples match, bare;
    private BareLoop? loop;
    private int segmentStart;
    private Phase phase = Phase.WaitingForMatch;
    private int phaseFrames;
    private int framesOutOfPlay;

    public RenderBenchmark(int frames, SceneDrawer scene, HudDrawer hud)
    {
        this.scene = scene;
        this.hud = hud;
        measureFrames = frames > 0 ? Math.Min(frames, 100_000) : DefaultFrames;
        tape = new DrawTape(measureFrames);
        match = new FrameSamples(measureFrames);
        bare = new FrameSamples(measureFrames);
        Console.Error.WriteLine($"Rendering benchmark: waiting for the match, {WarmupFrames} frames of warm-up, then {measureFrames} measured frames " +
            $"of the match and as many of the bare loop, alternating every {SegmentFrames}");
    }

    /// <summary>The benchmark as the bench program runs it: a traitor-side autopilot match in the window.</summary>
    public static int Run(int frames, ulong seed, int width, int height)
    {
        var options = new RunOptions
        {
            Seed = seed,
            Side = Kovalamaca.Side.Traitor,
            Autopilot = true,
            WindowWidth = width,
            WindowHeight = height,
            Watcher = (scene, hud) => new RenderBenchmark(frames, scene, hud),
        };
        return GameHost.Run(options);
    }

    /// <summary>True once both runs have measured their frames (or the match never started).</summary>
    public bool Done => phase is Phase.Done or Phase.Failed;

    /// <summary>After a frame of the match: t0 frame start, t1 game step done, t2 drawing done (swap follows).</summary>
    public void AfterFrame(long t0, long t1, long t2, long sceneTicks, long hudTicks)
    {
        long end = Stopwatch.GetTimestamp();
        long collect = scene.Profile[0];
        Array.Clear(scene.Profile);
        phaseFrames++;
        switch (phase)
        {
            case Phase.WaitingForMatch:
                if (OyunKontrol.oyunAkiyor) Enter(Phase.WarmingUp);
                else if (phaseFrames > StartTimeoutFrames)
                {
                    Console.Error.WriteLine($"Rendering benchmark: no match was running after {StartTimeoutFrames} frames");
                    Enter(Phase.Failed);
                }
                break;
            case Phase.WarmingUp:
                if (phaseFrames >= WarmupFrames)
                {
                    Enter(Phase.Measuring);
                    scene.Tap = tape; // records from the next frame's drawing on
                    tape.Start();
                }
                break;
            case Phase.Measuring:
                tape.EndFrame(hud.Glyphs, hud.Shapes);
                match.Add(t0, end, game: t1 - t0, scene: sceneTicks, collect: collect, hud: hudTicks, swap: end - t2,
                    drawCalls: scene.DrawCalls, primitives: scene.Primitives, glyphs: hud.Glyphs, shapes: hud.Shapes);
                if (!OyunKontrol.oyunAkiyor) framesOutOfPlay++;
                if (match.Count >= measureFrames || tape.Frames.Count - segmentStart >= SegmentFrames)
                {
                    scene.Tap = null;
                    ReplaySegment();
                    Enter(match.Count >= measureFrames ? Phase.Done : Phase.Settling);
                }
                break;
            case Phase.Settling:
                if (phaseFrames >= SettleFrames)
                {
                    Enter(Phase.Measuring);
                    scene.Tap = tape;
                    tape.Start();
                }
                break;
        }
    }

    /// <summary>The bare loop draws the segment just recorded, between two frames of the match.</summary>
    private void ReplaySegment()
    {
        int count = tape.Frames.Count - segmentStart;
        if (count <= 0) return;
        if (loop is null)
        {
            loop = new BareLoop(scene, hud.Fonts);
            loop.Replay(tape, segmentStart, count, WarmupFrames, null); // the bare loop's own warm-up
        }
        // Unmeasured, as the match's settling frames are: the first frames after the switch wait for the match's last ones.
        loop.Replay(tape, segmentStart, count, SettleFrames, null);
        loop.Replay(tape, segmentStart, count, count, bare);
        segmentStart = tape.Frames.Count;
    }

    private void Enter(Phase next)
    {
        phase = next;
        phaseFrames = 0;
    }

    /// <summary>Prints the table, with the window still open; the program's exit code.</summary>
    public int Finish()
    {
        if (phase != Phase.Done)
        {
            if (phase != Phase.Failed) Console.Error.WriteLine("Rendering benchmark: the window closed before the match was measured");
            return 5;
        }
        Console.Out.Write(Report(match, bare, framesOutOfPlay, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            WindowHost.Renderer, WindowHost.Multisampling));
        Console.Out.Flush();
        return 0;
    }

    /// <summary>The markdown report: both runs, the ratio, the targets and, where one is missed, what costs the time.</summary>
    internal static string Report(FrameSamples match, FrameSamples bare, int framesOutOfPlay, int width, int height, string renderer, bool msaa)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(inv, $"## Rendering benchmark ({width} × {height}, {(renderer.Length > 0 ? renderer : "unknown renderer")}, multisampling {(msaa ? "on" : "off")})");
        sb.AppendLine();
        sb.AppendLine("| Run | Frames | FPS | Frame p50 (ms) | Frame p99 (ms) | Mean frame (ms) | Draw calls / frame | Primitives / frame | HUD letters / frame | HUD shapes / frame |");
        sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        Row(sb, "Match (autopilot, unpaced)", match);
        Row(sb, "Bare Raylib loop, same draws", bare);
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"The two runs alternate in segments of {SegmentFrames} frames, so a change of the machine's load falls on both.");
        sb.AppendLine();
        double ratio = match.MeanMs / bare.MeanMs;
        sb.AppendLine(inv, $"Frame time ratio, match / bare: **{ratio:0.00}×** (mean), {match.Percentile(50) / bare.Percentile(50):0.00}× (p50), {match.Percentile(99) / bare.Percentile(99):0.00}× (p99).");
        if (framesOutOfPlay > 0)
            sb.AppendLine(inv, $"{framesOutOfPlay} of the match's measured frames showed a result screen or the next match loading.");
        sb.AppendLine();

        bool fpsMet = match.Fps >= TargetFps, ratioMet = ratio <= TargetRatio;
        sb.AppendLine("| Target | Measured | Met |");
        sb.AppendLine("|---|---:|---|");
        sb.AppendLine(inv, $"| Match at least {TargetFps:0} fps | {match.Fps:0.0} fps | {(fpsMet ? "yes" : "**no**")} |");
        sb.AppendLine(inv, $"| Match frame within {TargetRatio:0.00}× the bare loop's | {ratio:0.00}× | {(ratioMet ? "yes" : "**no**")} |");
        sb.AppendLine();

        sb.AppendLine("Where a frame's time goes (mean ms):");
        sb.AppendLine();
        sb.AppendLine("| Run | Game update | Scene draw (of it: collecting) | HUD draw | Finishing and buffer swap | Other |");
        sb.AppendLine("|---|---:|---:|---:|---:|---:|");
        Split(sb, "Match", match);
        Split(sb, "Bare loop", bare);
        sb.AppendLine();
        sb.AppendLine("The GL driver may defer the actual drawing to the buffer swap, so a slow picture can show up under \"finishing and buffer swap\" rather than \"scene draw\".");
        sb.AppendLine();

        if (!fpsMet)
        {
            var (name, ms) = Largest(match.Parts(), bare: null);
            sb.AppendLine(inv, $"**Missed: {match.Fps:0.0} fps is below {TargetFps:0}.** The largest cost in the match's {match.MeanMs:0.00} ms frame is {name} ({ms:0.00} ms, {ms / match.MeanMs * 100:0}%); " +
                $"the bare loop drawing the same needs {bare.MeanMs:0.00} ms ({bare.Fps:0} fps){(bare.Fps < TargetFps ? ", so this machine's graphics alone cannot reach the target" : "")}.");
            sb.AppendLine();
        }
        if (!ratioMet)
        {
            var (name, ms) = Largest(match.Parts(), bare.Parts());
            sb.AppendLine(inv, $"**Missed: the match's frame takes {ratio:0.00}× the bare loop's.** The match spends {match.MeanMs - bare.MeanMs:0.00} ms a frame more; the most of it is {name} (+{ms:0.00} ms over the bare loop).");
            sb.AppendLine();
        }
        if (fpsMet && ratioMet) sb.AppendLine("Both targets are met.");
        return sb.ToString();
    }

    /// <summary>The biggest part of a frame, or with a bare run the part that grew most over it.</summary>
    private static (string Name, double Ms) Largest((string Name, double Ms)[] parts, (string Name, double Ms)[]? bare)
    {
        int best = 0;
        double bestMs = double.MinValue;
        for (int i = 0; i < parts.Length; i++)
        {
            double ms = parts[i].Ms - (bare is null ? 0 : bare[i].Ms);
            if (ms > bestMs) { bestMs = ms; best = i; }
        }
        return (parts[best].Name, bestMs);
    }

    private static void Row(StringBuilder sb, string name, FrameSamples s) =>
        sb.AppendLine(CultureInfo.InvariantCulture,
            $"| {name} | {s.Count} | {s.Fps:0.0} | {s.Percentile(50):0.00} | {s.Percentile(99):0.00} | {s.MeanMs:0.00} | {s.Average(s.DrawCalls):0.0} | {s.Average(s.Primitives):0.0} | {s.Average(s.Glyphs):0.0} | {s.Average(s.Shapes):0.0} |");

    private static void Split(StringBuilder sb, string name, FrameSamples s)
    {
        var p = s.Parts();
        sb.AppendLine(CultureInfo.InvariantCulture,
            $"| {name} | {p[0].Ms:0.00} | {p[1].Ms:0.00} ({s.MeanPartMs(s.Collect):0.00}) | {p[2].Ms:0.00} | {p[3].Ms:0.00} | {p[4].Ms:0.00} |");
    }
}

/// <summary>Per-frame timings (stopwatch ticks) and counts of one measured run.</summary>
internal sealed class FrameSamples(int capacity)
{
    public readonly long[] Duration = new long[capacity];
    public readonly long[] Game = new long[capacity], Scene = new long[capacity], Collect = new long[capacity], Hud = new long[capacity], Swap = new long[capacity];
    public readonly int[] DrawCalls = new int[capacity], Primitives = new int[capacity], Glyphs = new int[capacity], Shapes = new int[capacity];
    public int Count { get; private set; }

    public void Add(long start, long end, long game, long scene, long collect, long hud, long swap, int drawCalls, int primitives, int glyphs, int shapes)
    {
        if (Count == Duration.Length) return;
        int i = Count++;
        Duration[i] = end - start;
        Game[i] = game; Scene[i] = scene; Collect[i] = collect; Hud[i] = hud; Swap[i] = swap;
        DrawCalls[i] = drawCalls; Primitives[i] = primitives; Glyphs[i] = glyphs; Shapes[i] = shapes;
    }

    private static double Ms(double ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Frames per second over the measured frames' own time (the other run's segments between them left out).</summary>
    public double Fps
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < Count; i++) sum += Duration[i];
            return sum <= 0 ? 0 : Count / (sum / (double)Stopwatch.Frequency);
        }
    }

    public double MeanMs => Count == 0 ? 0 : MeanPartMs(Duration);

    public double MeanPartMs(long[] part)
    {
        if (Count == 0) return 0;
        double sum = 0;
        for (int i = 0; i < Count; i++) sum += part[i];
        return Ms(sum / Count);
    }

    public double Average(int[] counts)
    {
        if (Count == 0) return 0;
        double sum = 0;
        for (int i = 0; i < Count; i++) sum += counts[i];
        return sum / Count;
    }

    /// <summary>The frame time (ms) that the given percentage of frames stay at or under (nearest rank).</summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return 0;
        var sorted = Duration.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * Count);
        return Ms(sorted[Math.Clamp(rank - 1, 0, Count - 1)]);
    }

    /// <summary>The frame split into its parts (mean ms); "other" is what the parts leave of the frame.</summary>
    public (string Name, double Ms)[] Parts()
    {
        double game = MeanPartMs(Game), scene = MeanPartMs(Scene), hud = MeanPartMs(Hud), swap = MeanPartMs(Swap);
        return
        [
            ("the game update", game),
            ("the scene draw", scene),
            ("the HUD draw", hud),
            ("finishing the picture and the buffer swap", swap),
            ("the rest of the frame", Math.Max(0, MeanMs - game - scene - hud - swap)),
        ];
    }
}

/// <summary>Every scene draw of the measured frames, with the camera, light and HUD amounts of each frame.</summary>
internal sealed class DrawTape : IDrawTap
{
    public enum OpKind : byte { Instanced, Single, Shadow }

    public struct Op
    {
        public OpKind Kind;
        public PrimitiveType Type;
        public int First, Count;
        public Vector4 TexTransform;
        public Vector3 Surface;
        public TextureKind Texture;
        public RColor Color;
    }

    public struct FrameHead
    {
        public bool HasScene;
        public Matrix4x4 Projection, View;
        public Vector3 LightDir, LightColor, Ambient, ViewPos;
        public int FirstOp, OpCount, Glyphs, Shapes;
    }

    public readonly List<Matrix4x4> Matrices;
    public readonly List<Op> Ops;
    public readonly List<FrameHead> Frames;
    private FrameHead current;

    public DrawTape(int frames)
    {
        // Room for a busy match up front, so recording does not reallocate while it is timed.
        Matrices = new List<Matrix4x4>(frames * 1024);
        Ops = new List<Op>(frames * 96);
        Frames = new List<FrameHead>(frames);
    }

    public void Start() => current = new FrameHead { FirstOp = Ops.Count };

    public void EndFrame(int glyphs, int shapes)
    {
        current.OpCount = Ops.Count - current.FirstOp;
        current.Glyphs = glyphs;
        current.Shapes = shapes;
        Frames.Add(current);
        current = new FrameHead { FirstOp = Ops.Count };
    }

    public void Scene(Matrix4x4 projection, Matrix4x4 view, Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos)
    {
        current.HasScene = true;
        current.Projection = projection;
        current.View = view;
        current.LightDir = lightDir;
        current.LightColor = lightColor;
        current.Ambient = ambient;
        current.ViewPos = viewPos;
    }

    public void Instanced(PrimitiveType type, ReadOnlySpan<Matrix4x4> transforms, Vector4 texTransform, Vector3 surface, TextureKind texture)
    {
        Ops.Add(new Op { Kind = OpKind.Instanced, Type = type, First = Matrices.Count, Count = transforms.Length, TexTransform = texTransform, Surface = surface, Texture = texture });
        Matrices.AddRange(transforms);
    }

    public void Single(PrimitiveType type, Matrix4x4 transform, Vector4 texTransform, Vector3 surface, TextureKind texture, RColor color)
    {
        Ops.Add(new Op { Kind = OpKind.Single, Type = type, First = Matrices.Count, Count = 1, TexTransform = texTransform, Surface = surface, Texture = texture, Color = color });
        Matrices.Add(transform);
    }

    public void Shadow(Matrix4x4 transform, RColor tint)
    {
        Ops.Add(new Op { Kind = OpKind.Shadow, First = Matrices.Count, Count = 1, TexTransform = new Vector4(0, 0, 1, 1), Surface = new Vector3(1f, 0f, 0f), Color = tint });
        Matrices.Add(transform);
    }
}

/// <summary>
/// A plain Raylib loop with none of the engine or the game: the scene drawer's own meshes, its two
/// lit shaders and its textures, replaying a recorded tape of draws frame by frame, with the HUD's
/// amount of letters (from the HUD's own font atlas) and panels.
/// </summary>
internal sealed unsafe class BareLoop(SceneDrawer drawer, FontSet fonts)
{
    /// <summary>Replays <paramref name="frameCount"/> frames cycling through the tape's frames [<paramref name="first"/>,
    /// first + <paramref name="count"/>), measured into <paramref name="samples"/> when given.</summary>
    public void Replay(DrawTape tape, int first, int count, int frameCount, FrameSamples? samples)
    {
        var frames = tape.Frames;
        if (count <= 0) return;
        for (int i = 0; i < frameCount && !Raylib.WindowShouldClose(); i++) Frame(tape, frames[first + i % count], samples);
    }

    private void Frame(DrawTape tape, DrawTape.FrameHead f, FrameSamples? samples)
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(140, 199, 242, 255));
        long s0 = Stopwatch.GetTimestamp();
        int drawCalls = 0, primitives = 0;
        if (f.HasScene) DrawScene(tape, f, ref drawCalls, ref primitives);
        long s1 = Stopwatch.GetTimestamp();
        DrawHud(f.Glyphs, f.Shapes);
        long s2 = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        long t2 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long end = Stopwatch.GetTimestamp();
        samples?.Add(t0, end, game: 0, scene: s1 - s0, collect: 0, hud: s2 - s1, swap: end - t2,
            drawCalls: drawCalls, primitives: primitives, glyphs: f.Glyphs, shapes: f.Shapes);
    }

    private void DrawScene(DrawTape tape, DrawTape.FrameHead f, ref int drawCalls, ref int primitives)
    {
        var lit = drawer.Lit;
        var instanced = drawer.Instanced;
        SceneDrawer.BeginCamera(f.Projection, f.View);
        lit.BeginFrame(f.LightDir, f.LightColor, f.Ambient, f.ViewPos);
        instanced.BeginFrame(f.LightDir, f.LightColor, f.Ambient, f.ViewPos);

        var ops = CollectionsMarshal.AsSpan(tape.Ops).Slice(f.FirstOp, f.OpCount);
        var matrices = CollectionsMarshal.AsSpan(tape.Matrices);
        bool depthMaskOff = false;
        for (int i = 0; i < ops.Length; i++)
        {
            ref var op = ref ops[i];
            if (op.Kind == DrawTape.OpKind.Instanced)
            {
                instanced.SetSurface(op.TexTransform, op.Surface, drawer.TextureOf(op.Texture), new RColor(255, 255, 255, 255));
                fixed (Matrix4x4* p = &matrices[op.First])
                    Raylib.DrawMeshInstanced(drawer.PrimitiveMesh(op.Type), instanced.Material, p, op.Count);
            }
            else
            {
                // Shadows and see-through parts come after the opaque ones and leave the depth buffer alone.
                if (!depthMaskOff) { Rlgl.DisableDepthMask(); depthMaskOff = true; }
                bool isShadow = op.Kind == DrawTape.OpKind.Shadow;
                lit.SetSurface(op.TexTransform, op.Surface, isShadow ? drawer.ShadowTexture : drawer.TextureOf(op.Texture), op.Color);
                Raylib.DrawMesh(isShadow ? drawer.ShadowDisc : drawer.PrimitiveMesh(op.Type), lit.Material, matrices[op.First]);
            }
            drawCalls++;
            primitives += op.Count;
        }
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>The HUD's amount of letters (about 18 px tall, from the small atlas) and of rounded panels.</summary>
    private void DrawHud(int glyphs, int shapes)
    {
        Rlgl.DisableBackfaceCulling();
        int width = Math.Max(1, Raylib.GetScreenWidth());
        for (int i = 0; i < shapes; i++)
        {
            float x = i * 37 % Math.Max(1, width - 90), y = 20 + i * 53 % 700;
            Raylib.DrawRectangleRounded(new Rectangle(x, y, 90, 40), 0.4f, 10, new RColor(255, 255, 255, 200));
        }
        var font = fonts.Pick(false, 18);
        float tw = font.Texture.Width, th = font.Texture.Height;
        int perRow = Math.Max(1, (width - 20) / 12);
        for (int i = 0; i < glyphs; i++)
        {
            int g = i % Math.Max(1, font.GlyphCount);
            var rec = font.Recs[g];
            float x0 = 10 + i % perRow * 12, y0 = 40 + i / perRow % 40 * 22;
            float u0 = rec.X / tw, v0 = rec.Y / th, u1 = (rec.X + rec.Width) / tw, v1 = (rec.Y + rec.Height) / th;
            Rlgl.SetTexture(font.Texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(30, 30, 40, 255);
            Rlgl.Normal3f(0, 0, 1);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y0 + 18);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x0 + 11, y0 + 18);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x0 + 11, y0);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
