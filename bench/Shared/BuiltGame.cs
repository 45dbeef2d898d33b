using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace BenchSupport;

/// <summary>What the window benches share: the game and its floor published as shipped, and the figures they print.</summary>
public static class BuiltGame
{
    /// <summary>Publishes a project of this repository (found above the bench) for this machine, Release, compiled ahead.</summary>
    public static string Publish(string project, string dll, string output)
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, project))) root = root.Parent;
        if (root == null) throw new FileNotFoundException(project + " not found above " + AppContext.BaseDirectory);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(root.FullName, project), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
                     "--self-contained", "false", "-o", output, "-v", "q", "-nologo" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"publishing {project} failed:\n{stdout}{stderr.Result}");
        return Path.Combine(output, dll);
    }

    /// <summary>The "name value" lines of a frame report or a floor's output.</summary>
    public static Dictionary<string, double> Values(string text)
    {
        var values = new Dictionary<string, double>();
        foreach (var line in text.Split('\n'))
        {
            var f = line.Trim().Split(' ');
            if (f.Length == 2 && double.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) values[f[0]] = v;
        }
        return values;
    }

    public static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
