using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Desktop.TestScenes;

/// <summary>Turns its object slowly, so a still screenshot and a running window differ.</summary>
sealed class Spin : Behaviour
{
    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 40f * Time.DeltaTime, 0f));
}

/// <summary>Throws a burst from its emitter every second and a half.</summary>
sealed class BurstEvery : Behaviour
{
    protected override void OnStarted() =>
        ScheduleRepeating("burst", 0.2f, 1.5f, () => GetComponent<ParticleEmitter>()?.Burst(24));
}
