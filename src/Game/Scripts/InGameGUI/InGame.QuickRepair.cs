using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game;

// The quick-repair dialog: the car stands frozen for five seconds while the player may spend a
// quick repair; otherwise the level starts over.
public partial class InGame
{
    const string Countdown = nameof(HideQuickRepair);
    static readonly string[] CountdownTexts = ["", "1", "2", "3", "4", "5"];

    /// <summary>Snow scenes put the car back at a restart pose instead of refilling the hearts.</summary>
    internal static bool IsSnowScene(int scene) => scene is >= 25 and <= 29;

    /// <summary>Freezes the car and opens the dialog with its countdown.</summary>
    public void ShowQuickRepair()
    {
        FreezeCar();
        SetTouchable(PauseButton, false);
        Show(Controls, false);
        Show(QuickRepairObject, true);
        ShowQuickRepairCount();
        StartRoutine(HideQuickRepair(), Countdown);
    }

    void ShowQuickRepairCount()
    {
        if (QuickRepairLabel != null) QuickRepairLabel.Text = "x " + Keys.Decimal(SavedRange.QuickRepairs(Store));
    }

    /// <summary>Counts 5 to 1 in game time, a tick at each number, then loads the level again.</summary>
    IEnumerator<Wait> HideQuickRepair()
    {
        for (int n = 5; n >= 1; n--)
        {
            if (DeathTimer != null) DeathTimer.Text = CountdownTexts[n];
            SoundGate.PlayOnce(TickSound, Store);
            yield return Wait.Seconds(1f);
        }
        if (DeathTimer != null) DeathTimer.Text = "";
        Show(QuickRepairObject, false);
        Runtime.Scenes.Load(SceneIndex);
    }

    /// <summary>Spends one quick repair: the car goes again with its hearts (or its restart pose) and a fresh clock.</summary>
    public void QuickRepair()
    {
        var store = Store;
        int stock = SavedRange.QuickRepairs(store);
        if (stock <= 0) return;
        StopRoutines(Countdown);
        SetTouchable(PauseButton, true);
        ReleaseCar();
        store.SetInt(Keys.QuickRepair, stock - 1);
        Show(Controls, true);
        RunOnce = true;
        Show(QuickRepairObject, false);
        ScoreCounter.resetTime();
        ScoreCounter.seconds = 0f;
        ScoreCounter.minutes = 0;
        EnableControls = true;
        if (!IsSnowScene(SceneIndex)) HealthScript.Lifes = store.GetInt(Keys.PlayerHearts, 0) >= 4 ? 5 : 3;
        else HealthScript.QuickRepairCar = true;
        Schedule(nameof(Repair), 0.5f, Repair);
    }

    /// <summary>Ends the half second in which the steering wheel springs back after a repair.</summary>
    void Repair() => EnableControls = false;

    // The car's body: held still while the dialog is up, let go by a repair.

    void FreezeCar() => SetCarConstraints(RigidBodyConstraints.FreezeAll);

    void ReleaseCar() => SetCarConstraints(RigidBodyConstraints.None);

    void SetCarConstraints(RigidBodyConstraints constraints)
    {
        var body = Runtime.Find("Player")?.GetComponent<RigidBody>();
        if (body != null) body.Constraints = constraints;
        else Log.Warning("InGame: no \"Player\" with a rigid body to hold or let go");
    }
}
