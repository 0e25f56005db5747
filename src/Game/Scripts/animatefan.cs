using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;

namespace Kerbside.Game;

// The scenes know this component by its lower-case name.
#pragma warning disable CS8981
/// <summary>Sets a fan turning when it starts.</summary>
public class animatefan : Behaviour
#pragma warning restore CS8981
{
    public const string ClipName = "Take 001";

    protected override void OnStarted()
    {
        var player = GetComponent<AnimationPlayer>();
        if (player == null)
        {
            Log.Warning($"{Name}: no animation to play");
            return;
        }
        player.Play(ClipName);
    }
}
