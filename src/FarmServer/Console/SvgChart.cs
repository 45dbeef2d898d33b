/*
 * Draws daily values as SVG bars scaled to the largest one, labelled with that maximum and the
 * first and last dates. Bars does the layout and N writes its coordinates.
 */
using System.Globalization;

namespace FarmServer.Console;

/// <summary>A figure's last days as an SVG bar chart drawn on the server: no script and nothing fetched from elsewhere.</summary>
public static class SvgChart
{
    const int Width = 300, Height = 90, Top = 14, Bottom = 16;

    /// <param name="values">one a day, oldest first</param>
    /// <param name="firstDay">the China day of the first value</param>
    public static Markup Bars(string title, IReadOnlyList<double> values, long firstDay, Func<double, string> format)
    {
        double max = values.Count == 0 ? 0 : values.Max();
        // At least one slot, so an empty list does not divide by zero.
        double slot = (double)Width / Math.Max(1, values.Count);
        var bars = new List<Markup>();
        for (int i = 0; i < values.Count; i++)
        {
            // Bars have 60 units of height: 5 with a maximum of 10 gives 30. If nothing is above
            // zero, all are flat.
            double h = max > 0 ? (Height - Top - Bottom) * values[i] / max : 0;
            // A bar fills the middle 70% of its slot, and any positive value is at least 1 high so
            // that it stays visible.
            string x = N(i * slot + slot * 0.15), w = N(slot * 0.7), y = N(Height - Bottom - h), hh = N(Math.Max(h, values[i] > 0 ? 1 : 0));
            string tip = Html.Time(EconomyFigures.DayStart(firstDay + i))[..10] + ": " + format(values[i]);
            bars.Add(Html.Of($"<rect x=\"{x}\" y=\"{y}\" width=\"{w}\" height=\"{hh}\" class=\"{(i == values.Count - 1 ? "bar today" : "bar")}\"><title>{tip}</title></rect>"));
        }
        string first = Html.Time(EconomyFigures.DayStart(firstDay))[5..10];
        string last = Html.Time(EconomyFigures.DayStart(firstDay + values.Count - 1))[5..10];
        string baseline = N(Height - Bottom);
        return Html.Of($"""
            <figure class="chart"><figcaption>{title}</figcaption>
            <svg viewBox="0 0 {Width} {Height}" role="img" aria-label="{title}, last {values.Count} days">
            <text x="0" y="10" class="axis">max {format(max)}</text>
            {bars}
            <line x1="0" y1="{baseline}" x2="{Width}" y2="{baseline}" class="base"/>
            <text x="0" y="{Height - 3}" class="axis">{first}</text>
            <text x="{Width}" y="{Height - 3}" class="axis end">{last}</text>
            </svg></figure>
            """);
    }

    /// <summary>
    /// Invariant, because a decimal comma would break the SVG attributes.
    /// </summary>
    static string N(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
