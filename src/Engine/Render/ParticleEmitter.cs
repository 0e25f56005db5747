using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Render;

/// <summary>Ready-made looks: falling rain streaks, drifting snow flakes, a one-off burst (the lost heart).</summary>
public enum ParticlePreset { Rain, Snow, Burst }

/// <summary>
/// Particles around its object. Rain and snow fall steadily out of a box above the object;
/// a burst throws a handful out of the object's position once. The particles are pure decoration:
/// the host moves and draws them, the game only says what it wants.
/// </summary>
public sealed class ParticleEmitter : Component
{
    bool live;
    ParticlePreset preset;
    int pendingBurst;

    public ParticleEmitter() => Preset = ParticlePreset.Rain;

    /// <summary>Setting a preset sets every look value below to that preset's own; change them after.</summary>
    public ParticlePreset Preset
    {
        get => preset;
        set
        {
            preset = value;
            switch (value)
            {
                case ParticlePreset.Rain:
                    Rate = 600f; Color = new Color(0.75f, 0.8f, 0.9f, 0.55f); Size = 0.05f; Length = 0.6f;
                    Lifetime = 1.2f; Speed = 14f; Spread = 0.3f; Gravity = 0f; Area = new Vector3(30f, 0f, 30f); Height = 15f;
                    BurstOnActivate = 0; Emitting = true;
                    break;
                case ParticlePreset.Snow:
                    Rate = 250f; Color = new Color(1f, 1f, 1f, 0.95f); Size = 0.16f; Length = 0f;
                    Lifetime = 7f; Speed = 1.6f; Spread = 0.8f; Gravity = 0f; Area = new Vector3(30f, 0f, 30f); Height = 10f;
                    BurstOnActivate = 0; Emitting = true;
                    break;
                case ParticlePreset.Burst:
                    Rate = 0f; Color = new Color(1f, 0.25f, 0.35f, 1f); Size = 0.25f; Length = 0f;
                    Lifetime = 0.9f; Speed = 4f; Spread = 1f; Gravity = 6f; Area = Vector3.Zero; Height = 0f;
                    BurstOnActivate = 24; Emitting = false;
                    break;
            }
        }
    }

    /// <summary>Particles a second while <see cref="Emitting"/>.</summary>
    public float Rate { get; set; }
    public Color Color { get; set; }
    /// <summary>Width of one particle in metres.</summary>
    public float Size { get; set; }
    /// <summary>Length of a streak along its motion (rain); 0 draws round flakes.</summary>
    public float Length { get; set; }
    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; }
    /// <summary>Starting speed in metres a second: downward for rain and snow, outward for a burst.</summary>
    public float Speed { get; set; }
    /// <summary>Sideways wander in 0 … 1 (snow drifts, a burst fans out).</summary>
    public float Spread { get; set; }
    /// <summary>Downward pull in metres a second squared.</summary>
    public float Gravity { get; set; }
    /// <summary>Width and depth (x, z) of the box rain and snow start in, centred over the object.</summary>
    public Vector3 Area { get; set; }
    /// <summary>How far above the object rain and snow start.</summary>
    public float Height { get; set; }
    /// <summary>Particles thrown out when the object appears (a copied burst template plays at once).</summary>
    public int BurstOnActivate { get; set; }
    public int MaxParticles { get; set; } = 4000;

    /// <summary>Keeps making particles at <see cref="Rate"/>; particles already out finish their life either way.</summary>
    public bool Emitting { get; set; }
    public bool Enabled { get; set; } = true;
    public bool IsVisible => live && Enabled;

    /// <summary>Throws <paramref name="count"/> particles out now.</summary>
    public void Burst(int count)
    {
        if (count > 0) pendingBurst += count;
    }

    /// <summary>The host takes the particles asked for since it last looked.</summary>
    public int TakePendingBurst()
    {
        int n = pendingBurst;
        pendingBurst = 0;
        return n;
    }

    protected internal override void OnActiveChanged(bool active)
    {
        live = active;
        var view = RenderView.Of(Runtime);
        if (active)
        {
            view.Add(this);
            if (BurstOnActivate > 0) Burst(BurstOnActivate);
        }
        else view.Remove(this);
    }

    protected internal override void OnRemoved()
    {
        live = false;
        RenderView.Of(Runtime).Remove(this);
    }
}
