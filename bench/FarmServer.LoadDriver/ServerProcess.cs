using System.Diagnostics;

/// <summary>A farm server in its own process, started from its built assembly, which can be killed without warning.</summary>
sealed class ServerProcess : IDisposable
{
    readonly string dll;
    readonly string[] arguments;
    readonly string cores;
    Process process;

    public string Root { get; }

    /// <param name="cores">a taskset core list for the server, or null</param>
    public ServerProcess(string dll, int port, string cores, params string[] arguments)
    {
        this.dll = dll;
        this.cores = cores;
        this.arguments = arguments.Append("--server:port=" + port).ToArray();
        Root = $"http://127.0.0.1:{port}/";
    }

    /// <summary>The server's open-file limit (soft and hard), when set; its own by default.</summary>
    public int? FileLimit { get; init; }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public void Start()
    {
        var start = new ProcessStartInfo(FileLimit != null ? "prlimit" : cores != null ? "taskset" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (FileLimit != null)
        {
            start.ArgumentList.Add("--nofile=" + FileLimit + ":" + FileLimit);
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(cores != null ? "taskset" : "dotnet");
        }
        if (cores != null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cores);
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(dll);
        // the port given here is the address, whatever the environment of this process says
        start.Environment.Remove("ASPNETCORE_URLS");
        foreach (string a in arguments)
            start.ArgumentList.Add(a);
        process = Process.Start(start);
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("  server: " + e.Data); };
        process.BeginErrorReadLine();
        // the start line says it listens
        var deadline = DateTime.UtcNow.AddSeconds(30);
        string line;
        while ((line = process.StandardOutput.ReadLine()) != null && !line.Contains("farm server on", StringComparison.Ordinal))
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("the server did not start");
        if (line == null)
            throw new InvalidOperationException("the server ended at start (exit " + (process.WaitForExit(5000) ? process.ExitCode : -1) + ")");
        process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
    }

    /// <summary>SIGKILL: no shutdown, no flush, no checkpoint.</summary>
    public void Kill()
    {
        using var kill = Process.Start("kill", new[] { "-9", process.Id.ToString() });
        kill.WaitForExit();
        process.WaitForExit();
    }

    public void Stop()
    {
        if (process == null || process.HasExited)
            return;
        using var term = Process.Start("kill", new[] { "-TERM", process.Id.ToString() });
        term.WaitForExit();
        if (!process.WaitForExit(15_000))
            process.Kill();
    }

    public void Dispose()
    {
        Stop();
        process?.Dispose();
    }
}
