using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// The little burst where a heart icon disappears: its sparks (the sprites under it) fly outwards,
/// shrink and fade, then the burst hides itself until it plays again. Runs in game time, so it holds
/// while paused. The display keeps one ready for each heart, so a knock makes nothing new.
/// </summary>
public class HeartBurst : Behaviour
{
    /// <summary>Seconds from the burst to its end.</summary>
    public float Lifetime = 0.7f;
    /// <summary>How far the sparks fly, in display units.</summary>
    public float Reach = 60f;

    UiSprite[] sparks = [];
    Vector3[] directions = [];
    float startedAt;

    /// <summary>Finds the sparks; the display calls it as it is built, so the first knock looks up nothing.</summary>
    public void Prepare()
    {
        if (sparks.Length > 0) return;
        var found = new List<UiSprite>();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.GetComponent<UiSprite>() is { } sprite) found.Add(sprite);
        sparks = [.. found];
        directions = new Vector3[sparks.Length];
        for (int i = 0; i < sparks.Length; i++)
        {
            float a = MathF.Tau * i / sparks.Length;
            directions[i] = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        }
    }

    /// <summary>Shows the burst and plays it from its start (again, if it was still playing).</summary>
    public void Play()
    {
        Prepare();
        startedAt = Time.Now;
        Animate(0f);
        GameObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        float t = Lifetime > 0f ? (Time.Now - startedAt) / Lifetime : 1f;
        if (t >= 1f)
        {
            GameObject.SetActive(false);
            return;
        }
        Animate(t);
    }

    void Animate(float t)
    {
        // Fast out, slowing down: the sparks pop rather than drift.
        float travel = 1f - (1f - t) * (1f - t);
        float fade = 1f - t;
        for (int i = 0; i < sparks.Length; i++)
        {
            var spark = sparks[i];
            spark.Transform.LocalPosition = directions[i] * (Reach * travel);
            spark.Transform.LocalScale = new Vector3(0.4f + 0.6f * fade, 0.4f + 0.6f * fade, 1f);
            var c = spark.Color;
            spark.Color = new Color(c.R, c.G, c.B, fade);
        }
    }
}
