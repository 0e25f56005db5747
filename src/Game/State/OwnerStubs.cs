using Kerbside.Engine.Core;

namespace Kerbside.Game;

// Owners of the shared level state until their behaviours are written under Scripts/.
public partial class CarControlScript : Behaviour { }
