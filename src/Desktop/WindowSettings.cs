using Kerbside.Desktop.Input;
using Kerbside.Desktop.Rendering;
using Kerbside.Game;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// Keeps the window as the player's settings say: full screen or windowed, vsync, quality, the
/// stick's dead zone, anti-aliasing; and remembers the window's size and place as the player changes them.
/// Looked at once a frame; only a change of the settings or of the window does any work.
/// </summary>
sealed class WindowSettings(GameSettings settings, DesktopOptions options, Action<bool> smoothEdges)
{
    int seenVersion = -1;
    int lastX = int.MinValue, lastY, lastWidth, lastHeight;
    int sizeWidth = -1, sizeHeight = -1;
    readonly EdgeSmoothing edges = new(settings, options, smoothEdges);

    /// <summary>The size the window opens at: the command line's, else the one remembered.</summary>
    public (int Width, int Height) StartSize() =>
        options.SizeGiven ? (options.Width, options.Height) : (settings.Get(Setting.WindowWidth), settings.Get(Setting.WindowHeight));

    public bool StartFullScreen => options.Fullscreen || settings.IsOn(Setting.FullScreen);
    public bool StartVsync => !options.NoVsync && settings.IsOn(Setting.VSync);
    public bool StartSmooth => options.Msaa && settings.IsOn(Setting.Msaa);

    /// <summary>Where a remembered window goes back to, read before the window opens; none for a size the command line gave.</summary>
    public (int X, int Y)? StartPlace()
    {
        int x = settings.Get(Setting.WindowX), y = settings.Get(Setting.WindowY);
        return !options.SizeGiven && x >= 0 && y >= 0 ? (x, y) : null;
    }

    /// <summary>Puts a remembered window back where it was.</summary>
    public static void PlaceWindow((int X, int Y)? place)
    {
        if (place is { } p) Raylib.SetWindowPosition(p.X, p.Y);
    }

    /// <summary>F11 or Alt+Enter: the setting flips and the next look applies it.</summary>
    public void ToggleFullScreen() => settings.Set(Setting.FullScreen, IsFullScreen() ? 0 : 1);

    public void Update(SceneRenderer? scene, InputMapper input, bool benchmark)
    {
        if (settings.Version != seenVersion)
        {
            seenVersion = settings.Version;
            bool wantFull = settings.IsOn(Setting.FullScreen);
            if (wantFull != IsFullScreen()) Raylib.ToggleBorderlessWindowed();
            bool vsync = settings.IsOn(Setting.VSync) && !options.NoVsync && !benchmark;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(vsync ? 60 : 0);
            int quality = settings.Get(Setting.Quality);
            if (scene != null)
            {
                scene.DrawDistance = quality switch { 0 => 0.4f, 1 => 0.7f, _ => 1f };
                scene.DrawParticles = quality > 0;
            }
            input.StickDeadZone = settings.Get(Setting.StickDeadZone) / 100f;
            edges.Update();
            FollowSize(wantFull);
        }
        RememberWindow();
    }

    /// <summary>A size picked in the settings is taken at once (within the monitor); the size the window opened at is not a pick.</summary>
    void FollowSize(bool fullScreen)
    {
        // In full screen a pick waits: the window takes it when it leaves full screen.
        if (fullScreen) return;
        int w = settings.Get(Setting.WindowWidth), h = settings.Get(Setting.WindowHeight);
        bool first = sizeWidth < 0;
        bool picked = w != sizeWidth || h != sizeHeight;
        (sizeWidth, sizeHeight) = (w, h);
        if (first || !picked) return;
        int monitor = Raylib.GetCurrentMonitor();
        var (fw, fh) = OptionLimits.FitMonitor(w, h, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (fw != Raylib.GetScreenWidth() || fh != Raylib.GetScreenHeight()) Raylib.SetWindowSize(fw, fh);
    }

    static bool IsFullScreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    void RememberWindow()
    {
        if (IsFullScreen() || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        int x = (int)p.X, y = (int)p.Y, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (x == lastX && y == lastY && w == lastWidth && h == lastHeight) return;
        bool first = lastX == int.MinValue;
        (lastX, lastY, lastWidth, lastHeight) = (x, y, w, h);
        // The first look is where the window opened, not a choice of the player's.
        if (first) return;
        // What the player did to the window is not a pick to follow back.
        (sizeWidth, sizeHeight) = (w, h);
        settings.SetWindow(Math.Max(x, 0), Math.Max(y, 0), w, h);
    }
}
