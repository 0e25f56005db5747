namespace Kerbside.Game;

/// <summary>What the sensors' speaker does this frame.</summary>
public enum SensorSound
{
    /// <summary>Nothing near: no beeps, no tone.</summary>
    Silent,
    /// <summary>Between two beeps.</summary>
    Pause,
    /// <summary>Start one beep now.</summary>
    Beep,
    /// <summary>Almost touching: the steady tone.</summary>
    Tone,
}

/// <summary>
/// The beeping of the parking sensors: nothing beyond <see cref="Range"/>, then beeps that come
/// quicker as the gap closes, and a steady tone under <see cref="ToneGap"/>.
/// </summary>
public struct SensorBeeper
{
    /// <summary>Metres: the sensors start beeping this close.</summary>
    public const float Range = 1.5f;
    /// <summary>Metres: closer than this the beeps run together into one tone.</summary>
    public const float ToneGap = 0.3f;
    /// <summary>Seconds from one beep's start to the next, at the edge of the range and just outside the tone.</summary>
    public const float SlowestInterval = 0.7f;
    public const float FastestInterval = 0.13f;

    float sinceBeep;
    bool beeping;

    /// <summary>Seconds between beeps at <paramref name="gap"/> metres: infinite out of range, 0 for the steady tone.</summary>
    public static float Interval(float gap)
    {
        if (!(gap < Range)) return float.PositiveInfinity;
        if (gap < ToneGap) return 0f;
        float t = (gap - ToneGap) / (Range - ToneGap);
        return FastestInterval + t * (SlowestInterval - FastestInterval);
    }

    /// <summary>Moves on by <paramref name="dt"/> seconds at <paramref name="gap"/> metres and says what to play.</summary>
    public SensorSound Step(float gap, float dt)
    {
        float interval = Interval(gap);
        if (float.IsPositiveInfinity(interval))
        {
            beeping = false;
            return SensorSound.Silent;
        }
        if (interval == 0f)
        {
            // Leaving the tone, the first beep comes a full interval later.
            beeping = true;
            sinceBeep = 0f;
            return SensorSound.Tone;
        }
        if (!beeping)
        {
            // Something has just come into range: beep at once.
            beeping = true;
            sinceBeep = 0f;
            return SensorSound.Beep;
        }
        sinceBeep += dt;
        if (sinceBeep < interval) return SensorSound.Pause;
        sinceBeep = sinceBeep >= 2f * interval ? 0f : sinceBeep - interval;
        return SensorSound.Beep;
    }

    /// <summary>Forgets the running beat (the sensors were switched off or the car stood frozen).</summary>
    public void Reset()
    {
        beeping = false;
        sinceBeep = 0f;
    }
}
