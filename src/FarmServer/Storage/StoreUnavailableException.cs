namespace FarmServer.Storage;

/// <summary>The database could not be reached to run a unit, or to learn whether the commit it lost happened.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner) : Exception(message, inner);
