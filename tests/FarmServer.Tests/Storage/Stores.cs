using System.Runtime.CompilerServices;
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

/// <summary>
/// A test that needs PostgreSQL; skipped where it is not installed, with the reason in its name (the test
/// console lists a skipped test by name only), which also says the store cases of <see cref="Stores.Both"/>
/// ran on SQLite alone.
/// </summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        if (PostgresCluster.Available)
            return;
        Skip = "PostgreSQL is not installed (apt-get install postgresql): the store cases ran on SQLite only";
        DisplayName = $"{ClassOf(file)}.{test} ({Skip})";
    }

    /// <summary>The test class of a source file: named after the file, its namespace after the folders.</summary>
    static string ClassOf(string file)
    {
        var parts = file.Split('/', '\\');
        int project = Array.LastIndexOf(parts, "FarmServer.Tests");
        return string.Join('.', parts.Skip(project).Take(parts.Length - project - 1).Append(Path.GetFileNameWithoutExtension(file)));
    }
}
