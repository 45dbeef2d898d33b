using FarmGame.Board;

namespace FarmGame.Tests.Board;

/// <summary>Board pictures for tests: rows from the top (y = 6) down, cells as colour digits with H, V, B or D for specials.</summary>
internal static class Boards
{
    /// <summary>No lines anywhere: colour (x + 2y) mod 4.</summary>
    public static string[] Base()
    {
        var rows = new string[CapsuleGrid.Height];
        for (var y = 0; y < CapsuleGrid.Height; y++)
        {
            var cells = new string[CapsuleGrid.Width];
            for (var x = 0; x < CapsuleGrid.Width; x++) cells[x] = ((x + 2 * y) % 4).ToString();
            rows[CapsuleGrid.Height - 1 - y] = string.Join(' ', cells);
        }
        return rows;
    }

    /// <summary>The base board with a colour bomb in the top-right corner, so it is never stuck.</summary>
    public static string[] Playable() => With(Base(), (7, 6, "3D"));

    public static string[] With(string[] rows, params (int x, int y, string cell)[] cells)
    {
        var copy = (string[])rows.Clone();
        foreach (var (x, y, cell) in cells)
        {
            var r = CapsuleGrid.Height - 1 - y;
            var parts = copy[r].Split(' ');
            parts[x] = cell;
            copy[r] = string.Join(' ', parts);
        }
        return copy;
    }

    public static CapsuleGrid Grid(string[] rows)
    {
        var g = new CapsuleGrid();
        for (var r = 0; r < CapsuleGrid.Height; r++)
        {
            var parts = rows[r].Split(' ');
            var y = CapsuleGrid.Height - 1 - r;
            for (var x = 0; x < CapsuleGrid.Width; x++)
            {
                var p = parts[x];
                var special = p.Length < 2 ? SpecialCapsuleType.Normal : p[1] switch
                {
                    'H' => SpecialCapsuleType.Horizon,
                    'V' => SpecialCapsuleType.Vertical,
                    'B' => SpecialCapsuleType.Boom,
                    'D' => SpecialCapsuleType.Doom,
                    _ => throw new ArgumentException(p),
                };
                g.Set(x, y, p[0] - '0', special);
            }
        }
        return g;
    }

    public static string Layout(string[] rows) => BoardRules.FormatLayout(Grid(rows));
}
