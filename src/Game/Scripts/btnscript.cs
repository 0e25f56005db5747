using Kerbside.Engine.Core;

namespace Kerbside.Game;

/// <summary>
/// Closes the store panel and nothing more: the menu buttons behind it stay as they are, so the
/// menu's own close (<see cref="GUIManager.OnStoreCancle"/>) must run too to give them back their touch.
/// </summary>
// The scenes know the close button's script by this name.
#pragma warning disable CS8981
public class btnscript : Behaviour
#pragma warning restore CS8981
{
    public GameObject? StoreObject;

    public void OnStoreCancle() => StoreObject?.SetActive(false);
}
