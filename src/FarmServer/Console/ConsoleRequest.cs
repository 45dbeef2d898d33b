
namespace FarmServer.Console;

/// <summary>One request of a signed-in operator: who, the form token its page's forms carry, the time, the form sent.</summary>
public sealed class ConsoleRequest
{
    public required HttpContext Http { get; init; }
    public required ConsoleOperator Operator { get; init; }
    public required string FormToken { get; init; }
    public long Now { get; init; }
    /// <summary>The form of a POST; null for a page.</summary>
    public IFormCollection? Form { get; init; }

    public string Address => Http.Connection.RemoteIpAddress?.ToString() ?? "";

    public string Query(string name) => Http.Request.Query[name].ToString();

    public string Field(string name) => Form?[name].ToString() ?? "";

    /// <summary>A number from the query or the form; the fallback when absent or not a whole number.</summary>
    public long Number(string text, long fallback) => long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long v) ? v : fallback;

    /// <summary>The hidden field every form of the console carries.</summary>
    public Markup FormTokenField => Html.Of($"<input type=\"hidden\" name=\"{ConsoleSessions.FormField}\" value=\"{FormToken}\">");
}
