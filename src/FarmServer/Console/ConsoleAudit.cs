using System.Data.Common;
using FarmServer.Storage;

namespace FarmServer.Console;

/// <summary>Every operator action, in the same transaction as the action: who, when, what, on what, from where.</summary>
public static class ConsoleAudit
{
    public sealed record Entry(long Id, string Operator, long At, string Action, string Subject, string Detail, string Address);

    public static void Write(DbConnection db, string operatorName, long now, string action, string subject, string? detail, string? address) =>
        db.Run("INSERT INTO console_audit(operator, at, action, subject, detail, address) VALUES (@o, @t, @a, @s, @d, @ip);",
            ("@o", operatorName), ("@t", now), ("@a", action), ("@s", subject), ("@d", detail ?? ""), ("@ip", address ?? ""));

    /// <summary>The newest entries, before the entry id given (0: from the newest).</summary>
    public static List<Entry> Recent(DbConnection db, long before, int count)
    {
        var list = new List<Entry>();
        using var reader = db.Command(
            "SELECT id, operator, at, action, subject, detail, address FROM console_audit WHERE @b = 0 OR id < @b ORDER BY id DESC LIMIT @n;",
            ("@b", before), ("@n", count)).ExecuteReader();
        while (reader.Read())
            list.Add(new Entry(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3), reader.GetString(4), reader.GetString(5), reader.GetString(6)));
        return list;
    }
}
