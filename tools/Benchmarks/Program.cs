using System.Globalization;
using BenchmarkDotNet.Running;
using Kerbside.Benchmarks;
using Kerbside.Engine.Core;
using Kerbside.Game.Scenes.TestScenes;

// dotnet run -c Release --project tools/Benchmarks -- car      the car's driving figures
// dotnet run -c Release --project tools/Benchmarks -- step     median physics step (quick stopwatch run)
// dotnet run -c Release --project tools/Benchmarks -- bench    the same under BenchmarkDotNet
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
        Console.WriteLine(string.Create(c, $"turning circle       {r.TurningCircle:F2} m at {r.TurningSpeedKmh:F1} km/h (full lock from rest)"));
        Console.WriteLine(string.Create(c, $"least upright        {r.LeastUprightInFullLockTurn:F3} (up.y, full lock at top speed)"));
        break;
    case "trace":
        Trace.Drive();
        break;
    case "sweep":
        Sweep.Run();
        break;
    case "step":
        PhysicsStepTiming.Report();
        break;
    case "bench":
        BenchmarkRunner.Run<PhysicsStepBenchmark>(args: args[1..]);
        break;
    default:
        Console.Error.WriteLine("modes: car | step | bench");
        return 1;
}
return 0;

namespace Kerbside.Benchmarks
{
    static class Trace
    {
        public static void Drive()
        {
            var host = CarTrials.Start(CarSetup.CityCar());
            var car = CarTrials.Car(host);
            var drive = car.GetComponent<Kerbside.Game.CarControlScript>()!;
            Kerbside.Game.CarControlScript.OnForwardClick = true;
            for (int i = 0; i <= 30 * 60; i++)
            {
                if (i % 30 == 0)
                    Console.WriteLine($"t={i / 60f:F1} v={CarTrials.Speed(car) * 3.6f:F1}km/h gear={drive.VehilcleCurrentGear} rpm={drive.FrontLeftWheel!.Rpm:F0} T={drive.FrontLeftWheel.MotorTorque:F1} y={car.Transform.Position.Y:F3} slip={(drive.FrontLeftWheel.GetGroundHit(out var h) ? h.ForwardSlip : 0):F3} fz={h.Force:F0}");
                host.Frame();
            }
            CarTrials.ReleasePedals();
        }
    }
}

namespace Kerbside.Benchmarks
{
    static class Sweep
    {
        public static void Run()
        {
            float[][] gearSets = [[5f, 3f, 2.2f], [5f, 3f, 2.3f], [5f, 3.2f, 2.3f]];
            foreach (var mass in new[] { 145f, 150f, 155f })
                foreach (var drag in new[] { 0.42f, 0.45f })
                    foreach (var gears in gearSets)
                    {
                        var s = CarSetup.CityCar();
                        s.Mass = mass; s.Drag = drag; s.GearRatios = gears;
                        var r = CarTrials.Run(s);
                        Console.WriteLine($"m={mass} c={drag} g=[{string.Join(",", gears)}]: 0-30 {r.SecondsTo30:F2}s top {r.TopSpeedKmh:F1} brake {r.BrakingDistanceFrom30:F2}m circle {r.TurningCircle:F1}m@{r.TurningSpeedKmh:F0} up {r.LeastUprightInFullLockTurn:F3}");
                    }
        }
    }
}
