namespace FarmServer.Console;

/// <summary>Text that is HTML already; everything else put into a page is encoded (see HtmlBuilder).</summary>
public readonly record struct Markup(string Value)
{
    public static readonly Markup Empty = new Markup("");

    public override string ToString() => Value ?? "";

    public static Markup Join(IEnumerable<Markup> parts) => new Markup(string.Concat(parts.Select(p => p.Value)));
}
