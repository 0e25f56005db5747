using System.Globalization;

namespace Kerbside.Desktop;

/// <summary>What the command line and the environment ask of this run.</summary>
public sealed class DesktopOptions
{
    public int Scene { get; set; }
    /// <summary>The command line picked the scene (a maintainer's run, not a player's).</summary>
    public bool SceneGiven { get; set; }
    /// <summary>Frames to run before quitting; 0 runs until the window is closed.</summary>
    public int Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? DataDir { get; set; }
    /// <summary>Folder of textures, sounds and level data; found next to the program when not given.</summary>
    public string? AssetsDir { get; set; }
    public string PackageId { get; set; } =
        Environment.GetEnvironmentVariable("KERBSIDE_PACKAGE_ID") is { Length: > 0 } id ? id : Kerbside.Engine.Platform.PlatformSettings.DefaultPackageIdentifier;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>The command line gave a window size (else the one remembered in the settings is used).</summary>
    public bool SizeGiven { get; set; }
    public bool Fullscreen { get; set; }
    public bool Headless { get; set; }
    /// <summary>Every level drives itself to its bay.</summary>
    public bool Autopilot { get; set; }
    /// <summary>The renderer's own test street instead of the game (scene 0 sunny, 1 rainy dusk).</summary>
    public bool TestStreet { get; set; }
    public bool PauseOnFocusLoss { get; set; }
    public bool NoVsync { get; set; }
    public bool Msaa { get; set; } = true;
    /// <summary>The keypad stands in for a pad (for trying the pad's menus without one).</summary>
    public bool VirtualPad { get; set; }
    /// <summary>Instead of a game scene, a town of this many lit boxes, timed.</summary>
    public int BenchBoxes { get; set; }
    /// <summary>Print frame figures per scene at exit (F3 shows them on screen in the window).</summary>
    public bool Stats { get; set; }
    public bool ShowHelp { get; set; }
    public bool ShowVersion { get; set; }
    /// <summary>Where the ad identifiers are read from (http:, https: or file:); the bundled file when not given.</summary>
    public string? AdIdsAddress { get; set; } = Environment.GetEnvironmentVariable("KERBSIDE_AD_IDS") is { Length: > 0 } a ? a : null;
    /// <summary>Share of advert loads that find an advert, 0 … 1.</summary>
    public double AdFill { get; set; } = 1.0;
    /// <summary>Seconds a make-believe advert takes to load.</summary>
    public double AdLatency { get; set; } = 0.6;
    public bool AdErrors { get; set; }
    /// <summary>Skip the advert consent question (it is asked at every launch otherwise).</summary>
    public bool NoConsentForm { get; set; }
    /// <summary>Minutes of loading every scene in turn, the memory printed after each lap; 0 plays normally.</summary>
    public double SoakMinutes { get; set; }
    /// <summary>Start in the level selection and open this scene from it, as its buttons do; 0 plays normally.</summary>
    public int FromSelection { get; set; }

    public const string Usage = """
        Usage: kerbside [options]

          --scene N               start in scene N of the build list (default 0)
          --frames N              run N frames, then quit
          --screenshot PATH       save the last frame as a PNG at PATH
          --data-dir DIR          keep the saved game and the log in DIR
                                  (default $KERBSIDE_DATA_DIR, else on Linux $XDG_DATA_HOME/kerbside
                                  or ~/.local/share/kerbside, on Windows %APPDATA%\Kerbside,
                                  on macOS ~/Library/Application Support/Kerbside; with --scene or
                                  --autopilot and neither given, a throw-away copy of that save)
          --assets DIR            read textures, sounds and levels from DIR
          --package-id ID         the store page's package (default $KERBSIDE_PACKAGE_ID,
                                  else com.kerbside.parking)
          --ad-ids ADDRESS        read the ad identifiers from ADDRESS (http:, https: or file:;
                                  default $KERBSIDE_AD_IDS, else the bundled assets/ads/ad-ids.txt)
          --ad-fill F             share of advert loads that find an advert, 0 to 1 (default 1)
          --ad-latency S          seconds an advert takes to load (default 0.6)
          --ad-errors             every advert load fails (to try the game without adverts)
          --no-consent-form       do not ask about advert consent (asked once otherwise)
          --test-street           the renderer's test street instead of the game
          --width W, --height H   window size in pixels (default: as last left, else 1280 x 720)
          --size WxH              both at once
          --fullscreen            start full screen (F11 or Alt+Enter toggles)
          --pause-on-focus-loss   pause the level while the window is in the background
                                  (on unless switched off in the settings)
          --no-vsync              draw as fast as possible instead of at 60 frames a second
          --no-msaa               anti-aliasing off whatever the settings say (faster on
                                  software OpenGL)
          --virtual-pad           the keypad stands in for a pad: 8 4 6 2 the d-pad,
                                  5 A, 0 B, + Start
          --headless              run the frames without a window (nothing drawn or heard)
          --autopilot             the levels drive themselves to their bays
          --bench-boxes N         draw a town of N lit boxes and report the frame time
          --stats                 print frame time, physics, draws and memory per scene at exit
                                  (F3 shows them on screen)
          --soak MINUTES          load every scene in turn for MINUTES and print the memory
                                  after each lap (tools/soak.sh runs it)
          --from-selection SCENE  start in the level selection and open scene SCENE from it
                                  a second later, as its buttons do (with --stats: the load time)
          --version               print the game's version
          --help                  show this text
        """;

    /// <summary>Reads the arguments; a wrong one gives an error text and no options.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--scene": o.Scene = Count(a, Value(), 0); o.SceneGiven = true; break;
                    case "--frames": o.Frames = Count(a, Value(), 1); break;
                    case "--screenshot": o.ScreenshotPath = NotEmpty(a, Value()); break;
                    case "--data-dir": o.DataDir = NotEmpty(a, Value()); break;
                    case "--assets": o.AssetsDir = NotEmpty(a, Value()); break;
                    case "--package-id": o.PackageId = NotEmpty(a, Value()); break;
                    case "--ad-ids": o.AdIdsAddress = NotEmpty(a, Value()); break;
                    case "--ad-fill": o.AdFill = Fraction(a, Value()); break;
                    case "--ad-latency": o.AdLatency = Seconds(a, Value()); break;
                    case "--ad-errors": o.AdErrors = true; break;
                    case "--no-consent-form": o.NoConsentForm = true; break;
                    case "--test-street": o.TestStreet = true; break;
                    case "--width": o.Width = Count(a, Value(), 64); o.SizeGiven = true; break;
                    case "--height": o.Height = Count(a, Value(), 64); o.SizeGiven = true; break;
                    case "--size": (o.Width, o.Height) = Size(a, Value()); o.SizeGiven = true; break;
                    case "--fullscreen": o.Fullscreen = true; break;
                    case "--pause-on-focus-loss": o.PauseOnFocusLoss = true; break;
                    case "--no-vsync": o.NoVsync = true; break;
                    case "--no-msaa": o.Msaa = false; break;
                    case "--virtual-pad": o.VirtualPad = true; break;
                    case "--headless": o.Headless = true; break;
                    case "--autopilot": o.Autopilot = true; break;
                    case "--bench-boxes": o.BenchBoxes = Count(a, Value(), 1); break;
                    case "--stats": o.Stats = true; break;
                    case "--soak": o.SoakMinutes = Minutes(a, Value()); break;
                    case "--from-selection": o.FromSelection = Count(a, Value(), 2); o.Scene = SelectionVisit.SelectionScene; o.SceneGiven = true; break;
                    case "--help" or "-h" or "-?": o.ShowHelp = true; break;
                    case "--version": o.ShowVersion = true; break;
                    default: throw new FormatException($"unknown option {a}");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        return o;
    }

    static int Count(string option, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < min || v > 1_000_000_000)
            throw new FormatException($"{option} wants a whole number of at least {min}, not '{text}'");
        return v;
    }

    static double Fraction(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v is >= 0 and <= 1
            ? v : throw new FormatException($"{option} wants a number from 0 to 1, not '{text}'");

    static double Seconds(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v is >= 0 and <= 60
            ? v : throw new FormatException($"{option} wants seconds from 0 to 60, not '{text}'");

    static double Minutes(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v is > 0 and <= 24 * 60
            ? v : throw new FormatException($"{option} wants minutes from 0 to 1440, not '{text}'");

    static string NotEmpty(string option, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new FormatException($"{option} needs a value") : text;

    static (int, int) Size(string option, string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length != 2) throw new FormatException($"{option} wants WIDTHxHEIGHT, not '{text}'");
        return (Count(option, parts[0], 64), Count(option, parts[1], 64));
    }

    /// <summary>The run names its own data folder, on the command line or in the environment.</summary>
    public bool DataDirGiven =>
        !string.IsNullOrWhiteSpace(DataDir) || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("KERBSIDE_DATA_DIR"));

    /// <summary>A run that tries something out (a scene picked, the autopilot) and must not touch the player's progress.</summary>
    public bool PlaysOnACopy => (SceneGiven || Autopilot) && !DataDirGiven;

    /// <summary>The data folder: the option, then the environment, then the user's data folder.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrWhiteSpace(DataDir)) return Path.GetFullPath(DataDir);
        var env = Environment.GetEnvironmentVariable("KERBSIDE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        return Kerbside.Engine.Storage.DataFolder.Resolve();
    }
}
