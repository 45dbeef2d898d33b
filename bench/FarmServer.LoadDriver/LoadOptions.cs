/*
 * Turns the command line into the settings of one run. Parse reads the mode from the first word,
 * walks the remaining arguments, collects bare words as the positional numbers, fills in defaults
 * that depend on the mode, and last checks which options need each other. It returns either the
 * options with a null error or null with the first reason found, which Program prints before
 * exiting with 2. The setters are private, so a parsed result changes only through its Events
 * list.
 */
using System.Globalization;

/// <summary>The load driver's arguments; a malformed or unknown one is refused with a line saying which.</summary>
sealed class LoadOptions
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, so no line of text may
    /// start to the left of them.
    /// </summary>
    public const string Usage = """
        usage: FarmServer.LoadDriver [seconds=20] [players=64] [options]
               FarmServer.LoadDriver durability --server-dll PATH [seconds=40] [players=16] [--kills N] [--postgres CONNECTION]
               FarmServer.LoadDriver probe NAME --server-dll PATH [--cores C] [--postgres CONNECTION] [seconds=5]
               (from the sources: dotnet run -c Release --project bench/FarmServer.LoadDriver -- ...)

        Simulated players over loopback (guest login, configs, unlock, then water and harvest paid by ad reports),
        then the coin audit of the store. Without --server the embedded server runs in this process.

          --server URL[,URL...]   servers already running elsewhere, the players spread over them
          --db PATH               with --server: the servers' SQLite file, read for the audit
          --postgres CONNECTION   with --server: the shared PostgreSQL database's connection string, for the audit;
                                  durability: the server runs on that database instead of a SQLite file
          --floor                 the servers are the bare floor endpoint (FarmServer.Floor): no store to audit
          --warmup S              plays S seconds first, unmeasured, then prints "warmed up" and measures
          --rate R                all players together send R requests a second at most
          --server-dll PATH       durability: the built FarmServer.dll to start, kill with SIGKILL and restart
          --kills N               durability: how many times (3)
          --event S COMMAND       (again for more) runs the shell command S seconds into the measured run, such as a
                                  database restart; a reply without its database (1009) then counts as unknown, and
                                  the 5xx answers are counted apart for requests sent during each command and after
          probe NAME              one of the safety probes against a server process of its own: cash, badtext,
                                  password, avatar, boards, flood (--cores pins it, --postgres runs it on PostgreSQL)
          --help, -h              this text

        exit codes: 0 the audit (and the durability check) passed, 1 it failed, 2 an argument was refused
        """;

    /// <summary>The options that take a value, and those that stand alone.</summary>
    public static readonly string[] Valued = { "--server", "--db", "--postgres", "--server-dll", "--kills", "--warmup", "--rate", "--cores" };
    public static readonly string[] Flags = { "--floor", "--help", "-h" };

    public bool Help { get; private set; }
    public bool Durability { get; private set; }
    public bool Floor { get; private set; }
    /// <summary>
    /// Null without --server, in which case Program starts a server itself; each address ends in
    /// exactly one slash.
    /// </summary>
    public string[] Remotes { get; private set; }
    public string RemoteDb { get; private set; }
    public string Postgres { get; private set; }
    public string ServerDll { get; private set; }
    public int Kills { get; private set; } = 3;
    public int Warmup { get; private set; }
    /// <summary>
    /// Zero means no limit: Program creates a pacer only for a rate above zero.
    /// </summary>
    public double Rate { get; private set; }
    public int Seconds { get; private set; }
    public int Players { get; private set; }
    /// <summary>
    /// Kept in the order given; Program sorts them by time before running them.
    /// </summary>
    public List<(double At, string Command)> Events { get; } = new();

    /// <summary>The safety probe to run, or null for a load run.</summary>
    public string Probe { get; private set; }
    public string Cores { get; private set; }

    /// <summary>The options, or null with the reason in error.</summary>
    public static LoadOptions Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new LoadOptions();
        error = null;
        var positional = new List<string>();
        // A mode word counts only in first place. In "20 durability" it is a positional argument
        // and is refused as a malformed number of players.
        o.Durability = args.Count > 0 && args[0] == "durability";
        int first = o.Durability ? 1 : 0;
        if (args.Count > 0 && args[0] == "probe")
        {
            // Only the presence of a name is checked here, not whether such a probe exists. "probe
            // --help" is refused too, because the name may not start with a dash.
            if (args.Count < 2 || args[1].StartsWith('-'))
            {
                error = "probe needs the probe's name (cash, badtext, password, avatar, boards, flood)";
                return null;
            }
            o.Probe = args[1];
            first = 2;
        }
        for (int i = first; i < args.Count; i++)
        {
            string a = args[i];
            // Returns at once, so whatever follows is not checked, while a bad argument before it
            // has already been refused.
            if (a is "--help" or "-h")
            {
                o.Help = true;
                return o;
            }
            if (a == "--event")
            {
                // Needs two more arguments after the option. AllowDecimalPoint alone admits digits
                // and a point: "1.5" passes, while "-1", "1e3" and " 2" are refused.
                if (i + 2 >= args.Count || !double.TryParse(args[i + 1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double at) || at < 0)
                {
                    error = "--event wants the seconds into the run and a shell command";
                    return null;
                }
                o.Events.Add((at, args[i + 2]));
                // Skips the time and the command; the loop's own step then moves past the option's
                // name.
                i += 2;
                continue;
            }
            if (a == "--floor")
            {
                o.Floor = true;
                continue;
            }
            // Bare words are checked after the loop, so they may stand between options. "-5" does
            // not get here and is refused as an unknown option.
            if (!a.StartsWith('-'))
            {
                positional.Add(a);
                continue;
            }
            // Options with one value must be listed in Valued as well as handled in the switch, or
            // they are refused here. --event takes two values and is therefore handled earlier.
            if (Array.IndexOf(Valued, a) < 0)
            {
                error = $"unknown option {a}";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{a} needs a value";
                return null;
            }
            // The next argument is taken as the value whatever it looks like: "--db --floor" names
            // a file "--floor" and does not set the flag.
            string value = args[++i];
            switch (a)
            {
                case "--server":
                    o.Remotes = value.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(u => u.TrimEnd('/') + "/").ToArray();
                    break;
                case "--db": o.RemoteDb = value; break;
                case "--postgres": o.Postgres = value; break;
                case "--server-dll": o.ServerDll = value; break;
                case "--cores": o.Cores = value; break;
                case "--kills":
                    // Whole resets error to null on success, so an accepted value leaves no reason
                    // behind for the final test.
                    if (!Whole(a, value, 1, out int kills, out error)) return null;
                    o.Kills = kills;
                    break;
                case "--warmup":
                    if (!Whole(a, value, 0, out int warmup, out error)) return null;
                    o.Warmup = warmup;
                    break;
                case "--rate":
                    if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double rate) || rate <= 0)
                    {
                        error = $"--rate wants requests a second above 0, got \"{value}\"";
                        return null;
                    }
                    o.Rate = rate;
                    break;
            }
        }
        if (positional.Count > 2)
        {
            error = $"unknown argument \"{positional[2]}\" (the two numbers are seconds and players)";
            return null;
        }
        // Defaults by mode, replaced below when numbers were given: a probe gets 5 seconds,
        // durability 40 seconds and 16 players, a plain load run 20 seconds and 64 players.
        o.Seconds = o.Probe != null ? 5 : o.Durability ? 40 : 20;
        o.Players = o.Durability ? 16 : 64;
        if (positional.Count > 0)
        {
            if (!Whole("seconds", positional[0], 1, out int seconds, out error)) return null;
            o.Seconds = seconds;
        }
        if (positional.Count > 1)
        {
            if (!Whole("players", positional[1], 1, out int players, out error)) return null;
            o.Players = players;
        }
        // Checked last because options may come in any order; only the first unmet need is
        // reported.
        if (o.Remotes != null && o.RemoteDb == null && o.Postgres == null && !o.Floor)
            error = "--server needs --db (the server's SQLite file) or --postgres (the connection string), for the coin audit";
        else if (o.Durability && o.ServerDll == null)
            error = "durability needs --server-dll (the built FarmServer.dll)";
        else if (o.Probe != null && o.ServerDll == null)
            error = "probe needs --server-dll (the built FarmServer.dll)";
        return error == null ? o : null;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+12", " 12" and "1,000" are refused, as is a
    /// number too large for an int. With least 1, "0" parses but is refused by the comparison.
    /// </summary>
    private static bool Whole(string name, string value, int least, out int n, out string error)
    {
        error = null;
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= least) return true;
        error = $"{name} wants a whole number from {least} up, got \"{value}\"";
        return false;
    }
}
