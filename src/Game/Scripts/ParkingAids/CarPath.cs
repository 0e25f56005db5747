using System.Numerics;

namespace Kerbside.Game;

/// <summary>
/// Where the car goes at its steering angle: the rear axle rolls round a circle whose centre lies
/// level with it, wheelbase / tan(steer) to the side, so every point of the car turns about that
/// centre. Points are (x across, z along) in the car's own frame.
/// </summary>
public static class CarPath
{
    /// <summary>Below this a steer angle's circle is wider than any street: the car goes straight.</summary>
    const float StraightTan = 1e-4f;
    /// <summary>Slower than this, the car counts as standing still.</summary>
    public const float StandingSpeed = 0.3f;

    /// <summary>
    /// Where <paramref name="point"/> of the car is once the car has rolled <paramref name="travel"/>
    /// metres (negative: backwards) with the front wheels at <paramref name="steerDegrees"/> (positive right).
    /// </summary>
    public static Vector2 After(Vector2 point, float travel, float steerDegrees, float wheelbase)
    {
        float tan = MathF.Tan(steerDegrees * (MathF.PI / 180f));
        if (MathF.Abs(tan) < StraightTan || wheelbase <= 0f) return new Vector2(point.X, point.Y + travel);
        float radius = wheelbase / tan;
        var centre = new Vector2(radius, -wheelbase * 0.5f);
        // Positive yaw turns +z toward +x.
        float yaw = travel * tan / wheelbase;
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        var d = point - centre;
        return centre + new Vector2(d.X * c + d.Y * s, -d.X * s + d.Y * c);
    }

    /// <summary>
    /// Which way the car is heading, +1 forward or −1 back: the pedal held (the gear) decides, then
    /// the way it rolls; standing still with no pedal keeps <paramref name="last"/>.
    /// </summary>
    public static int Heading(int pedalDirection, float forwardSpeed, int last)
    {
        if (pedalDirection != 0) return Math.Sign(pedalDirection);
        if (forwardSpeed > StandingSpeed) return 1;
        if (forwardSpeed < -StandingSpeed) return -1;
        return last >= 0 ? 1 : -1;
    }
}
