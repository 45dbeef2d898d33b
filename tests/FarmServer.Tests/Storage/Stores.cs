using Xunit;

namespace FarmServer.Tests.Storage;

/// <summary>The stores a test runs against: SQLite always, PostgreSQL when it is installed.</summary>
public static class Stores
{
    public static TheoryData<string> Both
    {
        get
        {
            var data = new TheoryData<string> { "sqlite" };
            if (PostgresCluster.Available)
                data.Add("postgres");
            return data;
        }
    }
}

/// <summary>A test that needs PostgreSQL; skipped where it is not installed.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!PostgresCluster.Available)
            Skip = "PostgreSQL is not installed (apt-get install postgresql)";
    }
}
