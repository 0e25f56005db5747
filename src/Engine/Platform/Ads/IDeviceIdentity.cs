using System.Security.Cryptography;
using System.Text;

namespace Kerbside.Engine.Platform.Ads;

/// <summary>The device's unique identifier, as the advertising services are told it.</summary>
public interface IDeviceIdentity
{
    string UniqueIdentifier { get; }
}

/// <summary>
/// A stable identifier for this computer and user that reveals neither: a hash, never the
/// machine or user name itself.
/// </summary>
public sealed class HashedMachineIdentity : IDeviceIdentity
{
    public string UniqueIdentifier { get; } = Convert.ToHexStringLower(
        SHA256.HashData(Encoding.UTF8.GetBytes("kerbside|" + Environment.MachineName + "|" + Environment.UserName)))[..32];
}
