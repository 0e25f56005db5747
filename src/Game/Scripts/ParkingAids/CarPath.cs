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
    public static Vector2 After(Vector2 point, float travel, float steerDegrees, float wheelbase) =>
        new Turn(steerDegrees, wheelbase).After(point, travel);

    /// <summary>The circle of one steering angle, worked out once for the many points of a path.</summary>
    public readonly struct Turn
    {
        readonly float tan, wheelbase;
        readonly Vector2 centre;

        public Turn(float steerDegrees, float wheelbase)
        {
            tan = MathF.Tan(steerDegrees * (MathF.PI / 180f));
            this.wheelbase = wheelbase;
            Straight = MathF.Abs(tan) < StraightTan || wheelbase <= 0f;
            centre = Straight ? default : new Vector2(wheelbase / tan, -wheelbase * 0.5f);
        }

        /// <summary>The circle is wider than any street: points move straight along the car.</summary>
        public bool Straight { get; }

        /// <summary>How the car has turned once it has rolled <paramref name="travel"/> metres.</summary>
        public Vector2 CosSin(float travel)
        {
            if (Straight) return Vector2.UnitX;
            // Positive yaw turns +z toward +x.
            float yaw = travel * tan / wheelbase;
            return new Vector2(MathF.Cos(yaw), MathF.Sin(yaw));
        }

        /// <summary>Where <paramref name="point"/> is after the roll whose turn <see cref="CosSin"/> gave.</summary>
        public Vector2 After(Vector2 point, float travel, Vector2 cosSin)
        {
            if (Straight) return new Vector2(point.X, point.Y + travel);
            float c = cosSin.X, s = cosSin.Y;
            var d = point - centre;
            return centre + new Vector2(d.X * c + d.Y * s, -d.X * s + d.Y * c);
        }

        public Vector2 After(Vector2 point, float travel) => After(point, travel, CosSin(travel));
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
