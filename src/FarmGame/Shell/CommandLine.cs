using Engine.Desktop;
using FarmGame.Debugging;

namespace FarmGame.Shell;

/// <summary>
/// The game's arguments and the environment variables that change a run, read before the window opens: a
/// value the game does not know is refused with the known ones, not ignored.
/// </summary>
public static class CommandLine
{
    public static string Usage => $"""
        usage: FarmGame [options]        (from the sources: dotnet run --project src/FarmGame -- [options])

        Starts the farm game in a window (540 x 960, resizable). With no farm server configured it starts its own on
        127.0.0.1 (an ephemeral port, the database farm.db in the data folder).

        options:
        {DesktopOptions.OptionsHelp}

        environment:
          FARMGAME_DATA_DIR=DIR       the data folder (settings.json, farm.db) instead of ~/.local/share/FarmGame
                                      (%LOCALAPPDATA%\FarmGame on Windows, Application Support on macOS)
          FARMGAME_PICTURES_DIR=DIR   where pictures saved from the share panel go, instead of <pictures>/FarmGame
          FARM_SERVER_URL=URL         the farm server to use, its base address ending in api/
          FARM_ADMIN_URL=URL          the admin reports' server, ending in admin/
          FARM_GAMEAPI_URL=URL        the general API's server, ending in game/api/
          {DebugScreen.Variable}=NAME  opens that screen at start; with --screenshot the picture waits for it:
        {List(DebugScreen.Names)}
          {FarmScreensDebug.Variable}=NAME          logs in and opens that farm screen once the game is entered:
        {List(FarmScreensDebug.Names)}
          FARMGAME_DEV_KEYS=1         developer keys: F1 opens the slider puzzle, F10 asks the server for a new seed
          FARMGAME_STARTUP_TIMES=1    prints when the first frame was shown and the game entered, then quits
          FARMGAME_FRAME_STATS=PATH   with FARMGAME_STARTUP_TIMES=1: measures the entered farm's frames into PATH
          FARM_VERBOSE=1              the engine's log lines on the console
          FARM_AUTH_KEY (or FARM_farm__authKey), FARM_admin__appKey, FARM_admin__secretKey,
          FARM_GAMEAPI_AUTH_KEY (or FARM_gameApi__authKey), FARM_BUNDLE_ID_PREFIX (or FARM_bundleIdPrefix),
          FARM_PACKAGE_NUM, FARM_APP_CHANNEL, FARM_verification__NAME
                                      keys and identifiers shared with the server, over settings/dev-settings.json
          FARM_section__key           the game's own server's settings (src/FarmServer/README.md), e.g.
                                      FARM_rules__cheatAdBurstPerMinute=0
        """;

    /// <summary>The names, wrapped, under the variable they belong to.</summary>
    private static string List(IEnumerable<string> names)
    {
        const string lead = "                                ";
        var lines = new List<string>();
        var line = lead;
        foreach (var name in names)
        {
            if (line.Length + name.Length + 2 > 112)
            {
                lines.Add(line.TrimEnd());
                line = lead;
            }
            line += name + ", ";
        }
        lines.Add(line.TrimEnd(' ', ','));
        return string.Join("\n", lines);
    }

    /// <summary>
    /// The window's options from the arguments, and the debug screens asked for by the environment. False with
    /// a one-line message when an argument or a variable's value is unknown or malformed.
    /// </summary>
    public static bool TryRead(IReadOnlyList<string> args, Func<string, string> environment, out DesktopOptions options, out int screensAsked, out string error)
    {
        screensAsked = 0;
        if (!DesktopOptions.TryParse(args, out options, out error)) return false;
        if (options.Help) return true;
        // the debugging classes are not touched unless a variable is set: this runs before the first frame
        if (!Check(environment(DebugScreen.Variable), DebugScreen.Variable, DebugScreen.Knows, () => DebugScreen.Names, ref screensAsked, out error)) return false;
        return Check(environment(FarmScreensDebug.Variable), FarmScreensDebug.Variable, n => Array.IndexOf(FarmScreensDebug.Names, n) >= 0, () => FarmScreensDebug.Names, ref screensAsked, out error);
    }

    private static bool Check(string value, string variable, Func<string, bool> knows, Func<IEnumerable<string>> names, ref int asked, out string error)
    {
        error = null;
        if (string.IsNullOrEmpty(value)) return true;
        if (!knows(value))
        {
            error = $"{variable}={value} is not a screen of the game; it takes {string.Join(", ", names())}";
            return false;
        }
        asked++;
        return true;
    }
}
