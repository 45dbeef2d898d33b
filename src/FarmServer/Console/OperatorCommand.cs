using System.Text;
using FarmServer.Storage;

namespace FarmServer.Console;

/// <summary>
/// "console add-operator NAME": creates an operator of the console in the configured store. The password comes
/// from the environment (<see cref="PasswordVariable"/>) or is typed at the terminal, twice and unseen, or read as
/// one line from standard input when that is not a terminal; never from the command line, where any user of the
/// machine could read it.
/// </summary>
public static class OperatorCommand
{
    public const string PasswordVariable = "CONSOLE_OPERATOR_PASSWORD";

    public const int Done = 0;
    public const int Usage = 64;
    public const int Refused = 65;
    public const int Taken = 66;

    /// <summary>True when the arguments start with the console's command words.</summary>
    public static bool Wanted(string[] args) => args.Length > 0 && args[0] == "console";

    /// <summary>The arguments after the command words, for the configuration (--server:database=... and the like).</summary>
    public static string[] Rest(string[] args) => args.Skip(3).ToArray();

    /// <param name="password">the password source: the variable, the terminal or standard input</param>
    public static int Run(string[] args, FarmServerOptions options, Func<string?> password, TextWriter output, TextWriter error, TimeProvider clock)
    {
        if (args.Length < 3 || args[1] != "add-operator")
        {
            error.WriteLine("usage: console add-operator NAME [--key=value ...]   (password from " + PasswordVariable + " or the terminal)");
            return Usage;
        }
        string name = ConsoleOperators.Normal(args[2]);
        string? problem = ConsoleOperators.NameProblem(name);
        if (problem != null)
        {
            error.WriteLine("console add-operator: " + problem);
            return Refused;
        }
        string? typed = password();
        if (typed == null)
        {
            error.WriteLine("console add-operator: no password given");
            return Refused;
        }
        problem = ConsoleOperators.PasswordProblem(typed);
        if (problem != null)
        {
            error.WriteLine("console add-operator: " + problem);
            return Refused;
        }
        string hash = ConsoleOperators.HashPassword(typed);
        options.Validate();
        using var store = FarmStores.Open(options, options.Server.Database, clock);
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        bool added = store.InTransactionAsync(db =>
        {
            bool fresh = ConsoleOperators.Add(db, name, hash, now);
            if (fresh)
                ConsoleAudit.Write(db, "(command line)", now, "operator added", "operator " + name, "", "");
            return fresh;
        }).GetAwaiter().GetResult();
        if (!added)
        {
            error.WriteLine($"console add-operator: an operator named {name} exists already");
            return Taken;
        }
        output.WriteLine($"operator {name} added; sign in at /console/");
        return Done;
    }

    /// <summary>The password from the environment, else typed at the terminal (twice, not shown), else one line of standard input.</summary>
    public static string? ReadPassword()
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(PasswordVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
            return fromEnvironment;
        if (System.Console.IsInputRedirected)
            return System.Console.In.ReadLine();
        string first = Unseen("password: ");
        string again = Unseen("again: ");
        if (first != again)
        {
            System.Console.Error.WriteLine("console add-operator: the two passwords differ");
            return null;
        }
        return first;
    }

    static string Unseen(string prompt)
    {
        System.Console.Error.Write(prompt);
        var typed = new StringBuilder();
        while (true)
        {
            var key = System.Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter)
                break;
            if (key.Key == ConsoleKey.Backspace)
            {
                if (typed.Length > 0)
                    typed.Length--;
            }
            else if (!char.IsControl(key.KeyChar))
                typed.Append(key.KeyChar);
        }
        System.Console.Error.WriteLine();
        return typed.ToString();
    }
}
