namespace FarmServer.Console;

/// <summary>A signed-in operator, as the pages and the audit log name them.</summary>
public sealed record ConsoleOperator(long Id, string Name);
