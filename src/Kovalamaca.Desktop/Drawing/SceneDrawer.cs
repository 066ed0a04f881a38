/*
 * Renders one camera's 3D view with Raylib, using meshes and textures generated once in the
 * constructor and kept until Dispose. Each call to Draw refills a shared draw list, loads the
 * camera's matrices, gives both shader programs the same light and then works through the list.
 * Opaque items go through the instanced program in batches; shadows and see-through items go one
 * at a time through the other program. The order matters, because the later passes test against
 * the depth the opaque pass wrote but write none themselves. An optional tap is told of the scene
 * values and of each draw as it happens.
 */
using System.Numerics;
using Kovalamaca.Platform;
using Raylib_cs;
using PColor = Kovalamaca.Platform.Color;
using PMaterial = Kovalamaca.Platform.Material;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using Mesh = Kovalamaca.Platform.Mesh;

namespace Kovalamaca.Desktop.Drawing;

/// <summary>
/// Draws the 3D scene through the main camera's own matrices: opaque surfaces, soft ground
/// shadows under the characters, particles, then see-through surfaces from back to front.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    /// <summary>
    /// Indexed by the numeric value of PrimitiveType but sized by the number of its values, so the
    /// enum has to run from 0 without gaps.
    /// </summary>
    private readonly RMesh[] primitives;
    private readonly RMesh disc;
    private readonly LitProgram lit, instanced;
    /// <summary>
    /// Scratch space reused by every batch: only the first n entries belong to the current one, and
    /// the rest are leftovers.
    /// </summary>
    private Matrix4x4[] instanceTransforms = new Matrix4x4[128];
    private readonly Texture2D white, water, checker, stripes, noise, shadow;

    private readonly DrawList list = new();


    private Light? light;
    private long lightSearchFrame = long.MinValue;

    /// <summary>Time spent collecting, drawing opaque, shadows and see-through surfaces (stopwatch ticks, summed).</summary>
    public readonly long[] Profile = new long[4];

    /// <summary>Draw calls made in the last frame (for the frame-rate readout).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes drawn in the last frame: every instance of a batch, every single draw and every ground shadow.</summary>
    public int Primitives { get; private set; }

    /// <summary>When set, sees every draw of the frame as it is made (the rendering benchmark records them).</summary>
    internal IDrawTap? Tap { get; set; }

    /// <summary>
    /// Uploads meshes, shaders and textures, so the window's graphics context must already exist.
    /// </summary>
    public SceneDrawer()
    {
        var types = Enum.GetValues<PrimitiveType>();
        primitives = new RMesh[types.Length];
        foreach (var t in types) primitives[(int)t] = MeshData.Build(t).Upload();
        disc = MeshData.Disc().Upload();

        lit = new LitProgram(Shaders.LitVertex, Shaders.LitFragment, false);
        instanced = new LitProgram(Shaders.InstancedVertex, Shaders.InstancedFragment, true);

        // Wraps Raylib's own default texture instead of making one, which is why Dispose does not
        // unload it.
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        water = MakeTexture(128, WaterTexel);
        // Squares of 32 texels, so one tile holds 2 by 2 of them and repeats without a seam. The
        // dark ones come out as 219 of 255.
        checker = MakeTexture(64, static (x, y) => ((x / 32 + y / 32) & 1) == 0 ? 1f : 0.86f);
        stripes = MakeTexture(64, static (x, _) => (x / 16 & 1) == 0 ? 1f : 0.85f);
        noise = MakeTexture(64, static (x, y) => 0.88f + 0.12f * Hash(x, y));
        // The ground shadow: dark in the middle, fading smoothly to nothing at the rim.
        var img = Raylib.GenImageColor(64, 64, new RColor(0, 0, 0, 0));
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // 31.5 is the centre of 64 texels numbered 0 to 63. The corners reach r of about
                // 1.39, which the clamp below turns into full transparency.
                float r = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f)) / 32f;
                float t = Math.Clamp((r - 0.35f) / 0.65f, 0f, 1f);
                // A smoothstep turned upside down: opaque up to r = 0.35, then falling. At r =
                // 0.675, t is 0.5 and a is 0.5, stored as alpha 127.
                float a = 1f - t * t * (3f - 2f * t);
                Raylib.ImageDrawPixel(ref img, x, y, new RColor((byte)0, (byte)0, (byte)0, (byte)(a * 255)));
            }
        shadow = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(shadow, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Gives the same value from 0 to 1 for the same texel on every run, so the noise texture never
    /// changes. The multiplications overflow on purpose-sized inputs such as y = 63 and rely on
    /// unchecked wrapping.
    /// </summary>
    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Light ripples on white, seamless when tiled; the material colour tints it.</summary>
    private static float WaterTexel(int x, int y)
    {
        // One full turn across the 128 texels. The sines below use only whole multiples of u and
        // v, so opposite edges meet; a fractional multiple would show a seam.
        float u = x / 128f * MathF.Tau, v = y / 128f * MathF.Tau;
        float w = MathF.Sin(u * 3 + MathF.Sin(v * 2) * 1.6f) * 0.5f + MathF.Sin(v * 4 + MathF.Cos(u * 2) * 1.2f) * 0.5f;
        // The sixth power leaves only the peaks: w = 0.5 adds under 0.01 to the shade, while w = 1
        // adds 0.5 and takes it to 1.42, which MakeTexture clamps to white.
        float crest = MathF.Pow(MathF.Max(0f, w), 6f);
        return 0.82f + 0.1f * w + 0.5f * crest;
    }

    private static Texture2D MakeTexture(int size, Func<int, int, float> shade)
    {
        var img = Raylib.GenImageColor(size, size, new RColor(255, 255, 255, 255));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                byte c = (byte)Math.Clamp(shade(x, y) * 255f, 0f, 255f);
                Raylib.ImageDrawPixel(ref img, x, y, new RColor(c, c, c, (byte)255));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        // Has to come before the trilinear filter, which blends between mipmap levels; the call
        // takes the texture by reference to record how many levels it now has.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    // ---- the drawing's own resources, for a loop that draws the same without the game ----

    internal RMesh PrimitiveMesh(PrimitiveType type) => primitives[(int)type];

    /// <summary>
    /// The meshes, textures and programs handed out here stay owned by this drawer: callers must
    /// not unload them or use them after Dispose.
    /// </summary>
    internal RMesh ShadowDisc => disc;

    internal Texture2D ShadowTexture => shadow;

    internal LitProgram Lit => lit;

    internal LitProgram Instanced => instanced;

    internal Texture2D TextureOf(TextureKind kind) => kind switch
    {
        TextureKind.Water => water,
        TextureKind.Checker => checker,
        TextureKind.Stripes => stripes,
        TextureKind.Noise => noise,
        _ => white,
    };

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to the nearest step: 0.5 becomes 128, not 127.
    /// Values outside 0 to 1 are clamped rather than wrapped.
    /// </summary>
    public static RColor ToRaylib(PColor c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.g * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.a * 255f + 0.5f, 0f, 255f));

    private Light? FindLight(Engine engine)
    {
        if (light.Alive() && light!.GameObject.ActiveInHierarchy) return light;
        // Look for the sun at most once a second when the scene has none.
        if (engine.FrameCount - lightSearchFrame < 60) return null;
        lightSearchFrame = engine.FrameCount;
        light = null;
        light = engine.FindObjectOfType<Light>(false);
        return light;
    }

    /// <summary>
    /// Starts 3D drawing through the camera's own matrices (not Raylib's camera): flushes what was
    /// batched, loads the projection and the view, turns depth testing and back-face culling on.
    /// </summary>
    internal static void BeginCamera(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection. Raylib.EndMode3D pops it, so whoever calls this must finish
        // with that call, as Draw does.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // No transpose here: the matrix is stored row by row for row vectors, which is the same
        // memory as the column-by-column, column-vector matrix that rlgl reads.
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    public void Draw(Engine engine, Camera cam)
    {
        DrawCalls = 0;
        Primitives = 0;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        list.Collect(engine, cam);
        var camPos = cam.Transform.DrawnPosition;
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();

        var proj = cam.ProjectionMatrix;
        var view = cam.DrawnViewMatrix;
        BeginCamera(proj, view);

        var sun = FindLight(engine);
        Vector3 lightDir = sun is not null ? sun.Direction : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        var lc = sun is not null ? sun.Color * sun.Intensity : new PColor(1f, 0.97f, 0.9f);
        var amb = engine.AmbientColor;
        lit.BeginFrame(lightDir, new Vector3(lc.r, lc.g, lc.b), new Vector3(amb.r, amb.g, amb.b), camPos);
        instanced.BeginFrame(lightDir, new Vector3(lc.r, lc.g, lc.b), new Vector3(amb.r, amb.g, amb.b), camPos);
        Tap?.Scene(proj, view, lightDir, new Vector3(lc.r, lc.g, lc.b), new Vector3(amb.r, amb.g, amb.b), camPos);

        DrawOpaqueBatches(list.Opaque);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();

        // Depth is still tested, so opaque surfaces hide what lies behind them, but nothing more
        // is written. Otherwise a shadow or see-through surface could cut out another one drawn
        // after it.
        Rlgl.DisableDepthMask();
        DrawShadows(list.Shadows);
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        var see = list.Transparent;
        for (int i = 0; i < see.Length; i++) DrawOne(ref see[i], primitives[(int)see[i].Type]);
        // Must be back on before the next frame, since clearing the depth buffer also obeys this
        // mask.
        Rlgl.EnableDepthMask();
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        // These sums are never reset here, so a reader has to take differences or clear them. They
        // measure processor time, and camera and light setup counts towards the opaque slot.
        Profile[0] += t1 - t0; Profile[1] += t2 - t1; Profile[2] += t3 - t2; Profile[3] += t4 - t3;

        Raylib.EndMode3D();
    }

    /// <summary>
    /// Packs a material for SetSurface: texture offset in x and y with scale in z and w, then unlit
    /// flag, gloss and emission. A null material gets an unscaled, untextured, lit surface with the
    /// list's defaults.
    /// </summary>
    private static void SurfaceOf(PMaterial? m, out Vector4 texTransform, out Vector3 surface, out TextureKind kind)
    {
        if (m is not null)
        {
            texTransform = new Vector4(m.MainTextureOffset, m.MainTextureScale.X, m.MainTextureScale.Y);
            surface = new Vector3(m.Unlit ? 1f : 0f, m.Glossiness, m.Emission);
            kind = m.MainTexture;
        }
        else
        {
            texTransform = new Vector4(0, 0, 1, 1);
            surface = new Vector3(0f, DrawList.DefaultGloss, DrawList.DefaultEmission);
            kind = TextureKind.None;
        }
    }

    /// <summary>One instanced draw per run of items with the same mesh and surface; colours ride per instance.</summary>
    private void DrawOpaqueBatches(Span<DrawItem> opaque)
    {
        int i = 0;
        while (i < opaque.Length)
        {
            ref var first = ref opaque[i];
            // Only neighbours are merged, so the list's order decides the number of batches: cube,
            // cube, sphere makes two, but cube, sphere, cube makes three.
            int end = i + 1;
            while (end < opaque.Length && opaque[end].Type == first.Type && DrawList.SameSurface(opaque[end].Material, first.Material)) end++;
            int n = end - i;
            // Nothing is copied over, as the loop below refills every entry used. From 128
            // entries, a batch of 130 grows the array to 256 and one of 300 to 300.
            if (instanceTransforms.Length < n) instanceTransforms = new Matrix4x4[Math.Max(n, instanceTransforms.Length * 2)];
            for (int k = 0; k < n; k++)
            {
                ref var item = ref opaque[i + k];
                var c = item.ShownColor;
                var w = item.World;
                // The fourth column of an affine world matrix holds only 0, 0, 0, 1, so its first
                // three slots can carry the colour. After the transpose they form the start of the
                // bottom row. Alpha is not carried.
                w.M14 = Math.Clamp(c.r, 0f, 1f); w.M24 = Math.Clamp(c.g, 0f, 1f); w.M34 = Math.Clamp(c.b, 0f, 1f);
                // Raylib's mesh calls expect the translation in the last column, whereas
                // System.Numerics keeps it in the last row.
                instanceTransforms[k] = Matrix4x4.Transpose(w);
            }
            SurfaceOf(first.Material, out var texTransform, out var surface, out var kind);
            // The shared tint stays white because each instance brings its own colour.
            instanced.SetSurface(texTransform, surface, TextureOf(kind), new RColor(255, 255, 255, 255));
            fixed (Matrix4x4* p = instanceTransforms)
                Raylib.DrawMeshInstanced(primitives[(int)first.Type], instanced.Material, p, n);
            // The span points into the reused scratch array, so a tap that keeps the matrices has
            // to copy them before the next batch overwrites them.
            Tap?.Instanced(first.Type, instanceTransforms.AsSpan(0, n), texTransform, surface, kind);
            DrawCalls++;
            Primitives += n;
            i = end;
        }
    }

    /// <summary>
    /// Unlike the batches, the colour travels as the material tint here, which keeps its alpha for
    /// blending.
    /// </summary>
    private void DrawOne(ref DrawItem item, RMesh mesh)
    {
        var m = item.Material;
        var color = item.ShownColor;
        SurfaceOf(m, out var texTransform, out var surface, out var kind);
        lit.SetSurface(texTransform, surface, TextureOf(kind), ToRaylib(color));
        var world = Matrix4x4.Transpose(item.World);
        Raylib.DrawMesh(mesh, lit.Material, world);
        Tap?.Single(item.Type, world, texTransform, surface, kind, ToRaylib(color));
        DrawCalls++;
        Primitives++;
    }

    /// <summary>A soft dark disc on the ground under every character body.</summary>
    private void DrawShadows(ReadOnlySpan<ShadowItem> shadows)
    {
        for (int i = 0; i < shadows.Length; i++)
        {
            var sh = shadows[i];
            // With row vectors the left matrix applies first: the disc is sized around its own
            // centre, then moved. Swapped, the scale would also stretch the position.
            var w = Matrix4x4.CreateScale(sh.Size, 1f, sh.Size) * Matrix4x4.CreateTranslation(sh.Position);
            var tint = new RColor((byte)0, (byte)0, (byte)0, (byte)Math.Clamp(sh.Alpha * 255f, 0f, 255f));
            // Same packing as in SurfaceOf: marked unlit, with no gloss and no emission. The
            // texture's alpha gives the soft rim and the tint's alpha the overall strength.
            lit.SetSurface(new Vector4(0, 0, 1, 1), new Vector3(1f, 0f, 0f), shadow, tint);
            var world = Matrix4x4.Transpose(w);
            Raylib.DrawMesh(disc, lit.Material, world);
            Tap?.Shadow(world, tint);
            DrawCalls++;
            Primitives++;
        }
    }

    /// <summary>
    /// Has to run while the graphics context still exists, so before the window is closed.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in primitives) Raylib.UnloadMesh(m);
        Raylib.UnloadMesh(disc);
        Raylib.UnloadTexture(water);
        Raylib.UnloadTexture(checker);
        Raylib.UnloadTexture(stripes);
        Raylib.UnloadTexture(noise);
        Raylib.UnloadTexture(shadow);
        lit.Dispose();
        instanced.Dispose();
    }
}
