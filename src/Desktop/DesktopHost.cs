using System.Diagnostics;
using System.Numerics;
using Kerbside.Desktop.Ads;
using Kerbside.Desktop.Audio;
using Kerbside.Desktop.Input;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Platform.Ads;
using Kerbside.Engine.Render;
using Kerbside.Engine.Storage;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Kerbside.Desktop;

/// <summary>
/// The game in a window: feeds the input state, runs the frame, draws the view the frame leaves
/// behind, plays its sounds, and on the way out flushes the saved game.
/// </summary>
sealed class DesktopHost
{
    const string Title = "Kerbside";
    const int MinWidth = 640, MinHeight = 360;

    readonly DesktopOptions options;
    readonly Runtime runtime;
    readonly RenderView view;
    readonly string assetsRoot;
    readonly string dataDir;
    readonly FrameTimer timer;
    readonly FrameStats? stats;
    readonly StatsOverlay statsOverlay = new();
    readonly InputMapper input;
    readonly PlatformServices platform;
    readonly AdOverlayPainter adPainter = new();
    readonly AdOverlayBoard? adBoard;
    readonly WindowSettings window;
    readonly SmoothFrame smooth = new();
    readonly AdvertInputGate adGate = new();
    readonly Action letGoOfGame, reportHeldToGame;
    SceneRenderer? scene;
    OverlayRenderer? overlay;
    volatile bool quitAsked;
    bool shotTaken;
    readonly AutopilotReport? autopilot;

    public DesktopHost(DesktopOptions options, BuildList scenes, IKeyValueStore store, PlatformServices platform, string assetsRoot, string dataDir)
    {
        this.options = options;
        this.assetsRoot = assetsRoot;
        this.dataDir = dataDir;
        this.platform = platform;
        timer = new FrameTimer(options.Frames);
        input = new InputMapper { VirtualPad = options.VirtualPad };
        runtime = new Runtime(scenes) { RethrowBehaviourExceptions = false };
        letGoOfGame = () => input.LoseFocus(runtime.Input);
        reportHeldToGame = () => input.Update(runtime.Input, 0f);
        GameServices.Install(runtime, store, platform, assetsRoot, options);
        view = RenderView.Of(runtime);
        adBoard = runtime.GetService<AdOverlayBoard>();
        window = new WindowSettings(Kerbside.Game.GameSettings.Of(runtime), options, on => smooth.Wanted = on);
        runtime.Renderer = DrawView;
        if (options.Stats) stats = new FrameStats(runtime, options.BenchBoxes > 0 ? $"{options.BenchBoxes} lit boxes" : null);
        if (options.Autopilot) autopilot = new AutopilotReport(options.Scene, store.GetInt(Kerbside.Game.Keys.PlayerHearts, 0));
    }

    public Runtime Runtime => runtime;

    /// <summary>Ends the loop after the current frame (Ctrl+C, a quit button).</summary>
    public void RequestQuit() => quitAsked = true;

    public int Run()
    {
        bool bench = options.BenchBoxes > 0;
        var flags = ConfigFlags.ResizableWindow;
        if (window.StartVsync && !bench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The size the command line asks for, else the one the player left the window at.
        (options.Width, options.Height) = window.StartSize();
        // A large window opens small and hidden until the monitor's size is known.
        bool large = options.Width > OptionLimits.PlainWidth || options.Height > OptionLimits.PlainHeight;
        var place = window.StartPlace();
        smooth.Wanted = window.StartSmooth;
        // The first scene is built on a worker while the window opens and the drawing parts are
        // made: everything the window needs from the settings is read above, and nothing here
        // touches the game until the build is done.
        var firstScene = Task.Factory.StartNew(() => runtime.BuildFirstScene(options.Scene), TaskCreationOptions.LongRunning);
        try
        {
            return RunWindow(flags, large, place, firstScene);
        }
        finally
        {
            // However the window fared, the build is over before the game is saved and closed.
            if (!firstScene.IsCompleted) ((IAsyncResult)firstScene).AsyncWaitHandle.WaitOne();
        }
    }

    int RunWindow(ConfigFlags flags, bool large, (int X, int Y)? place, Task firstScene)
    {
        bool bench = options.BenchBoxes > 0;
        var noDisplay = DisplayCheck.WhyNoDisplay();
        if (noDisplay != null)
        {
            Log.Error($"The window could not be opened: {noDisplay}. Try --headless.");
            return 1;
        }
        Raylib.SetConfigFlags(large ? flags | ConfigFlags.HiddenWindow : flags);
        Raylib.InitWindow(large ? MinWidth : options.Width, large ? MinHeight : options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?). Try --headless.");
            return 1;
        }
        FitWindow(large);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Escape is the game's back key; only the window's close button ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply();
        // A touchpad tap can begin and end between two frames; count presses as they come.
        QuickClicks.Install();
        WindowSettings.PlaceWindow(place);

        // Everything that holds GPU or sound resources goes before the window does. Nothing here
        // touches the runtime before AwaitFirstScene: the worker is building in it.
        int drawCalls;
        using (var textures = new TextureCache(assetsRoot))
        using (var fonts = new FontSet(Path.Combine(assetsRoot, "fonts", "DejaVuSans.ttf")))
        using (var sceneRenderer = new SceneRenderer(textures))
        using (var audio = new AudioMirror(Path.Combine(assetsRoot, "sounds")))
        {
            scene = sceneRenderer;
            overlay = new OverlayRenderer(textures, fonts);
            try
            {
                AwaitFirstScene(firstScene);
                // Textures go to the GPU from this thread only: the scenes built on the worker get theirs now.
                var preload = new TexturePreload(runtime, textures);
                runtime.AddSystem(preload);
                foreach (var built in runtime.Scenes.Loaded) preload.OnSceneLoaded(built);
                Raylib.SetTargetFPS(window.StartVsync && !bench ? 60 : 0);
                if (options.Fullscreen) Kerbside.Game.GameSettings.Of(runtime).Set(Kerbside.Game.Setting.FullScreen, 1);
                // Once the first scene is built, so the start does not share a core with them.
                NativeCallStubs.PrepareInBackground();
                Loop(audio);
            }
            finally
            {
                scene = null;
                overlay = null;
                smooth.Dispose();
                drawCalls = sceneRenderer.DrawCalls;
            }
        }
        Raylib.CloseWindow();
        if (bench) timer.Report(options.BenchBoxes, options.Width, options.Height, drawCalls);
        if (stats != null)
            foreach (var line in stats.Lines()) Console.WriteLine(line);
        return 0;
    }

    /// <summary>No larger than the monitor it is on.</summary>
    void FitWindow(bool hidden)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var (w, h) = OptionLimits.FitMonitor(options.Width, options.Height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        (options.Width, options.Height) = (w, h);
        if (hidden || w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        if (hidden) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>
    /// While the first scene is being built: one plain picture through the same frame the game
    /// draws into (so its buffers are made by the time the scene is), then the window's events
    /// are answered until the build is done. A failed build fails here, as it would have in a frame.
    /// </summary>
    void AwaitFirstScene(Task build)
    {
        Raylib.BeginDrawing();
        smooth.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.ClearBackground(SceneRenderer.NoCameraColor);
        smooth.End(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
        while (!build.Wait(10)) Raylib.PollInputEvents();
        build.GetAwaiter().GetResult();
    }

    void Loop(AudioMirror audio)
    {
        bool wasFocused = Raylib.IsWindowFocused();
        long frame = 0;
        while (!quitAsked && !platform.Device.QuitRequested && !Raylib.WindowShouldClose())
        {
            window.Update(scene, input, options.BenchBoxes > 0);
            bool focused = Raylib.IsWindowFocused();
            if (wasFocused && !focused) input.LoseFocus(runtime.Input);
            wasFocused = focused;
            // The level pauses itself when the window goes to the background (if the player wants
            // that); the autopilot drives on, as on a virtual screen where no window has focus.
            runtime.Input.HasFocus = focused || frame == 0 || autopilot != null;

            float dt = Raylib.GetFrameTime();
            // The autopilot's drive and clock come out as headless at any frame rate.
            if (autopilot != null) dt = Kerbside.Game.Autopilot.AutopilotDriver.FrameDelta(dt, runtime.Time);
            frame++;
            bool last = options.Frames > 0 && frame >= options.Frames;
            if (last && options.ScreenshotPath != null) view.RequestScreenshot(options.ScreenshotPath);

            long start = Stopwatch.GetTimestamp();
            long busyStart = stats != null ? ThreadClock.Nanoseconds() : -1;
            input.ReadClicks();
            if (!AdvertTakesInput()) input.Update(runtime.Input, dt);
            Raylib.BeginDrawing();
            runtime.RunFrame(dt);
            Raylib.EndDrawing();
            audio.Update(runtime);
            HandleWindowKeys();
            autopilot?.PrintWhenFinished(runtime);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (options.BenchBoxes > 0) timer.Add(ms);
            if (stats != null && scene != null)
            {
                long busyEnd = busyStart >= 0 ? ThreadClock.Nanoseconds() : -1;
                stats.Add(ms, scene.DrawCalls, scene.Vertices, busyEnd >= 0 ? (busyEnd - busyStart) / 1e6 : -1);
            }
            if (last) return;
        }
        // Closed by the player: the picture asked for is the last one shown.
        if (options.ScreenshotPath != null && !shotTaken && Raylib.IsWindowReady())
        {
            view.RequestScreenshot(options.ScreenshotPath);
            Raylib.BeginDrawing();
            DrawView();
            Raylib.EndDrawing();
        }
    }

    /// <summary>Frame step 8: the view as the frame left it, then any screenshot asked for.</summary>
    void DrawView()
    {
        if (scene == null || overlay == null) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var snapshot = view.Capture();
        smooth.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        scene.Draw(view, snapshot, runtime.Time.FrameDelta, width, height);
        smooth.End(width, height);
        overlay.Draw(view.Overlays);
        if (adBoard != null)
        {
            adPainter.Paint(adBoard.Current, adBoard.Banners, width, height);
            overlay.Draw(adPainter.List);
        }
        if (stats != null) statsOverlay.Draw(stats);
        var shot = view.TakeScreenshotRequest();
        if (shot != null) SaveScreenshot(shot);
    }

    /// <summary>While an advert or the consent form is up, the mouse, keys and pad answer it and the game hears nothing.</summary>
    bool AdvertTakesInput()
    {
        var request = adBoard?.Current;
        var game = runtime.Input;
        if (adGate.TakesInput(request, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left), game, letGoOfGame, reportHeldToGame))
        {
            if (request == null || !request.IsOpen) return true;
            if (input.Clicked) adPainter.Click(request, Raylib.GetMousePosition());
            else if (Raylib.IsKeyPressed(KeyboardKey.Enter) || PadPressed(GamepadButton.RightFaceDown)) AdOverlayPainter.Key(request, accept: true);
            else if (Raylib.IsKeyPressed(KeyboardKey.Escape) || PadPressed(GamepadButton.RightFaceRight)) AdOverlayPainter.Key(request, accept: false);
            return true;
        }
        // Banners take their own clicks.
        if (input.Clicked && adPainter.ButtonAt(Raylib.GetMousePosition(), out var banner) == AdButton.ClickBanner)
        {
            banner?.Click();
        }
        return false;
    }

    /// <summary>A pad's south button answers an advert or the consent form as Enter does, east as Escape does.</summary>
    bool PadPressed(GamepadButton button) =>
        (Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, button))
        || (options.VirtualPad && Raylib.IsKeyPressed(button == GamepadButton.RightFaceDown ? KeyboardKey.Kp5 : KeyboardKey.Kp0));

    /// <summary>After the frame: the full-screen and screenshot actions, as the player bound them.</summary>
    void HandleWindowKeys()
    {
        var keys = runtime.Input;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (keys.GetActionDown(Engine.Input.GameAction.FullScreen) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            window.ToggleFullScreen();
        if (stats != null && Raylib.IsKeyPressed(StatsOverlay.Toggle)) statsOverlay.Shown = !statsOverlay.Shown;
        // A picture of the game for the player, in the data folder.
        if (keys.GetActionDown(Engine.Input.GameAction.Screenshot))
            view.RequestScreenshot("screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");
    }

    /// <summary>Saves the frame drawn so far. A relative name lands in the data folder.</summary>
    void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.IsPathRooted(path) ? path : Path.Combine(dataDir, path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
            {
                shotTaken = true;
                Log.Info($"Screenshot saved to {full}");
            }
            else Log.Warning($"Screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Screenshot could not be written to {path}: {e.Message}");
        }
    }
}

/// <summary>Frame times of a run, for the box benchmark: room for the frames asked for up front.</summary>
sealed class FrameTimer(int frames)
{
    const int WarmUp = 30;
    readonly List<double> times = new(Math.Max(frames, 4096));
    long allocatedAtWarmUp, allocatedAtEnd;

    public void Add(double ms)
    {
        times.Add(ms);
        // Read after every frame, so the report's own arrays do not count.
        allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        if (times.Count == WarmUp) allocatedAtWarmUp = allocatedAtEnd;
    }

    public void Report(int boxes, int width, int height, int drawCalls)
    {
        if (times.Count <= WarmUp)
        {
            Console.WriteLine($"bench: too few frames ({times.Count}) to time; run more with --frames");
            return;
        }
        var steady = times.GetRange(WarmUp, times.Count - WarmUp).ToArray();
        Array.Sort(steady);
        double mean = 0;
        foreach (var t in steady) mean += t;
        mean /= steady.Length;
        double median = steady[steady.Length / 2];
        double p95 = steady[(int)(steady.Length * 0.95)];
        double allocated = (double)(allocatedAtEnd - allocatedAtWarmUp) / steady.Length;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"bench: {boxes} lit boxes at {width}x{height}, {steady.Length} frames timed: mean {mean:F2} ms, median {median:F2} ms, 95th percentile {p95:F2} ms, {drawCalls} mesh draw calls, {allocated:F0} bytes allocated a frame"));
    }
}
