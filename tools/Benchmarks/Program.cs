using System.Globalization;
using BenchmarkDotNet.Running;
using Kerbside.Benchmarks;
using Kerbside.Engine.Core;
using Kerbside.Game.Scenes.TestScenes;

// dotnet run -c Release --project tools/Benchmarks -- car      the car's driving figures
// dotnet run -c Release --project tools/Benchmarks -- trace    speed, gear and grip of a run from rest, twice a second
// dotnet run -c Release --project tools/Benchmarks -- step     median physics step (quick stopwatch run)
// dotnet run -c Release --project tools/Benchmarks -- bench    the same under BenchmarkDotNet
// dotnet run -c Release --project tools/Benchmarks -- levels [N...]  scenes 2, 19 and 29 (or N...) with the autopilot beside bare Jitter2
//                                                  levels --profile [N...]  the same, and where each frame's time goes
//                                                  levels --cold [N...]  without the untimed run of each level first
//                                                  levels --physics [N...]  the same with the physics cost broken down
//                                                  levels --repeat 3 [N...]  three timed runs a level, the one with the middle ratio shown
Log.SilenceConsole();
string mode = args.Length > 0 ? args[0] : "car";
switch (mode)
{
    case "car":
        var r = CarTrials.Run();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"0-30 km/h            {r.SecondsTo30:F2} s"));
        Console.WriteLine(string.Create(c, $"top speed            {r.TopSpeedKmh:F1} km/h"));
        Console.WriteLine(string.Create(c, $"braking from 30 km/h {r.BrakingDistanceFrom30:F2} m"));
        Console.WriteLine(string.Create(c, $"turning circle       {r.TurningCircle:F2} m at {r.TurningSpeedKmh:F1} km/h (full lock, creeping below 5 km/h)"));
        Console.WriteLine(string.Create(c, $"least upright        {r.LeastUprightInFullLockTurn:F3} (up.y, full lock at top speed)"));
        break;
    case "trace":
        CarTrace.Drive();
        break;
    case "step":
        PhysicsStepTiming.Report();
        break;
    case "bench":
        BenchmarkRunner.Run<PhysicsStepBenchmark>(args: args[1..]);
        break;
    case "levels":
        var scenes = new List<int>();
        var options = new LevelBenchmark.Options();
        for (int i = 1; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--profile") options = options with { Profile = true };
            else if (a == "--cold") options = options with { Cold = true };
            else if (a == "--physics") options = options with { PhysicsParts = true };
            else if (a == "--repeat" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int times) && times > 0)
            {
                options = options with { Repeat = times };
                i++;
            }
            else if (int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) scenes.Add(n);
            else Console.Error.WriteLine($"levels: '{a}' is not a scene number, --profile, --cold, --physics or --repeat N");
        }
        LevelBenchmark.Run(scenes.Count > 0 ? scenes : [2, 19, 29], options);
        break;
    default:
        Console.Error.WriteLine("modes: car | trace | step | bench | levels [scene...]");
        return 1;
}
return 0;
