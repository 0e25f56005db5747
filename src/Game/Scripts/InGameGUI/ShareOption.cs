using Kerbside.Engine.Core;

namespace Kerbside.Game;

/// <summary>Hears the share composer's answers ("ShareOptions"); with no composer there is nothing to answer.</summary>
public class ShareOption : Behaviour
{
    public void shareFacebookCompleted(string message)
    {
    }

    public void facebookNotAvailable(string message)
    {
    }
}
