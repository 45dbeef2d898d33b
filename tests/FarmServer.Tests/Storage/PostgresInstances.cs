namespace FarmServer.Tests.Storage;

/// <summary>Server processes of the built server next to the tests, all on one PostgreSQL database, the rules that would slow a load's players off.</summary>
static class PostgresInstances
{
    public static List<ServerProcess> On(string database, int count)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "FarmServer.dll");
        return Enumerable.Range(0, count).Select(_ => new ServerProcess(dll, PostgresCluster.FreePort(), null,
            "--server:store=postgres", "--server:connectionString=" + database, "--server:storeWorkers=4",
            "--rules:cheatAdBurstPerMinute=0", "--rules:verificationAdsPer10Minutes=0")).ToList();
    }
}
