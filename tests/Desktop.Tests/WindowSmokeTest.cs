using Kerbside.Desktop.TestScenes;
using Raylib_cs;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// Starts the real program in a virtual X server, lets the test street run, and reads back the
/// screenshot it saved: the picture must have content, and the magenta marker placed at +x must
/// sit right of the centre for the camera looking along +z.
/// </summary>
public sealed class WindowSmokeTest
{
    const int Width = 1280, Height = 720;

    [SkippableTheory]
    // Without and with anti-aliasing: with it the 3D view goes through its own smoothed frame.
    [InlineData(false)]
    [InlineData(true)]
    public async Task TestStreetDrawsWithTheMarkerOnTheRight(bool smooth)
    {
        var (picture, output, data) = await RunAndShoot(smooth, "--test-street", "--scene", "0", "--frames", "20");
        try
        {
            Assert.DoesNotContain("[warning] OpenGL", output, StringComparison.Ordinal);
            Assert.DoesNotContain("anti-aliased frame", output, StringComparison.Ordinal);
            // The window has depth, so the edge pass runs only where the edges were marked.
            Assert.DoesNotContain("the edge pass looks at every pixel", output, StringComparison.Ordinal);
            Assert.Equal((Width, Height), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours() > 200, $"the picture looks blank: {picture.DistinctColours()} colours");
            var (count, meanX) = picture.Marker();
            Assert.True(count > 1500, $"the magenta marker is not in the picture ({count} pixels)");
            Assert.True(meanX > Width * 0.55, $"the marker at +x should be right of centre, its middle is at x = {meanX:F0}");
            // Smoothed, the stair steps along the marker's top edge become blends of it and what is behind.
            double blended = picture.BlendedTopEdge();
            if (smooth) Assert.True(blended > 0.2, $"anti-aliasing is on but only {blended:P0} of the marker's top edge is blended");
            else Assert.True(blended < 0.05, $"anti-aliasing is off but {blended:P0} of the marker's top edge is blended");
            Assert.True(File.Exists(Path.Combine(data.FullName, "data", "kerbside.log")), "the log file was not written in the data folder");
        }
        finally
        {
            Remove(data);
        }
    }

    [SkippableTheory]
    // The main menu, the level selection and the first level, each drawn with its display.
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    // The slowest level to build, still building on the worker when the window is up.
    [InlineData(29)]
    public async Task GameScenesDrawInTheWindow(int scene)
    {
        var (picture, output, data) = await RunAndShoot(false, "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "60", "--no-consent-form");
        Remove(data);
        AssertDrawnWhole(picture, output, $"scene {scene}");
    }

    [SkippableFact]
    public async Task FlakesAndStreaksComeOutAtTheirSizeOnScreen()
    {
        var (picture, output, data) = await RunAndShoot(false, "--test-street", "--scene", "2", "--frames", "30");
        Remove(data);
        Assert.DoesNotContain("[warning]", output.Replace("[warning] No sound device", "", StringComparison.Ordinal), StringComparison.Ordinal);
        // Pixels a metre makes at the particles' distance, for the camera's 60 degrees top to bottom.
        float metre = Height * 0.5f / MathF.Tan(30f * MathF.PI / 180f) / DesktopTestScenes.StillParticleDistance;
        // The dot is at least half bright across this share of its width.
        const float halfBright = 0.675f;
        var flake = picture.Bright(Width / 8, Width / 2);
        var streak = picture.Bright(Width / 2, Width);
        Assert.Equal(Width / 2 - metre, flake.MiddleX, 1.0);
        Assert.Equal(Width / 2 + metre, streak.MiddleX, 1.0);
        Assert.Equal(halfBright * DesktopTestScenes.StillFlakeSize * metre, flake.Across, 3.0);
        Assert.Equal(halfBright * DesktopTestScenes.StillFlakeSize * metre, flake.Down, 3.0);
        Assert.Equal(halfBright * DesktopTestScenes.StillStreakSize * metre, streak.Across, 3.0);
        Assert.Equal(halfBright * DesktopTestScenes.StillStreakLength * metre, streak.Down, 4.0);
        // The flake across the left edge shows the half-bright chord of its dot at the edge.
        var edge = picture.Bright(0, Width / 8);
        float offPicture = DesktopTestScenes.StillFlakeSize * 0.2f * metre, reach = halfBright * DesktopTestScenes.StillFlakeSize * metre * 0.5f;
        Assert.Equal(2f * MathF.Sqrt(reach * reach - offPicture * offPicture), edge.Down, 3.0);
    }

    /// <summary>A picture with content, no error, both lighting programs and every texture there.</summary>
    static void AssertDrawnWhole(Picture picture, string output, string what)
    {
        Assert.True(picture.DistinctColours() > 200, $"{what} looks blank: {picture.DistinctColours()} colours");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        // Both lighting programs built: a level drawn all by the fallback would look the same and cost more.
        Assert.DoesNotContain("shader did not compile", output, StringComparison.Ordinal);
        // Every texture read and sent to the GPU (the first scene is built on a worker while the window opens).
        Assert.DoesNotContain("drawing a placeholder", output, StringComparison.Ordinal);
        // The OpenGL calls raylib does not wrap were found: the snow ground draws in one call.
        Assert.DoesNotContain("could not be reached", output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task ALevelReachedFromTheSelectionLetsTheSelectionsTexturesGo()
    {
        // The selection's town has lawns and facades the first level does not: they are freed, and
        // the level still draws every texture it names (a freed one asked for again loads again).
        var (picture, output, data) = await RunAndShoot(false, "--from-selection", "2", "--frames", "150", "--no-consent-form");
        Remove(data);
        Assert.Contains("textures no loaded scene names", output, StringComparison.Ordinal);
        AssertDrawnWhole(picture, output, "the level");
    }

    [SkippableFact]
    public async Task AWindowLargerThanTheMonitorOpensAtTheMonitorsSize()
    {
        var (picture, output, data) = await RunAndShoot(false, "--test-street", "--size", "99999x99999", "--frames", "5");
        Remove(data);
        Assert.Equal((Width, Height), (picture.Width, picture.Height));
        Assert.Contains($"does not fit the {Width}x{Height} monitor; using {Width}x{Height}", output, StringComparison.Ordinal);
    }

    /// <summary>Runs the program under xvfb-run with these options (anti-aliasing off unless smooth) and reads back its last frame; skips where no X server can start.</summary>
    static async Task<(Picture Picture, string Output, DirectoryInfo Work)> RunAndShoot(bool smooth, params string[] options)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the window smoke test runs under xvfb-run on Linux");
        Skip.If(ProgramRunner.FindOnPath("xvfb-run") == null,
            "xvfb-run is not installed, so no X server can be started (apt-get install -y xvfb xauth libgl1-mesa-dri); skipping the window smoke test");
        var work = Directory.CreateTempSubdirectory("kerbside-smoke-");
        string shot = Path.Combine(work.FullName, "shot.png");
        string[] args = ["-a", "-s", $"-screen 0 {Width}x{Height}x24", "dotnet", ProgramRunner.ProgramDll, .. options,
            "--screenshot", shot, "--data-dir", Path.Combine(work.FullName, "data"), .. (smooth ? Array.Empty<string>() : ["--no-msaa"])];
        var run = await ProgramRunner.RunAsync("xvfb-run", args, TimeSpan.FromMinutes(2), work.FullName);
        // Two xvfb-run -a started at once can pick the same display number, and one program then
        // finds its server gone: that says nothing about the game, so such a run is tried again.
        for (int again = 0; again < 2 && run.ExitCode != 0 && LostItsDisplay(run.Output); again++)
            run = await ProgramRunner.RunAsync("xvfb-run", args, TimeSpan.FromMinutes(2), work.FullName);
        if (run.ExitCode != 0 && run.Output.Contains("Xvfb failed to start", StringComparison.Ordinal))
        {
            Remove(work);
            throw new SkipException("xvfb-run is there but Xvfb could not start here; skipping the window smoke test");
        }
        Assert.True(run.ExitCode == 0, $"the program exited with {run.ExitCode}:\n{run.Output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{run.Output}");
        return (Picture.Load(shot), run.Output, work);
    }

    static bool LostItsDisplay(string output) =>
        output.Contains("Failed to open display", StringComparison.Ordinal) || output.Contains("could not be reached", StringComparison.Ordinal);

    static void Remove(DirectoryInfo work)
    {
        try { work.Delete(true); } catch (IOException) { }
    }

    /// <summary>The screenshot's pixels, read with raylib's image loader (no window needed).</summary>
    sealed class Picture
    {
        readonly Color[] pixels;

        Picture(int width, int height, Color[] pixels)
        {
            Width = width;
            Height = height;
            this.pixels = pixels;
        }

        public int Width { get; }
        public int Height { get; }

        public static unsafe Picture Load(string path)
        {
            var image = Raylib.LoadImage(path);
            Assert.True(image.Width > 0, $"{path} is not a readable picture");
            var colours = Raylib.LoadImageColors(image);
            var copy = new Color[image.Width * image.Height];
            for (int i = 0; i < copy.Length; i++) copy[i] = colours[i];
            Raylib.UnloadImageColors(colours);
            var picture = new Picture(image.Width, image.Height, copy);
            Raylib.UnloadImage(image);
            return picture;
        }

        public int DistinctColours()
        {
            var seen = new HashSet<int>();
            foreach (var c in pixels) seen.Add((c.R >> 2) << 12 | (c.G >> 2) << 6 | (c.B >> 2));
            return seen.Count;
        }

        /// <summary>
        /// The share of the marker's columns where its top edge is neither the marker's colour nor
        /// what is behind it, but in between.
        /// </summary>
        public double BlendedTopEdge()
        {
            int left = Width, right = -1;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    if (IsMarker(pixels[y * Width + x]))
                    {
                        left = Math.Min(left, x);
                        right = Math.Max(right, x);
                    }
            int columns = 0, blended = 0;
            for (int x = left + 4; x <= right - 4; x++)
            {
                int top = -1;
                for (int y = 3; y < Height - 3 && top < 0; y++)
                    if (IsMarker(pixels[y * Width + x])) top = y;
                if (top < 0) continue;
                columns++;
                float behind = Magenta(pixels[(top - 3) * Width + x]), inside = Magenta(pixels[(top + 3) * Width + x]);
                float span = inside - behind;
                if (span < 40) continue;
                bool Between(float m) => m > behind + 0.15f * span && m < behind + 0.85f * span;
                if (Between(Magenta(pixels[(top - 1) * Width + x])) || Between(Magenta(pixels[top * Width + x]))) blended++;
            }
            return columns > 0 ? (double)blended / columns : 0;
        }

        /// <summary>
        /// The half-bright pixels between columns <paramref name="from"/> and <paramref name="to"/>:
        /// the most of them in a row and in a column, and the middle of the columns they take.
        /// </summary>
        public (int Across, int Down, double MiddleX) Bright(int from, int to)
        {
            int across = 0, left = Width, right = -1;
            var down = new int[Width];
            for (int y = 0; y < Height; y++)
            {
                int row = 0;
                for (int x = from; x < to; x++)
                {
                    if (pixels[y * Width + x].R < 128) continue;
                    row++;
                    down[x]++;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
                across = Math.Max(across, row);
            }
            Assert.True(right >= 0, $"nothing bright between x = {from} and {to}");
            return (across, down.Max(), (left + right) * 0.5);
        }

        static float Magenta(Color c) => Math.Min(c.R, c.B) - c.G;

        static bool IsMarker(Color c) => c.R > 90 && c.B > 90 && c.G < c.R / 3 && Math.Abs(c.R - c.B) < 40;

        /// <summary>Pixels of the marker's hue (red and blue strong, green weak), and their mean x.</summary>
        public (int Count, double MeanX) Marker()
        {
            long sumX = 0;
            int count = 0;
            var want = DesktopTestScenes.MarkerColor;
            Assert.True(want.R == 1f && want.G == 0f && want.B == 1f, "the test looks for a magenta marker");
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    if (IsMarker(pixels[y * Width + x]))
                    {
                        sumX += x;
                        count++;
                    }
                }
            return (count, count > 0 ? (double)sumX / count : 0);
        }
    }
}
