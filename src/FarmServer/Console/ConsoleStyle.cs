/*
 * Holds the console's whole CSS as one constant string, with no logic of its own. Its selectors
 * meet the pages by spelling alone: EconomyPage writes class names such as cards, charts, totals,
 * num and out into its markup, and Html.Table writes scroll and empty. Renaming a class on one
 * side still compiles and merely leaves the element unstyled, so both sides have to change
 * together. The palette sits in custom properties on :root, which the later rules read through
 * var(), though several borders and tints are written out in place.
 */
namespace FarmServer.Console;

/// <summary>The console's one style sheet, served from the server itself: readable on a laptop and on a phone.</summary>
public static class ConsoleStyle
{
    /// <summary>
    /// Not an interpolated string, so CSS braces stand single; the closing quotes' indentation is
    /// cut from each line. The media block must stay last: its selectors are no more specific than
    /// the ones above, so only order lets .card .value drop from 24px to 20px at 640px or less.
    /// Cells do not wrap, so .scroll gives a wide table its own sideways scrolling, and table.queue
    /// allows wrapping again in the last column. Card grids fill by width: main leaves 1180 - 36 =
    /// 1144px, where five cards need 5 * 180 + 4 * 10 = 940px and share one row.
    /// </summary>
    public const string Css = """
        :root { --ink: #1f2a1c; --muted: #5f6b5a; --line: #d9dfd2; --paper: #fbfcf8; --band: #2f5d34; --accent: #3b7d3f; --warn: #b3261e; --held: #fff6db; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 15px/1.45 system-ui, "Segoe UI", "Noto Sans", "Noto Sans CJK SC", "WenQuanYi Micro Hei", sans-serif; color: var(--ink); background: var(--paper); }
        header { display: flex; flex-wrap: wrap; align-items: center; gap: 8px 18px; padding: 10px 18px; background: var(--band); color: #fff; }
        header a { color: #fff; text-decoration: none; }
        .brand { font-weight: 700; font-size: 17px; margin-right: 8px; }
        nav { display: flex; flex-wrap: wrap; gap: 4px 14px; flex: 1; }
        nav a { padding: 3px 2px; border-bottom: 2px solid transparent; opacity: .9; }
        nav a[aria-current="page"] { border-bottom-color: #fff; opacity: 1; font-weight: 600; }
        .who { display: flex; align-items: center; gap: 8px; margin: 0; }
        .who button { background: transparent; color: #fff; border: 1px solid rgba(255,255,255,.6); }
        main { max-width: 1180px; margin: 0 auto; padding: 14px 18px 40px; }
        h1 { font-size: 22px; margin: 8px 0 12px; }
        h2 { font-size: 16px; margin: 26px 0 8px; }
        a { color: var(--accent); }
        .note { background: #e8f3e6; border: 1px solid #b9d8b4; padding: 8px 12px; border-radius: 6px; }
        .problem { background: #fbe9e7; border: 1px solid #efb8b2; color: var(--warn); padding: 8px 12px; border-radius: 6px; }
        .hint { color: var(--muted); font-size: 13px; }
        .cards { display: grid; grid-template-columns: repeat(auto-fit, minmax(180px, 1fr)); gap: 10px; }
        .card { background: #fff; border: 1px solid var(--line); border-radius: 8px; padding: 10px 12px; }
        .card h2 { margin: 0; font-size: 13px; font-weight: 600; color: var(--muted); }
        .card .value { margin: 4px 0 0; font-size: 24px; font-weight: 700; font-variant-numeric: tabular-nums; }
        .card .detail { margin: 2px 0 0; font-size: 12px; color: var(--muted); }
        .totals { margin: 14px 0; }
        .charts { display: grid; grid-template-columns: repeat(auto-fit, minmax(260px, 1fr)); gap: 10px; margin-top: 8px; }
        .chart { margin: 0; background: #fff; border: 1px solid var(--line); border-radius: 8px; padding: 8px 10px 4px; }
        .chart figcaption { font-size: 13px; font-weight: 600; margin-bottom: 2px; }
        .chart svg { width: 100%; height: auto; display: block; }
        .chart .bar { fill: #8fbf86; }
        .chart .bar.today { fill: var(--accent); }
        .chart .base { stroke: var(--line); }
        .chart .axis { font-size: 9px; fill: var(--muted); }
        .chart .axis.end { text-anchor: end; }
        .scroll { overflow-x: auto; border: 1px solid var(--line); border-radius: 8px; background: #fff; }
        table { border-collapse: collapse; width: 100%; font-size: 14px; }
        th, td { padding: 6px 10px; border-bottom: 1px solid var(--line); text-align: left; vertical-align: middle; white-space: nowrap; }
        th { background: #f1f4ec; font-weight: 600; font-size: 13px; }
        tbody tr:last-child td { border-bottom: 0; }
        td.num { text-align: right; font-variant-numeric: tabular-nums; }
        td.empty { color: var(--muted); }
        td.device { font-family: ui-monospace, monospace; font-size: 12px; }
        tr.held td { background: var(--held); }
        tr.out td { color: var(--muted); }
        .flag { display: inline-block; background: #fbe9e7; color: var(--warn); border-radius: 10px; padding: 0 8px; font-size: 12px; margin: 1px 2px; }
        .count { background: var(--band); color: #fff; border-radius: 10px; padding: 0 8px; font-size: 13px; }
        form.decide { display: flex; flex-wrap: wrap; gap: 6px; margin: 0; }
        form.decide input { flex: 1 1 100%; }
        table.queue td:last-child { white-space: normal; min-width: 15em; }
        input, button { font: inherit; padding: 5px 9px; border-radius: 6px; border: 1px solid #b9c2b0; }
        button { background: var(--accent); color: #fff; border-color: var(--accent); cursor: pointer; }
        button.danger { background: var(--warn); border-color: var(--warn); }
        .search { display: flex; gap: 8px; max-width: 520px; }
        .search input { flex: 1; }
        .facts { display: grid; grid-template-columns: max-content 1fr; gap: 4px 16px; background: #fff; border: 1px solid var(--line); border-radius: 8px; padding: 10px 14px; }
        .facts dt { color: var(--muted); }
        .facts dd { margin: 0; }
        .block { margin: 0 0 12px; }
        .block form { display: flex; gap: 8px; flex-wrap: wrap; }
        .block.blocked { background: #fbe9e7; border: 1px solid #efb8b2; border-radius: 8px; padding: 8px 12px; }
        .pager { margin: 6px 0; }
        .sign-in { max-width: 360px; margin: 12vh auto; background: #fff; border: 1px solid var(--line); border-radius: 10px; padding: 20px 24px; }
        .sign-in form { display: grid; gap: 12px; }
        .sign-in label { display: grid; gap: 4px; font-size: 14px; color: var(--muted); }
        @media (max-width: 640px) {
          header { padding: 8px 12px; }
          nav { order: 3; flex-basis: 100%; }
          .who { margin-left: auto; }
          main { padding: 10px 12px 30px; }
          .card .value { font-size: 20px; }
        }
        """;
}
