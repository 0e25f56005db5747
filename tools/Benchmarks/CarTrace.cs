/*
 * Holds the forward pedal of a headless city car for about 20 seconds and prints its speed, gear
 * and front-left wheel figures as it goes.
 */
using System.Globalization;
using Kerbside.Engine.Physics;
using Kerbside.Game;
using Kerbside.Game.Scenes.TestScenes;

namespace Kerbside.Benchmarks;

/// <summary>For tuning: the test car from rest on the forward pedal, twice a second.</summary>
static class CarTrace
{
    public static void Drive()
    {
        var host = CarTrials.Start(CarSetup.CityCar());
        var car = CarTrials.Car(host);
        var drive = car.GetComponent<CarControlScript>()!;
        var wheel = drive.FrontLeftWheel!;
        CarControlScript.OnForwardClick = true;
        for (int i = 0; i <= 20 * 60; i++)
        {
            // Sampling comes before the frame, so the first line shows the car at rest; the
            // inclusive bound gives 41 lines, t 0.0 to 20.0.
            if (i % 30 == 0)
            {
                wheel.GetGroundHit(out WheelHit hit);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"t {i / 60f,4:F1} s  {CarTrials.Speed(car) * 3.6f,5:F1} km/h  gear {drive.VehilcleCurrentGear}  rpm {wheel.Rpm,4:F0}  torque {wheel.MotorTorque,5:F1}  slip {hit.ForwardSlip:F3}  load {hit.Force:F0} N"));
            }
            host.Frame();
        }
        // The pedal flag is static and would stay set for whatever runs next.
        CarTrials.ReleasePedals();
    }
}
