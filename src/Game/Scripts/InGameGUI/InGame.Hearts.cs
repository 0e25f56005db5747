using Kerbside.Engine.Core;

namespace Kerbside.Game;

// The heart icons: drawn once at the start, redrawn after every knock.
public partial class InGame
{
    /// <summary>The heart count the icons last showed.</summary>
    int heartsDrawn;

    /// <summary>
    /// With five hearts every icon shows; with three the last two are gone before the first frame.
    /// The car's hearts are loaded by then: the car loads this display while it is being created, so
    /// the display is built after the level and everything in it starts after the car.
    /// </summary>
    void DrawStartHearts()
    {
        int hearts = HealthScript.Lifes;
        heartsDrawn = hearts;
        if (hearts > 4) ShowIconsFrom(0, true);
        else if (hearts == 3)
        {
            ShowIconsFrom(0, true);
            ShowIcon(3, false);
            ShowIcon(4, false);
        }
    }

    /// <summary>
    /// After a knock: the icon of the heart just lost bursts and goes, the hearts left show.
    /// With none left the quick-repair dialog opens; below zero nothing is drawn.
    /// </summary>
    void RedrawHearts()
    {
        int hearts = HealthScript.Lifes;
        // A repair redraws too: only a heart gone is heard going.
        bool lostOne = hearts < heartsDrawn;
        heartsDrawn = hearts;
        if (hearts < 0) return;
        if (lostOne) SoundGate.PlayOnce(HeartLostSound, Store);
        if (hearts >= 5)
        {
            ShowIconsFrom(0, true);
            return;
        }
        // The last two hearts burst turned like their own icon, the others like the display.
        var lost = Icon(hearts);
        Burst(hearts, lost, hearts <= 1 ? lost : GameObject);
        if (hearts == 0)
        {
            ShowIconsFrom(0, false);
            ShowQuickRepair();
            return;
        }
        for (int i = 0; i < lifes.Count; i++) ShowIcon(i, i < hearts || i > 4);
    }

    /// <summary>One burst ready for each heart icon, copied from the template as the display starts.</summary>
    HeartBurst?[] bursts = [];

    void MakeBursts()
    {
        if (LifeParticle == null || LifeParticle.IsDestroyed) return;
        bursts = new HeartBurst?[Math.Max(lifes.Count, 1)];
        for (int i = 0; i < bursts.Length; i++)
        {
            // The template is hidden, and so is every copy until a heart goes.
            var burst = Runtime.Instantiate(LifeParticle, GameObject).GetComponent<HeartBurst>();
            burst?.Prepare();
            bursts[i] = burst;
        }
    }

    void Burst(int index, GameObject? icon, GameObject? turnedLike)
    {
        if (icon == null || bursts.Length == 0) return;
        var burst = bursts[Math.Clamp(index, 0, bursts.Length - 1)];
        if (burst == null || burst.IsDestroyed) return;
        burst.Transform.Position = icon.Transform.Position;
        if (turnedLike != null) burst.Transform.Rotation = turnedLike.Transform.Rotation;
        burst.Play();
    }

    GameObject? Icon(int index) => index < lifes.Count ? lifes[index] : null;

    void ShowIcon(int index, bool visible) => Show(Icon(index), visible);

    void ShowIconsFrom(int first, bool visible)
    {
        for (int i = first; i < lifes.Count; i++) ShowIcon(i, visible);
    }
}
