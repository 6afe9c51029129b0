using System.Diagnostics;
using System.Globalization;
using Bedside.Autoplay;
using Bedside.Desktop.Assets;
using Bedside.Desktop.Interface;
using Bedside.Desktop.Rendering;
using Bedside.Desktop.Session;
using Bedside.Engine;
using Bedside.Engine.UI;
using Raylib_cs;

namespace Bedside.Desktop;

/// <summary>
/// The desktop window: opens it, loads the generated assets, runs the frame loop for a view and
/// closes everything again. Also takes screenshots (F12, or at the end of a scripted run) and
/// measures frame times for the benchmark run.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>Portrait reference size of the window, 9:16 like the phones the game was made for.</summary>
    public const int ReferenceWidth = 540;
    public const int ReferenceHeight = 960;
    public const string Title = "Bedside";

    private const float ScriptedDelta = 1f / 60f;

    /// <summary>Set from a signal handler (SIGTERM, SIGINT): the frame loop ends after the frame in progress, as closing the window does.</summary>
    public static volatile bool QuitRequested;

    private readonly HostOptions options;
    private readonly string dataDir;
    private double startupMs;
    private bool opened;
    private double windowMs;
    private Stopwatch phases = new();
    private Task<SpriteAtlas>? atlasTask;
    private Task<(PreparedFace? Bold, PreparedFace? Regular)>? fontTask;
    private Task<SceneAssets>? sceneTask;

    public DesktopHost(HostOptions options, string dataDir)
    {
        this.options = options;
        this.dataDir = dataDir;
    }

    /// <summary>Opens the window (and runs the session's scene) until it closes or the scripted frames are done; returns the exit code.</summary>
    public int Run(EngineSession session, DisplayConnection? display = null)
    {
        var code = Open(display);
        return code != ExitCodes.Ok ? code : Run(session);
    }

    /// <summary>
    /// Opens the window, still hidden, and starts making the icons, glyphs, meshes and textures
    /// on the CPU; the session can be got ready meanwhile. Returns the exit code on failure.
    /// Follow with <see cref="Run(EngineSession)"/>, or <see cref="Close"/> to give up.
    /// </summary>
    public int Open(DisplayConnection? display)
    {
        // Icons, glyphs, meshes and textures are made on the CPU while the window and GL context start up.
        atlasTask = Task.Run(SpriteAtlas.Build);
        fontTask = Task.Run(FontSet.Prepare);
        sceneTask = Task.Run(SceneRenderer.Prepare);

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow;
        var msaa = options.Msaa ?? display?.HasDirectRendering ?? true;
        if (msaa)
            flags |= ConfigFlags.Msaa4xHint;
        Log.Info(msaa ? "host: multisampling on" : "host: multisampling off (software rendering, or asked for)");
        if (display is { HasDirectRendering: false })
            NativeGl.ShareCoresWithSoftwareRasteriser();
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var (width, height) = options.IsWindowed ? (options.WindowWidth, options.WindowHeight) : (ReferenceWidth, ReferenceHeight);
        phases = Stopwatch.StartNew();
        // The library saves a picture of its own on F12, under its own name, into the folder that is
        // current when the window opens; opening it from the data folder keeps that file out of
        // wherever the player started the game (where it would overwrite files of the same name),
        // and the frame loop throws it away.
        var startedIn = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(dataDir);
        try
        {
            Raylib.InitWindow(width, height, Title);
        }
        finally
        {
            Directory.SetCurrentDirectory(startedIn);
        }
        windowMs = phases.Elapsed.TotalMilliseconds;
        display?.Dispose();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: the window could not be opened");
            return ExitCodes.UsageError;
        }
        opened = true;
        return ExitCodes.Ok;
    }

    /// <summary>Closes a window <see cref="Open"/> opened, when no session is to run in it.</summary>
    public void Close()
    {
        if (!opened)
            return;
        opened = false;
        Raylib.CloseWindow();
    }

    /// <summary>Runs the session's scene in the window <see cref="Open"/> opened; returns the exit code.</summary>
    public int Run(EngineSession session)
    {
        if (!opened)
            throw new InvalidOperationException("the window is not open");
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply();
        Raylib.SetWindowMinSize(320, 320);
        var scripted = options.Frames > 0 || options.IsBench;
        // A scripted run or an asked-for size opens as asked; a player's window opens as it was left.
        var remembers = !options.IsWindowed && !scripted;
        if (!options.IsWindowed && !(remembers && RestorePlacement()))
            FitToMonitor();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (remembers && WindowPlacement.Load() is { Fullscreen: true })
            ToggleFullscreen();
        Raylib.SetTargetFPS(scripted ? 0 : 60);

        SpriteRegistry? sprites = null;
        FontSet? fonts = null;
        SoundBank? sounds = null;
        SceneRenderer? scene = null;
        AudioPlayer? audio = null;
        try
        {
            sprites = SpriteRegistry.Create(atlasTask!.GetAwaiter().GetResult());
            var spritesMs = phases.Elapsed.TotalMilliseconds;
            fonts = FontSet.Load(fontTask!.GetAwaiter().GetResult());
            var fontsMs = phases.Elapsed.TotalMilliseconds;
            sounds = SoundBank.Open();
            var audioMs = phases.Elapsed.TotalMilliseconds;
            var ui = new UiPainter(fonts);
            scene = new SceneRenderer(ui);
            scene.Load(sceneTask!.GetAwaiter().GetResult());
            var sceneMs = phases.Elapsed.TotalMilliseconds;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"host: window {windowMs:F0} ms, sprites {spritesMs - windowMs:F0} ms, fonts {fontsMs - spritesMs:F0} ms, audio {audioMs - fontsMs:F0} ms, renderer {sceneMs - audioMs:F0} ms"));
            Label.Measurer = new FontMeasurer(fonts);
            audio = new AudioPlayer(sounds);
            var frame = new Frame(session.World, new SceneDrawer(scene, sprites), new InterfaceDrawer(ui, sprites), audio, scene);
            session.Load();
            Log.Info($"host: scene \"{session.SceneName}\"");
            var code = Loop(frame, scripted);
            if (remembers)
                SavePlacement();
            return code;
        }
        finally
        {
            // Labels laid out after this point must not reach into unloaded fonts.
            Label.Measurer = null!;
            audio?.Dispose();
            scene?.Dispose();
            sounds?.Dispose();
            fonts?.Dispose();
            sprites?.Dispose();
            Close();
        }
    }

    private int Loop(Frame f, bool scripted)
    {
        var frames = 0;
        var target = options.IsBench ? options.BenchFrames : options.Frames;
        var bench = options.IsBench ? new FrameStats(target) : null;
        // The scripted player taps and buys as a player would, but stays in its hospital so a benchmark measures one ward.
        var tapper = options.Autoplay ? new AutoplayBot(f.World, 7, AutoplayProfile.Prompt with { BuysNextHospital = false }) : null;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var exitCode = 0;
        var world = f.World;
        var minimized = false;
        var sceneChanged = false;
        world.Scenes.ActiveSceneChanged += (_, _) => sceneChanged = true;
        // The game may end itself (its Quit button), after the frame that asked; so may a signal.
        while (!Raylib.WindowShouldClose() && !world.QuitRequested && !QuitRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            var delta = scripted && !options.IsBench ? ScriptedDelta : (float)Math.Min(now - last, 0.25);
            last = now;

            if (Raylib.IsKeyPressed(KeyboardKey.F11))
                ToggleFullscreen();
            // A minimised window is the game going to the background: behaviours hear of it and the store flushes.
            bool isMinimized = Raylib.IsWindowMinimized();
            if (isMinimized != minimized)
            {
                minimized = isMinimized;
                world.Pause(minimized);
            }
            world.Focus(Raylib.IsWindowFocused());

            var frameStart = clock.Elapsed.TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            Screen.Width = width;
            Screen.Height = height;
            EngineInput.Feed(world.Input, height, pointer: tapper is null);
            tapper?.Tick();
            world.Step(delta);
            // While a benchmark warms up, the ward plays ahead between drawn frames until it has filled
            // (its pools stop growing a few game minutes in), so the figures are of steady play.
            for (var extra = 0; bench is { FillsWard: true } && extra < FrameStats.FillStepsPerFrame; extra++)
            {
                tapper?.Tick();
                world.Step(ScriptedDelta);
            }
            // A scene loaded at the end of this step has not run a frame yet: its interface is still as
            // it was built (hidden panels shown, nothing placed). The window keeps the last picture
            // (the loading page, or nothing yet at start) until the scene has run its first frame.
            if (sceneChanged)
            {
                sceneChanged = false;
                continue;
            }
            world.PrepareRender();
            var stepMs = clock.Elapsed.TotalMilliseconds - frameStart;

            Raylib.BeginDrawing();
            var background = SceneDrawer.Background();
            Raylib.ClearBackground(background);
            // A soft fall of light over the backdrop: a touch brighter at the top, darker at the bottom.
            // The renderer lays it only where the scene leaves the backdrop bare.
            var top = Shade(background, 1.05f);
            var bottom = Shade(background, 0.93f);
            f.Renderer.SetBackdrop(top, bottom);
            f.Scene.Draw(world, width, height);
            if (!f.Scene.HasCamera)
                Raylib.DrawRectangleGradientV(0, 0, width, height, top, bottom);
            f.Interface.Draw(world, height);
            f.Audio.Sync(world);

            frames++;
            var finalFrame = bench?.IsComplete ?? (target > 0 && frames >= target);
            if (finalFrame && options.ScreenshotPath is not null && !SaveScreenshot(options.ScreenshotPath))
                exitCode = 1;
            if (Raylib.IsKeyPressed(KeyboardKey.F12))
            {
                var shot = Path.Combine(dataDir, string.Create(CultureInfo.InvariantCulture, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
                // The toast shows from the next frame, so it is not in the picture.
                Bedside.UI.Toast.TryShow(SaveScreenshot(shot) ? ScreenshotToast + Path.GetFileName(shot) : ScreenshotFailedToast);
            }
            if (bench is not null)
            {
                // Everything handed to GL so far is the main thread's share of the frame.
                Rlgl.DrawRenderBatchActive();
                bench.RecordWork(clock.Elapsed.TotalMilliseconds - frameStart, stepMs, GC.GetAllocatedBytesForCurrentThread() - allocated);
            }
            var screenshotKey = Raylib.IsKeyPressed(KeyboardKey.F12);
            Raylib.EndDrawing();
            if (screenshotKey)
                DiscardLibraryScreenshots();

            if (frames == 1)
            {
                // From the process's start, so the runtime's own start-up counts too.
                startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"host: first frame after {startupMs:F0} ms"));
            }
            bench?.RecordFrame(clock.Elapsed.TotalSeconds, Time.GameTime, f.Renderer.DrawCalls, f.Renderer.BakedDrawCalls, f.Renderer.Primitives, f.Interface.ItemCount);
            if (finalFrame)
                break;
        }
        bench?.Print(startupMs);
        return exitCode;
    }

    /// <summary>What one frame works with.</summary>
    private sealed record Frame(World World, SceneDrawer Scene, InterfaceDrawer Interface, AudioPlayer Audio, SceneRenderer Renderer);

    private static Color Shade(Color c, float k) =>
        new((byte)Math.Min(255, c.R * k), (byte)Math.Min(255, c.G * k), (byte)Math.Min(255, c.B * k), c.A);

    // The library's own F12 picture ("screenshot000.png", ...) duplicates ours; see where the window opens.
    private void DiscardLibraryScreenshots()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(dataDir, "screenshot???.png"))
                File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("host: could not remove the library's screenshot: " + e.Message);
        }
    }

    /// <summary>The toast after F12, before the file's name.</summary>
    public const string ScreenshotToast = "Saved ";

    public const string ScreenshotFailedToast = "The screenshot could not be saved";

    // The window's place before it went full screen, which is what a restart should restore.
    private WindowPlacement? windowedPlacement;

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            windowedPlacement = CurrentPlacement(false);
        Raylib.ToggleBorderlessWindowed();
    }

    private static WindowPlacement CurrentPlacement(bool fullscreen)
    {
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullscreen);
    }

    private void SavePlacement()
    {
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var placement = fullscreen && windowedPlacement is { } before ? before with { Fullscreen = true } : CurrentPlacement(fullscreen);
        placement.Save();
    }

    // The saved place, when a monitor still shows it; false leaves the window to the default.
    private static bool RestorePlacement()
    {
        if (WindowPlacement.Load() is not { } saved)
            return false;
        var monitors = new List<(int, int, int, int)>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        if (saved.FitTo(monitors) is not { } fitted)
        {
            Log.Info("host: the saved window place is on no monitor; opening at the default place");
            return false;
        }
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
        Raylib.SetWindowPosition(fitted.X, fitted.Y);
        return true;
    }

    /// <summary>Saves the frame drawn so far as a PNG at exactly <paramref name="path"/>.</summary>
    private static bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
                Log.Info($"screenshot saved: {full}");
            else
                Log.Error($"screenshot could not be written: {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot could not be written: {path}: {e.Message}");
            return false;
        }
    }

    // Portrait at 9:16, as tall as most of the monitor allows, centred.
    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
            return;
        var (w, h) = FitPortrait(mw, mh);
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + ((mw - w) / 2), (int)origin.Y + ((mh - h) / 2));
    }

    /// <summary>The portrait window size for a monitor: 85% of its height at 9:16, narrowed if the monitor is narrow.</summary>
    public static (int Width, int Height) FitPortrait(int monitorWidth, int monitorHeight)
    {
        var h = (int)(monitorHeight * 0.85f);
        var w = h * 9 / 16;
        if (w > monitorWidth * 0.9f)
        {
            w = (int)(monitorWidth * 0.9f);
            h = w * 16 / 9;
        }
        return (Math.Max(w, 180), Math.Max(h, 320));
    }

    /// <summary>
    /// Frame times of a benchmark run, printed as name: value lines. Nothing is recorded while the run
    /// warms up: at least two seconds of wall time and five minutes of play (played ahead of the drawn
    /// frames), and then until the medians of three blocks of
    /// frames in a row agree within a tenth (or a minute has passed), so that compiling shaders
    /// and code and filling caches stay out of the figures. Then <c>capacity</c> frames are recorded.
    /// </summary>
    private sealed class FrameStats(int capacity)
    {
        private const double MinWarmUpSeconds = 2.0;

        // Long enough for a ward to fill: its patients, nurses, payments and coins have made their
        // pools (a fully upgraded ward still grows them after a minute of play).
        private const float MinPlayedSeconds = 300f;
        private const double MaxWarmUpSeconds = 90.0;
        private const int WarmUpBlock = 60;
        private const double Stable = 0.1;

        private readonly List<double> frameMs = new(capacity);
        private readonly List<double> workMs = new(capacity);
        private readonly List<double> stepMs = new(capacity);
        private readonly List<long> allocations = new(capacity);
        private readonly List<double> block = new(WarmUpBlock);
        private readonly List<double> blockMedians = [];
        private long drawCalls;
        private long bakedCalls;
        private int primitives;
        private int uiItems;
        private double previous = -1;
        private double firstFrame = -1;
        private bool warm;
        private float played;
        private TimeSpan cpuAtWarm;
        private TimeSpan cpuAtEnd;

        /// <summary>Game steps run between two drawn frames while the ward fills.</summary>
        public const int FillStepsPerFrame = 20;

        /// <summary>All frames asked for have been recorded.</summary>
        public bool IsComplete => frameMs.Count >= capacity;

        /// <summary>Still warming up with less play behind it than the ward needs to fill.</summary>
        public bool FillsWard => !warm && played < MinPlayedSeconds;

        public void RecordWork(double ms, double step, long allocated)
        {
            if (!warm || IsComplete)
                return;
            workMs.Add(ms);
            stepMs.Add(step);
            allocations.Add(allocated);
        }

        public void RecordFrame(double now, float played, int calls, int baked, int submitted, int interfaceItems)
        {
            this.played = played;
            if (firstFrame < 0)
                firstFrame = now;
            if (previous >= 0)
            {
                var ms = (now - previous) * 1000;
                if (warm && !IsComplete)
                {
                    frameMs.Add(ms);
                    if (IsComplete)
                        cpuAtEnd = Process.GetCurrentProcess().TotalProcessorTime;
                    drawCalls += calls;
                    bakedCalls += baked;
                    uiItems = interfaceItems;
                    primitives = submitted;
                }
                else if (!warm)
                {
                    WarmUp(ms, now - firstFrame, played);
                    if (warm)
                        cpuAtWarm = Process.GetCurrentProcess().TotalProcessorTime;
                }
            }
            previous = now;
        }

        public void Print(double startupMs)
        {
            var n = Math.Max(1, frameMs.Count);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"frames: {frameMs.Count}"));
            Console.WriteLine(string.Create(inv, $"frame_ms_median: {Percentile(frameMs, 0.5):F2}"));
            Console.WriteLine(string.Create(inv, $"frame_ms_p99: {Percentile(frameMs, 0.99):F2}"));
            Console.WriteLine(string.Create(inv, $"draw_calls_per_frame: {drawCalls / (double)n:F0}"));
            Console.WriteLine(string.Create(inv, $"startup_ms: {startupMs:F0}"));
            Console.WriteLine(string.Create(inv, $"main_thread_ms_median: {Percentile(workMs, 0.5):F2}"));
            Console.WriteLine(string.Create(inv, $"engine_step_ms_median: {Percentile(stepMs, 0.5):F2}"));
            Console.WriteLine(string.Create(inv, $"interface_items_per_frame: {uiItems}"));
            Console.WriteLine(string.Create(inv, $"baked_draw_calls_per_frame: {bakedCalls / (double)n:F0}"));
            Console.WriteLine(string.Create(inv, $"primitives_per_frame: {primitives}"));
            Console.WriteLine(string.Create(inv, $"alloc_bytes_per_frame: {(allocations.Count == 0 ? 0 : allocations.Average()):F0}"));
            // Every thread's processor time, the rasteriser's included: steadier than wall time on a busy machine.
            Console.WriteLine(string.Create(inv, $"cpu_ms_per_frame: {(cpuAtEnd - cpuAtWarm).TotalMilliseconds / n:F2}"));
        }

        private void WarmUp(double ms, double elapsed, float played)
        {
            block.Add(ms);
            if (block.Count < WarmUpBlock)
                return;
            blockMedians.Add(Percentile(block, 0.5));
            block.Clear();
            if (elapsed >= MaxWarmUpSeconds)
            {
                warm = true;
                return;
            }
            if (elapsed < MinWarmUpSeconds || played < MinPlayedSeconds || blockMedians.Count < 3)
                return;
            var last = blockMedians.TakeLast(3).ToList();
            warm = last.Max() <= last.Min() * (1 + Stable);
        }

        private static double Percentile(List<double> values, double p)
        {
            if (values.Count == 0)
                return 0;
            var sorted = values.Order().ToList();
            return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
        }
    }
}
