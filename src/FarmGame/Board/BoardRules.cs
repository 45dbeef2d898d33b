using System.Numerics;
using System.Text;

namespace FarmGame.Board;

/// <summary>The board's rules that need no scene objects: swipes, neighbours, pair classes, line scans and the layout text.</summary>
public static class BoardRules
{
    /// <summary>Board stored the first time the game runs.</summary>
    public const string InitialLayout =
        "2,0-3,0-2,0-2,0-0,0-3,0-0,0|3,0-1,0-0,0-3,0-3,0-1,0-1,0|0,0-3,0-2,0-0,0-1,0-0,0-0,0|2,0-1,0-3,0-3,0-2,0-3,0-0,0|" +
        "2,0-2,0-1,0-0,0-1,0-0,0-3,0|3,0-0,0-2,0-3,0-0,0-3,0-1,0|2,0-1,0-3,0-3,0-2,0-3,0-3,0|3,0-1,0-0,0-1,0-2,0-2,0-3,0";

    /// <summary>Directions: 0 right (x + 1), 1 down (y - 1), 2 left (x - 1), 3 up (y + 1).</summary>
    public static int SwipeDirection(Vector2 delta)
    {
        var ax = MathF.Abs(delta.X);
        var ay = MathF.Abs(delta.Y);
        // Ties between the axes go to the horizontal direction; no movement at all counts as left.
        if (delta.X > 0 && ay <= ax) return 0;
        if (delta.X <= 0 && ay <= ax) return 2;
        if (delta.Y > 0) return 3;
        return 1;
    }

    public static bool TryNeighbour(int x, int y, int direction, out int nx, out int ny)
    {
        nx = x;
        ny = y;
        switch (direction)
        {
            case 0 when x <= CapsuleGrid.Width - 2: nx = x + 1; return true;
            case 1 when y >= 1: ny = y - 1; return true;
            case 2 when x >= 1: nx = x - 1; return true;
            case 3 when y <= CapsuleGrid.Height - 2: ny = y + 1; return true;
            default: return false;
        }
    }

    public static bool IsLine(SpecialCapsuleType s) => s is SpecialCapsuleType.Horizon or SpecialCapsuleType.Vertical;

    public static PairClass Classify(SpecialCapsuleType a, SpecialCapsuleType b)
    {
        if (IsLine(a) && IsLine(b)) return PairClass.LineLine;
        if (a == SpecialCapsuleType.Boom && b == SpecialCapsuleType.Boom) return PairClass.BombBomb;
        if (a == SpecialCapsuleType.Boom && IsLine(b) || b == SpecialCapsuleType.Boom && IsLine(a)) return PairClass.BombLine;
        if (a == SpecialCapsuleType.Doom && b == SpecialCapsuleType.Doom) return PairClass.DoomDoom;
        if (a == SpecialCapsuleType.Doom && (IsLine(b) || b == SpecialCapsuleType.Boom) ||
            b == SpecialCapsuleType.Doom && (IsLine(a) || a == SpecialCapsuleType.Boom)) return PairClass.DoomSpecial;
        if (a == SpecialCapsuleType.Doom && b == SpecialCapsuleType.Normal ||
            b == SpecialCapsuleType.Doom && a == SpecialCapsuleType.Normal) return PairClass.DoomPlain;
        return PairClass.None;
    }

    /// <summary>
    /// What a capsule that arrived in a swap does, from the sizes of the runs across it (h = left + right,
    /// v = up + down). False when it forms no line. <paramref name="created"/> is the special it turns into
    /// (Normal for a line of three, where it goes off with the line).
    /// </summary>
    public static bool DecideSlide(int h, int v, out SpecialCapsuleType created)
    {
        created = SpecialCapsuleType.Normal;
        if (h >= 4 || v >= 4) { created = SpecialCapsuleType.Doom; return true; }
        if (h >= 2 && v >= 2) { created = SpecialCapsuleType.Boom; return true; }
        if (h >= 2)
        {
            if (h == 3) created = SpecialCapsuleType.Horizon;
            return true;
        }
        if (v >= 2)
        {
            if (v == 3) created = SpecialCapsuleType.Vertical;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The board scan: rows bottom to top, each left to right; the first capsule (not a colour bomb) that starts a
    /// line decides the group. Only one group per scan. Allocates nothing.
    /// </summary>
    public static bool Scan(CapsuleGrid g, ScanResult r)
    {
        r.Reset();
        for (var y = 0; y < CapsuleGrid.Height; y++)
        {
            for (var x = 0; x < CapsuleGrid.Width; x++)
            {
                if (!g.Has(x, y) || g.Special(x, y) == SpecialCapsuleType.Doom) continue;
                var d = g.Run(x, y, 1, 0);
                var l = g.Run(x, y, 0, 1);
                int ex = 0, ey = 0, extraUp = 0, extraLeft = 0, extraRight = 0;
                if (d >= 4) SetSpecial(r, x + 2, y, SpecialCapsuleType.Doom);
                else if (l >= 4) SetSpecial(r, x, y + 2, SpecialCapsuleType.Doom);
                else if (d >= 2 && l >= 2) SetSpecial(r, x, y, SpecialCapsuleType.Boom);
                else if (d >= 2)
                {
                    for (var m = x + 1; m <= x + d; m++)
                    {
                        var u = g.Run(m, y, 0, 1);
                        if (u < 2) continue;
                        SetSpecial(r, m, y, SpecialCapsuleType.Boom);
                        ex = m;
                        ey = y;
                        extraUp = u;
                        break;
                    }
                    if (extraUp == 0 && d == 3) SetSpecial(r, x + 1, y, SpecialCapsuleType.Horizon);
                }
                else if (l >= 2)
                {
                    for (var m = y + 1; m <= y + l; m++)
                    {
                        var left = g.Run(x, m, -1, 0);
                        var right = g.Run(x, m, 1, 0);
                        var t = left + right;
                        if (t < 2) continue;
                        SetSpecial(r, x, m, t >= 4 ? SpecialCapsuleType.Doom : SpecialCapsuleType.Boom);
                        ex = x;
                        ey = m;
                        extraLeft = left;
                        extraRight = right;
                        break;
                    }
                    if (extraLeft + extraRight == 0 && l == 3) SetSpecial(r, x, y + 1, SpecialCapsuleType.Vertical);
                }
                else continue;

                if (d >= 2) r.AddRun(x, y, 1, 0, d);
                if (l >= 2) r.AddRun(x, y, 0, 1, l);
                if (extraUp > 0) r.AddRun(ex, ey, 0, 1, extraUp);
                if (extraLeft > 0) r.AddRun(ex, ey, -1, 0, extraLeft);
                if (extraRight > 0) r.AddRun(ex, ey, 1, 0, extraRight);
                r.Add(x, y);
                r.found = true;
                return true;
            }
        }
        return false;
    }

    private static void SetSpecial(ScanResult r, int x, int y, SpecialCapsuleType kind)
    {
        r.specialX = x;
        r.specialY = y;
        r.specialKind = kind;
    }

    private static bool IsSpecial(SpecialCapsuleType s) => s != SpecialCapsuleType.Normal;

    /// <summary>
    /// True when some swap could do something: a colour bomb beside anything, two specials side by side, or a
    /// capsule whose colour would complete a line across the swap's direction in its neighbour's cell.
    /// </summary>
    public static bool HasUsefulSwap(CapsuleGrid g)
    {
        for (var x = 0; x < CapsuleGrid.Width; x++)
        for (var y = 0; y < CapsuleGrid.Height; y++)
        {
            if (!g.Has(x, y)) continue;
            var qs = g.Special(x, y);
            // neighbours left, right, below, above
            for (var k = 0; k < 4; k++)
            {
                var px = k switch { 0 => x - 1, 1 => x + 1, _ => x };
                var py = k switch { 2 => y - 1, 3 => y + 1, _ => y };
                if (!CapsuleGrid.Inside(px, py) || !g.Has(px, py)) continue;
                var ps = g.Special(px, py);
                if (ps == SpecialCapsuleType.Doom || qs == SpecialCapsuleType.Doom || IsSpecial(ps) && IsSpecial(qs)) return true;
                var pc = g.Colour(px, py);
                var across = k < 2
                    ? g.RunOf(pc, x, y, 0, 1) + g.RunOf(pc, x, y, 0, -1)
                    : g.RunOf(pc, x, y, -1, 0) + g.RunOf(pc, x, y, 1, 0);
                if (across >= 2) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Lets the remaining capsules of each column fall to the bottom and fills the cells above with new plain
    /// capsules. Returns how many were added.
    /// </summary>
    public static int FallAndRefill(CapsuleGrid g, System.Random random, int colourCount)
    {
        var added = 0;
        for (var x = 0; x < CapsuleGrid.Width; x++)
        {
            var to = 0;
            for (var y = 0; y < CapsuleGrid.Height; y++)
            {
                if (!g.Has(x, y)) continue;
                if (to != y)
                {
                    g.Set(x, to, g.Colour(x, y), g.Special(x, y));
                    g.Clear(x, y);
                }
                to++;
            }
            for (var y = to; y < CapsuleGrid.Height; y++)
            {
                g.Set(x, y, random.Next(colourCount));
                added++;
            }
        }
        return added;
    }

    /// <summary>The layout text: columns x = 0..7 joined by "|", cells y = 0..6 joined by "-", each "colour,special".</summary>
    public static string FormatLayout(CapsuleGrid g)
    {
        var sb = new StringBuilder(CapsuleGrid.Cells * 4);
        for (var x = 0; x < CapsuleGrid.Width; x++)
        {
            if (x > 0) sb.Append('|');
            for (var y = 0; y < CapsuleGrid.Height; y++)
            {
                if (y > 0) sb.Append('-');
                sb.Append(g.Colour(x, y)).Append(',').Append((int)g.Special(x, y));
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads a layout text into the grid. False (grid unchanged) when the text is not a full 8 x 7 board of known
    /// colours and kinds, so a damaged store never leaves holes in the board.
    /// </summary>
    public static bool TryParseLayout(string text, CapsuleGrid into, int colourCount)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var columns = text.Split('|');
        if (columns.Length != CapsuleGrid.Width) return false;
        var parsed = new CapsuleGrid();
        for (var x = 0; x < CapsuleGrid.Width; x++)
        {
            var cells = columns[x].Split('-');
            if (cells.Length != CapsuleGrid.Height) return false;
            for (var y = 0; y < CapsuleGrid.Height; y++)
            {
                var parts = cells[y].Split(',');
                if (parts.Length != 2) return false;
                if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var colour) ||
                    !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var special))
                    return false;
                if (colour >= colourCount || special > (int)SpecialCapsuleType.TriggeredVertical) return false;
                parsed.Set(x, y, colour, (SpecialCapsuleType)special);
            }
        }
        into.CopyFrom(parsed);
        return true;
    }
}
