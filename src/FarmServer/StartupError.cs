using System.Net.Sockets;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Connections;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace FarmServer;

/// <summary>
/// Why the server alone could not start, as its operator reads it: one line naming the setting and what to do,
/// and an exit code of its own for each kind of misconfiguration, so a script can tell them apart.
/// </summary>
public sealed record StartupError(int ExitCode, string Line)
{
    /// <summary>A failure no setting explains (a fault of the server itself).</summary>
    public const int Unexpected = 1;
    /// <summary>An argument the server does not know.</summary>
    public const int Usage = 2;
    /// <summary>A setting's value is missing or not one the server takes (server:store=mysql, a port that is no number).</summary>
    public const int InvalidSetting = 3;
    /// <summary>Another program listens on the address already.</summary>
    public const int AddressInUse = 4;
    /// <summary>The address cannot be listened on (not this machine's, or a port below 1024 without the right).</summary>
    public const int AddressUnavailable = 5;
    /// <summary>Nothing answers at PostgreSQL's host and port.</summary>
    public const int PostgresUnreachable = 6;
    /// <summary>PostgreSQL answers but has no database of that name.</summary>
    public const int PostgresNoDatabase = 7;
    /// <summary>PostgreSQL refuses the user (unknown role, wrong password, not allowed from here).</summary>
    public const int PostgresLoginRefused = 8;
    /// <summary>The SQLite file cannot be created, opened or written, or is not a database.</summary>
    public const int DatabaseFile = 9;

    private const string Program = "farm server";

    /// <summary>The steps of start-up, each with its own ways to fail.</summary>
    public enum Step { Settings, Store, Listening }

    /// <summary>The error for an exception of start-up, by the step it came from and what caused it.</summary>
    /// <param name="options">the options read (null in the settings step)</param>
    /// <param name="address">where the server was to listen</param>
    public static StartupError From(Exception e, Step step, FarmServerOptions? options, string? address)
    {
        if (step == Step.Settings)
            return e is InvalidOperationException or FormatException
                ? new(InvalidSetting, $"{Program}: {BindingMessage(e.Message)}")
                : new(Unexpected, $"{Program}: the settings could not be read: {e.Message}");
        if (step == Step.Listening)
        {
            if (Find<AddressInUseException>(e) != null)
                return new(AddressInUse, $"{Program}: {address} is in use by another program (server:port, or --urls): stop it, or start this one on another port, e.g. --server:port=5090");
            if (Find<SocketException>(e) is { } socket)
                return new(AddressUnavailable, $"{Program}: cannot listen on {address} ({socket.Message}) (server:host and server:port, or --urls): use an address of this machine and a port from 1024 up");
            return new(Unexpected, $"{Program}: could not start listening on {address}: {e.Message}");
        }
        if (options == null)
            return new(Unexpected, $"{Program}: could not start: {e.Message}");
        if (options.IsPostgres)
            return FromPostgres(e, options.Server.ConnectionString);
        if (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            var file = Path.GetFullPath(options.Server.Database);
            var why = e is SqliteException sqlite ? SqliteReason(sqlite) : e.Message;
            return new(DatabaseFile, $"{Program}: the database file {file} cannot be used ({why}) (server:database): name a file in a folder this user may write, or move the broken one away");
        }
        return new(Unexpected, $"{Program}: could not start: {e.Message}");
    }

    /// <summary>The error of an argument the server does not take.</summary>
    public static StartupError UnknownArgument(string why) => new(Usage, $"{Program}: {why}; --help lists the settings");

    private static StartupError FromPostgres(Exception e, string connectionString)
    {
        var where = DescribePostgres(connectionString, out var database, out var user);
        if (where == null)
            return new(InvalidSetting, $"{Program}: server:connectionString cannot be read ({e.Message}); it looks like \"Host=127.0.0.1;Port=5432;Username=farm;Database=farm\"");
        if (Find<PostgresException>(e) is { } refused)
        {
            switch (refused.SqlState)
            {
                case PostgresErrorCodes.InvalidCatalogName:
                    return new(PostgresNoDatabase, $"{Program}: PostgreSQL at {where} has no database \"{database}\" (server:connectionString): create it (createdb {database}) or name one that exists");
                case PostgresErrorCodes.InvalidPassword:
                case PostgresErrorCodes.InvalidAuthorizationSpecification:
                    return new(PostgresLoginRefused, $"{Program}: PostgreSQL at {where} refuses user \"{user}\" ({refused.MessageText}) (server:connectionString): check Username and Password, and that the user may connect from here");
                case PostgresErrorCodes.CannotConnectNow:
                    return new(PostgresUnreachable, $"{Program}: PostgreSQL at {where} is starting or stopping (server:connectionString): start the server again once it is up");
                default:
                    return new(Unexpected, $"{Program}: PostgreSQL at {where} refused to set up the farm's tables ({refused.SqlState}: {refused.MessageText})");
            }
        }
        if (e is NpgsqlException or SocketException or TimeoutException)
            return new(PostgresUnreachable, $"{Program}: nothing answers as PostgreSQL at {where} (server:connectionString): start PostgreSQL, or correct Host and Port");
        if (e is ArgumentException)
            return new(InvalidSetting, $"{Program}: server:connectionString cannot be read ({e.Message})");
        return new(Unexpected, $"{Program}: could not start on PostgreSQL at {where}: {e.Message}");
    }

    /// <summary>Host, port and database of a connection string, never its password; null when it cannot be read.</summary>
    public static string? DescribePostgres(string connectionString, out string? database, out string? user)
    {
        database = user = null;
        try
        {
            var parts = new NpgsqlConnectionStringBuilder(connectionString);
            database = parts.Database ?? parts.Username;
            user = parts.Username ?? Environment.UserName;
            return $"{parts.Host}:{parts.Port}";
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static string SqliteReason(SqliteException e) => e.SqliteErrorCode switch
    {
        14 => "it cannot be opened or created",
        8 => "it is read-only",
        26 => "it is not a SQLite database",
        11 => "it is damaged",
        _ => e.Message,
    };

    // the binder says "Failed to convert configuration value 'abc' at 'Server:Port' to type 'System.Int32'."
    private static readonly Regex Conversion = new("value '(?<value>.*)' at '(?<key>[^']+)' to type '(?<type>[^']+)'", RegexOptions.CultureInvariant);

    private static string BindingMessage(string message)
    {
        var m = Conversion.Match(message);
        if (!m.Success) return message;
        var type = m.Groups["type"].Value switch
        {
            "System.Int32" or "System.Int64" => "a whole number",
            "System.Boolean" => "true or false",
            var other => "a " + other,
        };
        var key = string.Join(':', m.Groups["key"].Value.Split(':').Select(k => k.Length > 0 ? char.ToLowerInvariant(k[0]) + k[1..] : k));
        return $"{key} is \"{m.Groups["value"].Value}\", which is not {type}";
    }

    private static T? Find<T>(Exception e) where T : Exception
    {
        for (Exception? x = e; x != null; x = x.InnerException)
            if (x is T found) return found;
        return null;
    }
}
