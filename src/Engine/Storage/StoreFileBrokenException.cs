namespace Kerbside.Engine.Storage;

/// <summary>The store file exists but is not a store we can read: garbage, damaged or another program's.</summary>
internal sealed class StoreFileBrokenException(string reason) : Exception(reason);
