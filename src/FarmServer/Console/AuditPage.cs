/*
 * Renders one page of audit entries as a table, paging by entry id: the last row's id becomes the
 * "before" of the link to the next page.
 */
using System.Data.Common;

namespace FarmServer.Console;

/// <summary>The audit log, newest first, a page at a time.</summary>
public static class AuditPage
{
    const int PageSize = 100;

    public static ConsolePage Render(DbConnection db, ConsoleRequest r)
    {
        // A negative id is raised to 0, the same value the fallback gives.
        long before = Math.Max(0, r.Number(r.Query("before"), 0));
        var entries = ConsoleAudit.Recent(db, before, PageSize);
        var rows = entries.Select(e => Html.Of($"<tr><td>{Html.Time(e.At)}</td><td>{e.Operator}</td><td>{e.Action}</td><td>{e.Subject}</td><td>{e.Detail}</td><td>{e.Address}</td></tr>"));
        // Only a full page gets the link, so 99 entries end the log; exactly 100 still show it,
        // even if nothing older remains.
        var older = entries.Count == PageSize ? Html.Of($"<p class=\"pager\"><a href=\"/console/audit?before={entries[^1].Id}\">older</a></p>") : Markup.Empty;
        var body = Html.Of($"""
            {Html.Table(new[] { "At", "Operator", "Action", "Subject", "Detail", "From" }, rows, "No action yet.")}{older}
            """);
        return new ConsolePage("Audit log", "audit", body);
    }
}
