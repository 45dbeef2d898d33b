namespace FarmServer.Storage;

/// <summary>Opens the store the configuration names.</summary>
public static class FarmStores
{
    /// <param name="databasePath">the SQLite file (not used for PostgreSQL)</param>
    public static IFarmStore Open(FarmServerOptions options, string databasePath, TimeProvider clock) =>
        options.IsPostgres
            ? new PostgresFarmStore(options.Server.ConnectionString, options.Server.StoreWorkers, clock, options.Farm.ReplayWindowSeconds)
            : new SqliteFarmStore(databasePath, clock, options.Farm.ReplayWindowSeconds);
}
