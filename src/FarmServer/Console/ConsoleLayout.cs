/*
 * Wraps a page's content in the console's HTML frame. Render adds the header, the navigation and
 * an optional note, then passes the result to Document, which supplies the outer HTML and the
 * stylesheet link. The sign-in page calls Document directly, as it has no operator to show.
 */
namespace FarmServer.Console;

/// <summary>The frame of every console page: the navigation, who is signed in, a note after an action.</summary>
public static class ConsoleLayout
{
    static readonly (string Path, string Name)[] Sections =
    {
        ("economy", "Economy"), ("withdrawals", "Withdrawals"), ("players", "Players"), ("cheats", "Cheat signals"), ("audit", "Audit log"),
    };

    public static Markup Render(ConsolePage page, ConsoleRequest? request, string note)
    {
        // Marks the entry whose path equals the page's section; error pages pass an empty section,
        // so none is marked.
        var nav = Sections.Select(s => Html.Of($"<a href=\"/console/{s.Path}\"{Html.When(s.Path == page.Section, new Markup(" aria-current=\"page\""))}>{s.Name}</a>"));
        // The sign-out form needs the request's form token, so it can be offered only when there
        // is an operator.
        var who = request?.Operator == null ? Markup.Empty : Html.Of($"""
            <form method="post" action="/console/sign-out" class="who">{request.FormTokenField}<span>{request.Operator.Name}</span><button type="submit">Sign out</button></form>
            """);
        var navigation = request?.Operator == null ? Markup.Empty : Html.Of($"<nav>{nav}</nav>");
        // The note comes from the query string after a redirect, so it is shown as text and proves
        // nothing about what was done.
        var noted = string.IsNullOrEmpty(note) ? Markup.Empty : Html.Of($"<p class=\"note\" role=\"status\">{note}</p>");
        return Document(page.Title, Html.Of($"""
            <header><a class="brand" href="/console/economy">Farm console</a>{navigation}{who}</header>
            <main><h1>{page.Title}</h1>{noted}{page.Body}</main>
            """));
    }

    public static Markup Document(string title, Markup body) => Html.Of($"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{title} · Farm console</title><link rel="stylesheet" href="/console/console.css"></head>
        <body>{body}</body></html>
        """);
}
