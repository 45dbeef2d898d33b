using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace FarmServer.Console;

/// <summary>
/// The console's template: an interpolated string whose holes are HTML-encoded unless they are <see cref="Markup"/>,
/// so a nickname or a reason typed by anyone can never become markup. <c>Html.Of($"&lt;td&gt;{name}&lt;/td&gt;")</c>.
/// </summary>
[InterpolatedStringHandler]
public ref struct HtmlBuilder
{
    // Chinese nicknames stay readable in the page source; markup characters are always encoded
    static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    readonly StringBuilder text;

    public HtmlBuilder(int literalLength, int formattedCount)
    {
        text = new StringBuilder(literalLength + formattedCount * 16);
    }

    public void AppendLiteral(string value) => text.Append(value);

    public void AppendFormatted(Markup value) => text.Append(value.Value);

    public void AppendFormatted(IEnumerable<Markup> values)
    {
        foreach (var value in values)
            text.Append(value.Value);
    }

    public void AppendFormatted(string? value) => text.Append(Encode(value));

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format)
    {
        // a list of markup given as its own type would otherwise bind here and be encoded as its type name
        if (value is IEnumerable<Markup> parts)
            AppendFormatted(parts);
        else if (value is Markup markup)
            AppendFormatted(markup);
        else
            text.Append(Encode(value is IFormattable f ? f.ToString(format, CultureInfo.InvariantCulture) : value?.ToString()));
    }

    public static string Encode(string? value) => Encoder.Encode(value ?? "");

    public Markup ToMarkup() => new Markup(text.ToString());
}

public static class Html
{
    public static Markup Of(HtmlBuilder builder) => builder.ToMarkup();

    public static Markup Join(IEnumerable<Markup> parts) => Markup.Join(parts);

    public static Markup When(bool condition, Markup markup) => condition ? markup : Markup.Empty;

    /// <summary>Unix seconds as China time, "yyyy-MM-dd HH:mm".</summary>
    public static string Time(long unixSeconds) =>
        unixSeconds <= 0 ? "—" : DateTimeOffset.FromUnixTimeSeconds(unixSeconds).ToOffset(TimeSpan.FromHours(8)).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>A span of seconds in its largest unit: "3 d", "5 h", "12 min".</summary>
    public static string Age(long seconds) =>
        seconds >= 86400 ? (seconds / 86400).ToString(CultureInfo.InvariantCulture) + " d"
        : seconds >= 3600 ? (seconds / 3600).ToString(CultureInfo.InvariantCulture) + " h"
        : Math.Max(0, seconds / 60).ToString(CultureInfo.InvariantCulture) + " min";

    public static string Yuan(double amount) => amount.ToString("0.00", CultureInfo.InvariantCulture);

    public static string Number(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>A table with a head row; an empty body says so in one row.</summary>
    public static Markup Table(string[] head, IEnumerable<Markup> rows, string empty = "Nothing yet.", string css = "")
    {
        var body = rows.ToList();
        var heads = head.Select(h => Of($"<th>{h}</th>"));
        var content = body.Count > 0 ? Join(body) : Of($"<tr><td class=\"empty\" colspan=\"{head.Length}\">{empty}</td></tr>");
        return Of($"<div class=\"scroll\"><table class=\"{css}\"><thead><tr>{heads}</tr></thead><tbody>{content}</tbody></table></div>");
    }
}
