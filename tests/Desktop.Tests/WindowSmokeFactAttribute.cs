using System.Runtime.CompilerServices;

namespace Desktop.Tests;

/// <summary>
/// A test that opens the real window: it needs a display, so it runs only where FARMGAME_WINDOW_SMOKE=1
/// (.ci/run sets it under Xvfb) and is reported as skipped elsewhere, with the variable in its name: the test
/// console lists a skipped test by name only, without its reason.
/// </summary>
public sealed class WindowSmokeFactAttribute : FactAttribute
{
    public const string Variable = "FARMGAME_WINDOW_SMOKE";

    public WindowSmokeFactAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        if (Environment.GetEnvironmentVariable(Variable) == "1") return;
        Skip = $"opens a window: set {Variable}=1 with a display, as bash .ci/run does under Xvfb";
        // a test class is named after its file
        DisplayName = $"Desktop.Tests.{Path.GetFileNameWithoutExtension(file)}.{test} ({Skip})";
    }
}
