namespace FarmServer.Console;

/// <summary>A page's title, the navigation entry it belongs to, and its content.</summary>
public sealed record ConsolePage(string Title, string Section, Markup Body, int Status = 200);
