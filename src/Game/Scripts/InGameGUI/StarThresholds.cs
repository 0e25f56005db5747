namespace Kerbside.Game;

/// <summary>
/// How fast each level must be parked for its stars, in the m.ss reading of the clock (1.20 is
/// 1 min 20 s): three stars up to t1, two up to t2, one up to t3.
/// </summary>
public static class StarThresholds
{
    // Scene index → (t1, t2, t3). Scenes below 2 use the first row, above 34 the last.
    static readonly (float T1, float T2, float T3)[] ByScene =
    [
        (0.05f, 0.08f, 0.11f), // 0
        (0.05f, 0.08f, 0.11f), // 1
        (0.05f, 0.08f, 0.11f), // 2
        (0.05f, 0.08f, 0.11f), // 3
        (0.10f, 0.13f, 0.16f), // 4
        (0.10f, 0.13f, 0.16f), // 5
        (0.11f, 0.15f, 0.19f), // 6
        (0.37f, 0.42f, 0.50f), // 7
        (0.24f, 0.30f, 0.35f), // 8
        (0.20f, 0.25f, 0.30f), // 9
        (0.18f, 0.24f, 0.30f), // 10
        (0.33f, 0.38f, 0.43f), // 11
        (0.45f, 0.50f, 0.55f), // 12
        (0.53f, 0.58f, 0.63f), // 13
        (0.29f, 0.34f, 0.39f), // 14
        (0.12f, 0.16f, 0.20f), // 15
        (0.19f, 0.24f, 0.28f), // 16
        (0.50f, 0.55f, 0.60f), // 17
        (0.45f, 0.50f, 0.55f), // 18
        (1.10f, 1.20f, 1.30f), // 19
        (0.45f, 0.56f, 0.60f), // 20
        (0.20f, 0.25f, 0.30f), // 21
        (0.20f, 0.25f, 0.30f), // 22
        (1.30f, 1.40f, 1.50f), // 23
        (1.20f, 1.30f, 1.40f), // 24
        (1.20f, 1.30f, 1.40f), // 25
        (1.20f, 1.30f, 1.40f), // 26
        (0.50f, 0.55f, 0.60f), // 27
        (2.00f, 2.10f, 2.20f), // 28
        (3.00f, 3.15f, 3.30f), // 29
        (1.20f, 1.30f, 1.40f), // 30
        (0.50f, 0.55f, 0.60f), // 31
        (2.20f, 2.30f, 2.40f), // 32
        (1.10f, 1.20f, 1.30f), // 33 and above
    ];

    public static (float T1, float T2, float T3) For(int scene) => ByScene[Math.Clamp(scene, 0, ByScene.Length - 1)];

    /// <summary>0 to 3 stars; a time equal to a threshold gets the better rating, and no time (0 or less) none.</summary>
    public static int Rate(int scene, float time)
    {
        var (t1, t2, t3) = For(scene);
        if (time <= 0f) return 0;
        if (time <= t1) return 3;
        if (time <= t2) return 2;
        if (time <= t3) return 1;
        return 0;
    }
}
