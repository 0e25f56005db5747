using Kerbside.Engine.Core;

namespace Kerbside.Game;

// The class-wide fields through which the parts of a level talk to each other. One value per
// field for the whole run; a new scene does not reset them unless a component of it does.
// The behaviours themselves live under Scripts/; these partial declarations keep the shared
// state of a level in one place.

public partial class CarControlScript
{
    /// <summary>Forward pedal held.</summary>
    public static bool OnForwardClick = false;
    /// <summary>Brake pedal held.</summary>
    public static bool OnBreakClick = false;
    /// <summary>Reverse pedal held.</summary>
    public static bool OnBackwardClick = false;
}

public partial class Steering
{
    /// <summary>Steer angle the on-screen wheel asks for, degrees; positive steers right.</summary>
    public static float angle = 0f;
}

public partial class InGame
{
    /// <summary>The driving-control panel of the current level (pedals and wheel).</summary>
    public static GameObject? Controls = null;
    /// <summary>Asks the level controller to redraw the hearts next frame.</summary>
    public static bool RunOnce = false;
    /// <summary>While true the on-screen wheel springs back as if let go (after a quick repair).</summary>
    public static bool EnableControls = false;
}

public partial class HealthScript
{
    /// <summary>Hearts left in the current level; 20 before any car has started.</summary>
    public static int Lifes = 20;
    /// <summary>Asks the damage component to release the frozen car next frame.</summary>
    public static bool QuickRepairCar = false;
}

public partial class LoadNextLevel
{
    /// <summary>The bay has been reached; the level controller consumes it next frame.</summary>
    public static bool isLevelFinished = false;
    /// <summary>Completion time text of the last finished level, for instance 01.05.</summary>
    public static string? recentScore = null;
    /// <summary>The completion time read as a number.</summary>
    public static float currentScore = 0f;
}

public partial class ScoreCounter
{
    /// <summary>Unrounded elapsed time of the current minute.</summary>
    public static float highestScore = 0f;
    /// <summary>Game time at which the current minute of the level clock began.</summary>
    public static float startTime = 0f;
    /// <summary>Whole seconds of the clock within the current minute, 0 to 59.</summary>
    public static float seconds = 0f;
    /// <summary>Whole minutes of the clock.</summary>
    public static int minutes = 0;

    /// <summary>Starts the level clock again from now.</summary>
    public static void resetTime()
    {
        startTime = Runtime.Current.Time.Now;
        seconds = 0f;
        minutes = 0;
    }
}
