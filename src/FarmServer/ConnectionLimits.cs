using System.Runtime.InteropServices;

namespace FarmServer;

/// <summary>
/// How many connections the server holds at once. Past its open-file limit a process cannot accept a socket, and
/// Kestrel's accept loop then spins and piles up memory until the process dies; below a cap Kestrel accepts a
/// connection over it and closes it at once, so the cap is kept under the limit with room for the process's own
/// files (its libraries, the database's files and connections). The runtime raises the soft limit to the hard
/// one at start where it may; the limit read here is the one in force.
/// </summary>
static class ConnectionLimits
{
    /// <summary>The cap: the configured one when above 0, else one below the open-file limit; null (no cap) where no limit is known.</summary>
    public static long? Cap(int configured)
    {
        if (configured > 0)
            return configured;
        long? files = OpenFileLimit();
        if (files is not long limit || limit <= 0)
            return null;
        // an idle server holds some 200 files already (each library it loaded, twice)
        return limit - Math.Min(Math.Max(512, limit / 8), limit / 2);
    }

    /// <summary>The soft open-file limit of this process, where the system has one.</summary>
    public static long? OpenFileLimit()
    {
        int resource = OperatingSystem.IsLinux() ? 7 : OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 8 : -1;
        if (resource < 0)
            return null;
        try
        {
            if (getrlimit(resource, out var limits) != 0)
                return null;
            // "unlimited" is the largest number
            return limits.Current > long.MaxValue ? long.MaxValue : (long)limits.Current;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct ResourceLimits
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int getrlimit(int resource, out ResourceLimits limits);
}
