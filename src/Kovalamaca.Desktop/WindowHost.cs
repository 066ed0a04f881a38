using System.Diagnostics;
using System.Numerics;
using System.Text;
using Kovalamaca.Desktop.Drawing;
using Kovalamaca.Platform;
using Raylib_cs;

namespace Kovalamaca.Desktop;

/// <summary>
/// The window: reads the mouse and keyboard into the engine's input, runs a frame with the
/// real frame time, draws the scene and the HUD, and saves a screenshot at the end if asked.
/// </summary>
internal static class WindowHost
{
    /// <summary>
    /// Longest frame time handed to the engine after a stall (a dragged window, a slow disk): the
    /// game's clocks pass no more than this in a frame, so a stall the player did not see play
    /// through costs no match time. This is the window's one clamp on the frame time; the engine's
    /// <see cref="Engine.MaxCatchUpTicks"/> bounds something else, the physics steps owed at once by
    /// any host (tests hand it frames of half a second), and never binds under this one.
    /// </summary>
    public const double MaxFrameSeconds = 0.1;

    public const int TargetFps = 60;

    /// <summary>How far the keyboard pushes the virtual pointer from the screen centre, in pixels.</summary>
    public const float KeyboardDragPixels = 60f;

    public static bool HasDisplay() => DisplayProblem() is null;

    /// <summary>
    /// What keeps the window from opening, in a few words, or null when it can open. The window
    /// library draws through X11 and, given a display it cannot reach, writes its own error and
    /// then crashes the process; so before asking it for a window we open a connection to the X
    /// server ourselves (the X client library honours every form of DISPLAY: ":N", ":N.S",
    /// "host:N", "unix:N"), and keep it open until the window is open (see <see cref="XServer"/>).
    /// </summary>
    public static string? DisplayProblem()
    {
        string x = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        string wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "";
        if (x.Length == 0 && wayland.Length == 0) return "No display found (DISPLAY and WAYLAND_DISPLAY are unset)";
        if (!OperatingSystem.IsLinux()) return null; // elsewhere the system's own windows are used
        if (x.Length == 0)
            return $"Only a Wayland display is named (WAYLAND_DISPLAY={wayland}) and DISPLAY is unset; " +
                "the window needs an X server (on Wayland, XWayland: set DISPLAY)";
        return XServer.TryOpen(x, out string why) ? null : $"Cannot open the display DISPLAY={x} ({why})";
    }

    /// <summary>The one line said when the window cannot open: the problem and how to run without one.</summary>
    public static string NoDisplayMessage(string problem) =>
        problem + ". Run with --headless, or start a virtual X server, e.g.: " +
        "xvfb-run -a -s \"-screen 0 1080x1920x24\" dotnet run --project src/Kovalamaca.Desktop";

    public static int Run(FrameRunner runner, RunOptions options, WindowSession? session = null)
    {
        var engine = runner.Engine;
        // Watching a recording: its own input and screen sizes drive the game; the keyboard drives the replay.
        var watch = session?.Playback is { } playback ? new ReplayView(playback) : null;
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        try
        {
            OpenWindow(options);
        }
        catch (WindowNotOpenedException e)
        {
            Console.Error.WriteLine(NoDisplayMessage(e.Message));
            engine.Quit();
            return ExitCodes.WindowNotOpened;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(0); // paced below: Raylib's own limiter only sees the time inside its drawing block
        Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);

        var scene = new SceneDrawer();
        var hud = new HudDrawer();
        // A replay shows each frame at the size it was played, whatever the window's size now.
        using var box = new Letterbox();
        var pad = new PadInput(options.PadFile is { } padFile ? new FilePad(padFile) : new RaylibGamepads());
        MouseButtonHook.Install();
        var sampler = new InputSampler(!MouseButtonHook.Installed);
        sampler.AfterPoll();
        var window = new Window(options, session, scene, hud, box, sampler, pad);
        if (watch is null) window.FitToWindow(engine);

        long totalStart = Stopwatch.GetTimestamp();
        // The rendering benchmark runs unpaced and decides itself when the match part is over.
        var bench = options.Watcher?.Invoke(scene, hud);
        long frames = window.Play(runner, watch, options.Frames, bench);

        double seconds = Stopwatch.GetElapsedTime(totalStart).TotalSeconds;
        if (frames > 0 && seconds > 0)
            Log.Info($"{frames} frames in {seconds:0.0} s: {frames / seconds:0.0} fps, worst frame {window.Stats.WorstWorkTicks * 1000.0 / Stopwatch.Frequency:0.0} ms of work");

        int result = ExitCodes.Ok;
        if (bench is null && options.Screenshot is not null)
            result = SaveScreenshot(engine, scene, hud, options.Screenshot, options.CheckScreenshot, watch is not null ? box : null);

        engine.Quit();
        hud.Dispose();
        scene.Dispose();
        if (bench is not null) result = bench.Finish();
        Raylib.CloseWindow();
        return result;
    }

    /// <summary>
    /// The window's frames, one loop for all of them: the live game's (the devices' input read into
    /// it, the real frame time) and a recording's (its own input and frame times; the keys steer
    /// the replay view): a recording given with --replay, or the Replay button's second game, which
    /// the live loop plays in this same loop while the live game waits.
    /// </summary>
    private sealed class Window(RunOptions options, WindowSession? session, SceneDrawer scene, HudDrawer hud, Letterbox box, InputSampler sampler,
        PadInput pad)
    {
        private readonly KeyboardPointer keys = new();
        private readonly HostKeys bound = new();
        private readonly FramePacer pacer = new(TargetFps);
        // While waiting for the next frame: look at the input often, so that nothing between two frames is lost.
        private readonly Action pollWhileWaiting = sampler.PollAndSample;
        // The window's own last size: the engine keeps its last usable one while the window is tiny,
        // so comparing with the engine's would fit the screen again on every frame of that.
        private int seenW = Raylib.GetScreenWidth(), seenH = Raylib.GetScreenHeight();
        private long focusGraceUntil;

        public FrameStats Stats { get; } = new();

        public void FitToWindow(Engine engine) => FitScreen(engine, seenW, seenH);

        /// <summary>
        /// Shows frames of <paramref name="runner"/>'s engine until the window closes, <paramref name="limit"/>
        /// frames have been shown (0: no limit) or the benchmark is done, and then until the game asks
        /// to quit (live) or the viewer leaves (<paramref name="view"/>, a recording). Returns the frames shown.
        /// </summary>
        public long Play(FrameRunner runner, ReplayView? view, long limit, IFrameWatcher? bench = null)
        {
            var engine = runner.Engine;
            long frames = 0, lastStart = 0;
            while (!Raylib.WindowShouldClose() && (!engine.QuitRequested || view is not null) &&
                   (bench is not null ? !bench.Done : limit <= 0 || frames < limit))
            {
                long t0 = Stopwatch.GetTimestamp();
                // The real time since the last frame began, clamped after a stall; the first frame is one 60th.
                double dt = lastStart == 0 ? GameHost.HeadlessFrameSeconds
                    : Math.Clamp((t0 - lastStart) / (double)Stopwatch.Frequency, 0.0, MaxFrameSeconds);
                lastStart = t0;
                if (view is not null)
                {
                    if (sampler.TakeFullscreenToggle()) ToggleFullscreen(engine);
                    if (!view.Control(pad.ReplayKeys(sampler.TakeReplayKeys(), dt))) break;
                    view.Step(runner);
                }
                else
                {
                    int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                    if (w != seenW || h != seenH)
                    {
                        (seenW, seenH) = (w, h);
                        FitScreen(engine, w, h);
                    }

                    if (sampler.TakeFullscreenToggle() | engine.TakeFullscreenToggle())
                    {
                        ToggleFullscreen(engine);
                        // Some desktops take the focus away for a moment while the window changes mode: that is no reason to pause.
                        focusGraceUntil = t0 + Stopwatch.Frequency / 2;
                    }
                    ReadInput(engine, keys, sampler, pad, bound, dt, options.Autopilot || t0 < focusGraceUntil);
                    runner.Step(dt);
                    if (session?.Game?.TakeReplayRequest() == true && session.Recorder is { } recorder)
                    {
                        WatchAgain(engine, recorder);
                        lastStart = 0; // the match waited meanwhile: its next frame is an ordinary one
                        continue;
                    }
                }
                long t1 = Stopwatch.GetTimestamp();

                Raylib.BeginDrawing();
                if (view is not null) box.Begin(engine.ScreenWidth, engine.ScreenHeight);
                DrawFrame(engine, scene, hud, Stats);
                if (view is not null) box.End();
                view?.Draw(hud.Fonts, Raylib.GetScreenWidth());
                Rlgl.DrawRenderBatchActive();
                long t2 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                sampler.AfterPoll(); // drawing's end polls the window's events
                Stats.Add(t0, t1, t2, Stopwatch.GetTimestamp());
                frames++;
                if (bench is not null)
                {
                    bench.AfterFrame(t0, t1, t2, Stats.LastSceneTicks, Stats.LastHudTicks);
                    continue;
                }
                pacer.Wait(sampler.SamplesButtons ? pollWhileWaiting : null);
                Stats.ReportEvery(5.0, scene);
            }
            return frames;
        }

        /// <summary>
        /// The Replay button: the session so far is played again in an engine of its own, unseen up to
        /// the start of the match just finished, then shown in the window (with the replay's keys) up to
        /// the press of the button; then the window goes back to the live game, on its result screen,
        /// just as it was. The game's statics are the live game's again afterwards.
        /// </summary>
        private void WatchAgain(Engine live, SessionRecorder recorder)
        {
            var recording = recorder.Replay;
            long from = recording.Matches.Count > 0 ? recording.Matches[^1].StartFrame : 0;
            try
            {
                using var second = new SecondGame(live, recording, options);
                sampler.TakeReplayKeys();
                Play(second.Runner, new ReplayView(second.Playback) { ShowFrom = from, LeaveAtEnd = true }, 0);
            }
            finally
            {
                // What was pressed while watching was meant for the replay, not for the game.
                sampler.TakeReplayKeys();
                MouseButtonHook.Discard();
            }
        }
    }

    /// <summary>
    /// Opens the window, with 4x multisampling when asked. In "auto" it is left off where the
    /// picture is known to be drawn in software (a virtual X server, forced software GL), which
    /// would spend several milliseconds a frame on it.
    /// </summary>
    /// <summary>The OpenGL renderer's name once the window is open ("" when unknown).</summary>
    internal static string Renderer { get; private set; } = "";

    /// <summary>Whether the window was opened with multisampling.</summary>
    internal static bool Multisampling { get; private set; }

    internal static void OpenWindow(RunOptions options)
    {
        bool msaa = options.Msaa == MsaaMode.On || (options.Msaa == MsaaMode.Auto && !LikelySoftwareGl());
        Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        var screen = XServer.ScreenSize(display);
        // Said once already, by the host, which fitted the size the game is laid out for.
        var (w, h, _) = WindowSize.Fit(options.WindowWidth, options.WindowHeight, screen);
        try
        {
            // Raylib crashes inside InitWindow when the window library cannot start or make the
            // window: that is found out here first, with the check's connection still open.
            if (OperatingSystem.IsLinux() && display.Length > 0) WindowLibrary.Start(display, msaa);
            Raylib.InitWindow(w, h, "Kovalamaca");
        }
        finally
        {
            XServer.Release();
        }
        // A window that could not be made (the window library has said why in its own line): any
        // further call on it would crash the process.
        if (!Raylib.IsWindowReady()) throw new WindowNotOpenedException("The window could not be opened on this display");
        string renderer = GlRenderer();
        Renderer = renderer;
        Multisampling = msaa;
        Log.Info($"Graphics: {(renderer.Length > 0 ? renderer : "unknown")}, multisampling {(msaa ? "on" : "off")}");
        if (msaa && IsSoftware(renderer))
            Log.Info("The graphics are drawn in software: --msaa off gives a faster frame");
    }

    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>Before a window exists: signs that GL will run in software.</summary>
    private static bool LikelySoftwareGl()
    {
        static string Env(string name) => Environment.GetEnvironmentVariable(name) ?? "";
        if (Env("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (IsSoftware(Env("GALLIUM_DRIVER"))) return true;
        // xvfb-run keeps its authority file in a directory of its own name.
        if (Env("XAUTHORITY").Contains("xvfb-run", StringComparison.OrdinalIgnoreCase)) return true;
        // A Linux machine without a graphics device node (a virtual X server in a container, a server) can
        // only draw GL in software.
        return OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri");
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);

    /// <summary>The OpenGL renderer's name (the context must be current), or "" when it cannot be read.</summary>
    private static string GlRenderer()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try
        {
            const uint GlRendererName = 0x1F01;
            return System.Runtime.InteropServices.Marshal.PtrToStringAnsi(GlGetString(GlRendererName)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    internal static void DrawFrame(Engine engine, SceneDrawer scene, HudDrawer hud, FrameStats? stats = null)
    {
        var cam = engine.MainCamera;
        var bg = cam?.BackgroundColor ?? new Kovalamaca.Platform.Color(0.55f, 0.78f, 0.95f);
        Raylib.ClearBackground(SceneDrawer.ToRaylib(bg.WithAlpha(1f)));
        long t0 = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        if (cam is not null) scene.Draw(engine, cam);
        long t1 = Stopwatch.GetTimestamp();
        hud.Draw(engine);
        stats?.AddDrawing(t1 - t0, Stopwatch.GetTimestamp() - t1, GC.GetAllocatedBytesForCurrentThread() - a0);
    }

    /// <summary>
    /// Draws the final state once more and writes it as a PNG; optionally checks it is not blank.
    /// Through <paramref name="box"/> (a replay) the picture is the frame at the size it was played,
    /// or with <paramref name="asShown"/> the whole window as it shows that frame, bars and all.
    /// </summary>
    internal static int SaveScreenshot(Engine engine, SceneDrawer scene, HudDrawer hud, string path, bool check,
        Letterbox? box = null, bool asShown = false)
    {
        Raylib.BeginDrawing();
        box?.Begin(engine.ScreenWidth, engine.ScreenHeight);
        DrawFrame(engine, scene, hud);
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image;
        if (box is { Active: true })
        {
            box.End();
            Rlgl.DrawRenderBatchActive();
            image = asShown ? Raylib.LoadImageFromScreen() : box.TakeFrame();
        }
        else image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var png = EncodePng(image);
        var stats = ScreenshotCheck.Measure(image);
        Raylib.UnloadImage(image);
        if (ScreenshotFile.Write(path, png) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return ExitCodes.BadInput;
        }
        Console.Error.WriteLine($"Screenshot {path}: {stats}");
        if (check && !stats.LooksDrawn)
        {
            Console.Error.WriteLine("The screenshot looks blank");
            return ExitCodes.BlankPicture;
        }
        return ExitCodes.Ok;
    }

    /// <summary>The image as PNG bytes (empty when the window library could not encode it).</summary>
    internal static unsafe byte[] EncodePng(Raylib_cs.Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null) return [];
        try { return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : []; }
        finally { Raylib.MemFree(data); }
    }

    internal static void FitScreen(Engine engine, int w, int h) => engine.ResizeScreen(w, h);

    /// <summary>
    /// F11: fills the screen without changing the monitor's mode, or goes back to the window.
    /// The size change that follows lays the HUD out again.
    /// </summary>
    private static void ToggleFullscreen(Engine engine)
    {
        Raylib.ToggleBorderlessWindowed();
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        engine.Fullscreen = full; // the engine on screen: the live game's, or the replay's while one plays
        Log.Info(full ? "Fullscreen" : "Windowed");
    }

    private static void ReadInput(Engine engine, KeyboardPointer keys, InputSampler sampler, PadInput pad, HostKeys bound, double dt, bool keepFocus)
    {
        var input = engine.Input;
        int h = engine.ScreenHeight;
        var mouse = Raylib.GetMousePosition();
        var mouseScreen = new Vector2(mouse.X, h - mouse.Y);
        bool mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        bound.Refresh(engine.Settings);

        var dir = Vector2.Zero;
        if (Raylib.IsKeyDown(KeyboardKey.Right)) dir.X += 1;
        if (Raylib.IsKeyDown(KeyboardKey.Left)) dir.X -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.Up)) dir.Y += 1;
        if (Raylib.IsKeyDown(KeyboardKey.Down)) dir.Y -= 1;
        var letters = Vector2.Zero;
        if (bound.Right != KeyboardKey.Null && Raylib.IsKeyDown(bound.Right)) letters.X += 1;
        if (bound.Left != KeyboardKey.Null && Raylib.IsKeyDown(bound.Left)) letters.X -= 1;
        if (bound.Up != KeyboardKey.Null && Raylib.IsKeyDown(bound.Up)) letters.Y += 1;
        if (bound.Down != KeyboardKey.Null && Raylib.IsKeyDown(bound.Down)) letters.Y -= 1;
        // Letters steer only while nobody is typing a name.
        if (letters != Vector2.Zero && !AnyFieldFocused(engine)) dir += letters;

        bool padLost = pad.Read(input, engine.UI.MenuOpen, dt);
        Steer(engine, keys, mouseHeld, mouseScreen, dir, pad.Direction);
        // Every press and release since the last frame, in order: they win over the state above.
        if (MouseButtonHook.Installed) MouseButtonHook.DrainInto(input, h);
        else sampler.DrainButtonsInto(input, h);

        // Losing the focus pauses a match, and so does pulling out the pad; the autopilot plays on whatever has it.
        input.WindowFocused = keepFocus || (Raylib.IsWindowFocused() && !padLost);
        sampler.DrainKeysInto(input, bound.Pause);
    }

    /// <summary>
    /// The held keys' and the pad's direction as a drag of the pointer from the screen's centre, so
    /// the game's own joystick steers (a real mouse press wins); while a menu is open they move its
    /// focus instead (as key presses), so nothing is dragged.
    /// </summary>
    internal static void Steer(Engine engine, KeyboardPointer keys, bool mouseHeld, Vector2 mouse, Vector2 keyDirection, Vector2 padDirection)
    {
        var input = engine.Input;
        var dir = engine.UI.MenuOpen ? Vector2.Zero : keyDirection + padDirection;
        var (held, pos) = keys.Resolve(mouseHeld, mouse, dir, new Vector2(engine.ScreenWidth * 0.5f, engine.ScreenHeight * 0.5f));
        input.PointerHeld = held;
        input.PointerPosition = pos;
    }

    /// <summary>Whether a text field is being typed into: the UI knows which one has the focus (no scan of every object).</summary>
    private static bool AnyFieldFocused(Engine engine) =>
        engine.UIIfAny?.Focused is { IsFocused: true, IsDestroyed: false } f && f.IsActiveAndEnabled;
}

/// <summary>
/// Turns held arrow keys into a pointer drag from the screen centre, so the game's own
/// on-screen joystick steers; a real mouse press always wins.
/// </summary>
internal sealed class KeyboardPointer
{
    private bool dragging;

    public (bool Held, Vector2 Position) Resolve(bool mouseHeld, Vector2 mouse, Vector2 direction, Vector2 centre)
    {
        if (mouseHeld)
        {
            dragging = false;
            return (true, mouse);
        }
        if (direction != Vector2.Zero)
        {
            // The first frame of a drag presses at the centre, so the joystick anchors there.
            var pos = dragging ? centre + Vector2.Normalize(direction) * WindowHost.KeyboardDragPixels : centre;
            dragging = true;
            return (true, pos);
        }
        dragging = false;
        return (false, mouse);
    }
}

/// <summary>
/// What the window's event polls brought, kept until the next frame reads it: typed characters
/// and keys (Raylib forgets its queues of them at every poll, so each poll's are taken at once)
/// and, where the button hook is missing, the left button's changes as seen poll by poll.
/// </summary>
internal sealed class InputSampler(bool sampleButtons)
{
    private const int MaxButtonChanges = 64;
    private readonly StringBuilder typed = new();
    private readonly (bool Down, Vector2 Position)[] buttonChanges = new (bool, Vector2)[MaxButtonChanges];
    private int buttonChangeCount;
    private bool lastDown;
    private bool backspace, enter, escape, fullscreen, space, right;
    private InputKeys menuKeys;
    private readonly KeyboardKey[] pressed = new KeyboardKey[16];
    private int pressedCount;
    private KeyboardKey lastPressed;

    /// <summary>Whether the button is sampled here (no hook): then polling while waiting helps.</summary>
    public bool SamplesButtons => sampleButtons;

    /// <summary>Polls the window's events and takes what they brought.</summary>
    public void PollAndSample()
    {
        Raylib.PollInputEvents();
        AfterPoll();
    }

    /// <summary>Takes what the last poll of events brought; call after every poll.</summary>
    public void AfterPoll()
    {
        int cp;
        while ((cp = Raylib.GetCharPressed()) != 0)
            if (cp >= 32 && cp <= 0x10FFFF && !(cp >= 0xD800 && cp <= 0xDFFF)) AppendCodePoint(cp);
        // The queue of pressed keys also holds a tap pressed and released within one poll.
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Backspace: backspace = true; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: enter = true; break;
                case KeyboardKey.Escape: escape = true; break;
                case KeyboardKey.F11: fullscreen = true; break;
                case KeyboardKey.Space: space = true; menuKeys |= InputKeys.Space; break;
                case KeyboardKey.Right: right = true; menuKeys |= InputKeys.Right; break;
                case KeyboardKey.Left: menuKeys |= InputKeys.Left; break;
                case KeyboardKey.Up: menuKeys |= InputKeys.Up; break;
                case KeyboardKey.Down: menuKeys |= InputKeys.Down; break;
                case KeyboardKey.Tab:
                    menuKeys |= Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? InputKeys.TabBack : InputKeys.Tab;
                    break;
            }
            if (pressedCount < pressed.Length) pressed[pressedCount++] = (KeyboardKey)key;
            lastPressed = (KeyboardKey)key;
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) backspace = true;
        if (!sampleButtons) return;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down != lastDown && buttonChangeCount < MaxButtonChanges)
            buttonChanges[buttonChangeCount++] = (down, Raylib.GetMousePosition());
        lastDown = down;
    }

    private void AppendCodePoint(int cp)
    {
        if (cp < 0x10000) typed.Append((char)cp);
        else
        {
            cp -= 0x10000;
            typed.Append((char)(0xD800 + (cp >> 10))).Append((char)(0xDC00 + (cp & 0x3FF)));
        }
    }

    /// <summary>The keys that steer a replay, pressed since the last call (the game's own keys are forgotten meanwhile).</summary>
    public ReplayKeys TakeReplayKeys()
    {
        var k = new ReplayKeys(space, right, escape);
        space = right = escape = backspace = enter = false;
        menuKeys = InputKeys.None;
        pressedCount = 0;
        lastPressed = KeyboardKey.Null;
        typed.Clear();
        buttonChangeCount = 0;
        return k;
    }

    /// <summary>Whether F11 was pressed since the last call.</summary>
    public bool TakeFullscreenToggle()
    {
        bool f = fullscreen;
        fullscreen = false;
        return f;
    }

    public void DrainButtonsInto(InputState input, int screenHeight)
    {
        for (int i = 0; i < buttonChangeCount; i++)
            input.QueuePointer(buttonChanges[i].Down, new Vector2(buttonChanges[i].Position.X, screenHeight - buttonChanges[i].Position.Y));
        buttonChangeCount = 0;
    }

    /// <summary>Hands the keys pressed since the last frame to the game; <paramref name="pauseKey"/> is the player's pause key.</summary>
    public void DrainKeysInto(InputState input, KeyboardKey pauseKey)
    {
        if (typed.Length > 0) input.Type(typed.ToString());
        typed.Clear();
        if (backspace) input.PressKey(InputKey.Backspace);
        if (enter) input.PressKey(InputKey.Enter);
        if (escape) input.PressKey(InputKey.Escape);
        for (int i = 0; i < pressedCount; i++)
            if (pauseKey != KeyboardKey.Null && pressed[i] == pauseKey) input.PressKey(InputKey.Pause);
        for (int k = (int)InputKey.Tab; k <= (int)InputKey.Pause; k++)
            if (((int)menuKeys & (1 << k)) != 0) input.PressKey((InputKey)k);
        if (lastPressed != KeyboardKey.Null) input.NameKey(HostKeys.NameOf(lastPressed));
        backspace = enter = escape = space = right = false;
        menuKeys = InputKeys.None;
        pressedCount = 0;
        lastPressed = KeyboardKey.Null;
    }
}

/// <summary>Holds the window to a steady frame rate: sleeps most of the spare time, spins the last bit.</summary>
internal sealed class FramePacer(int fps)
{
    private readonly long period = Stopwatch.Frequency / Math.Max(1, fps);
    private long next = Stopwatch.GetTimestamp();

    /// <summary>Waits for the next frame's start, calling <paramref name="poll"/> about every millisecond meanwhile.</summary>
    public void Wait(Action? poll = null)
    {
        next += period;
        long now = Stopwatch.GetTimestamp();
        // Behind by more than a frame (a stall): start afresh rather than racing to catch up.
        if (now - next > period) { next = now; return; }
        long spinFrom = next - Stopwatch.Frequency / 500; // the last 2 ms
        while ((now = Stopwatch.GetTimestamp()) < spinFrom) { Thread.Sleep(1); poll?.Invoke(); }
        while (Stopwatch.GetTimestamp() < next) Thread.SpinWait(64);
    }
}

/// <summary>Where a frame's time and memory go, written to the log every few seconds.</summary>
internal sealed class FrameStats
{
    private long frames, game, drawing, showing, scene, hud, drawAllocated;
    private long lastReport = Stopwatch.GetTimestamp();
    private long lastAllocated = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>A frame that began at t0, finished its game step at t1, its drawing at t2 and was on screen at t3.</summary>
    public void Add(long t0, long t1, long t2, long t3)
    {
        frames++;
        WorstWorkTicks = Math.Max(WorstWorkTicks, t2 - t0);
        game += t1 - t0;
        drawing += t2 - t1;
        showing += t3 - t2;
    }

    /// <summary>The longest a frame's game step and drawing took together so far in the run (stopwatch ticks).</summary>
    public long WorstWorkTicks { get; private set; }

    /// <summary>The last frame's scene and HUD drawing time (stopwatch ticks).</summary>
    public long LastSceneTicks { get; private set; }

    public long LastHudTicks { get; private set; }

    public void AddDrawing(long sceneTicks, long hudTicks, long allocated)
    {
        LastSceneTicks = sceneTicks;
        LastHudTicks = hudTicks;
        scene += sceneTicks;
        hud += hudTicks;
        drawAllocated += allocated;
    }

    public void ReportEvery(double seconds, SceneDrawer drawer)
    {
        double since = Stopwatch.GetElapsedTime(lastReport).TotalSeconds;
        if (since < seconds || frames == 0) return;
        double ms = 1000.0 / Stopwatch.Frequency / frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var p = drawer.Profile;
        Log.Info($"{frames / since:0.0} fps; a frame: {(game + drawing) * ms:0.0} ms of work ({game * ms:0.0} game, {drawing * ms:0.0} drawing: " +
            $"{scene * ms:0.0} scene, {hud * ms:0.0} HUD), {showing * ms:0.0} ms showing it, {drawer.DrawCalls} draw calls");
        Log.Info($"{(allocated - lastAllocated) / 1024.0 / frames:0.00} KB allocated a frame, {drawAllocated / 1024.0 / frames:0.00} KB of it drawing; " +
            $"scene: collect {p[0] * ms:0.00}, opaque {p[1] * ms:0.00}, shadows {p[2] * ms:0.00}, see-through {p[3] * ms:0.00} ms");
        Array.Clear(p);
        frames = game = drawing = showing = scene = hud = drawAllocated = 0;
        lastAllocated = allocated;
        lastReport = Stopwatch.GetTimestamp();
    }
}

/// <summary>The window library could not start, or could not open a window; the message says why.</summary>
internal sealed class WindowNotOpenedException(string message) : Exception(message);

/// <summary>
/// The program's own connection to the X server, through the X client library: made to see that
/// the server answers before the window library is asked for a window, and kept open until the
/// window is open. An X server resets itself when its last client leaves (a virtual one, with no
/// desktop connected, has no other client): a check that closed its connection just before the
/// window library opened its own would send the server into that reset, and on a busy machine
/// the library's connection would land in it.
/// </summary>
internal static class XServer
{
    [System.Runtime.InteropServices.DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static extern IntPtr XOpenDisplay([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static extern int XCloseDisplay(IntPtr display);

    [System.Runtime.InteropServices.DllImport("libX11.so.6", EntryPoint = "XDefaultScreen")]
    private static extern int XDefaultScreen(IntPtr display);

    [System.Runtime.InteropServices.DllImport("libX11.so.6", EntryPoint = "XDisplayWidth")]
    private static extern int XDisplayWidth(IntPtr display, int screen);

    [System.Runtime.InteropServices.DllImport("libX11.so.6", EntryPoint = "XDisplayHeight")]
    private static extern int XDisplayHeight(IntPtr display, int screen);

    private static readonly Lock gate = new();
    private static IntPtr held;
    private static string heldName = "";

    /// <summary>Whether a connection made by <see cref="TryOpen"/> is still open.</summary>
    public static bool Holding
    {
        get { lock (gate) return held != IntPtr.Zero; }
    }

    /// <summary>The size in pixels of the default screen of <paramref name="display"/>, or null when it cannot be asked (not X, no library).</summary>
    public static (int Width, int Height)? ScreenSize(string display)
    {
        if (!OperatingSystem.IsLinux() || display.Length == 0) return null;
        try
        {
            lock (gate)
            {
                if (held != IntPtr.Zero && heldName == display) return Size(held);
                // Not held: asked once and closed (nothing else of ours is about to connect).
                var connection = XOpenDisplay(display);
                if (connection == IntPtr.Zero) return null;
                try { return Size(connection); }
                finally { _ = XCloseDisplay(connection); }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private static (int, int) Size(IntPtr connection)
    {
        int screen = XDefaultScreen(connection);
        return (XDisplayWidth(connection, screen), XDisplayHeight(connection, screen));
    }

    /// <summary>How long a local X server that is still starting (its lock file made, its socket not yet listening) is waited for.</summary>
    public static readonly TimeSpan StartingServerWait = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Whether the X server named <paramref name="display"/> accepts a connection; <paramref name="why"/> says why not.
    /// The connection is kept open (see <see cref="Release"/>). A local server whose lock file
    /// exists is starting up (a virtual X server launched just before the game) or resetting:
    /// it is given a few seconds to answer.
    /// </summary>
    public static bool TryOpen(string display, out string why)
    {
        why = "";
        try
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (true)
            {
                var connection = XOpenDisplay(display);
                if (connection != IntPtr.Zero)
                {
                    lock (gate)
                    {
                        if (held != IntPtr.Zero) _ = XCloseDisplay(held);
                        (held, heldName) = (connection, display);
                    }
                    return true;
                }
                if (!Starting(display) || waited.Elapsed >= StartingServerWait) break;
                Thread.Sleep(50);
            }
            why = "no X server answers there, or it refused the connection";
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = "the X client library libX11.so.6 is not installed";
            return false;
        }
    }

    /// <summary>Closes the connection <see cref="TryOpen"/> kept: called once the window is open, and its own connection keeps the server up.</summary>
    public static void Release()
    {
        lock (gate)
        {
            if (held == IntPtr.Zero) return;
            _ = XCloseDisplay(held); // whether it closes cleanly changes nothing
            (held, heldName) = (IntPtr.Zero, "");
        }
    }

    /// <summary>Whether <paramref name="display"/> names a local server whose lock file is there: one that is starting (or has just died).</summary>
    private static bool Starting(string display) =>
        LocalNumber(display) is int n && File.Exists($"/tmp/.X{n}-lock");

    /// <summary>The display number of a local display (":N", ":N.S", "unix:N"), or null for a remote or malformed one.</summary>
    internal static int? LocalNumber(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        string host = display[..colon];
        if (host.Length > 0 && host != "unix") return null;
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : null;
    }
}
