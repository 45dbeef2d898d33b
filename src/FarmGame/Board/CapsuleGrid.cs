namespace FarmGame.Board;

/// <summary>
/// The board as plain numbers (colour and special kind per cell), so the match rules can run without scene objects
/// and without allocating. Cell i = x * 7 + y; a colour of -1 is an empty cell.
/// </summary>
public sealed class CapsuleGrid
{
    public const int Width = 8;
    public const int Height = 7;
    public const int Cells = Width * Height;

    private readonly sbyte[] colours = new sbyte[Cells];
    private readonly byte[] specials = new byte[Cells];

    public CapsuleGrid()
    {
        Array.Fill(colours, (sbyte)-1);
    }

    public static int Index(int x, int y) => x * Height + y;
    public static int XOf(int cell) => cell / Height;
    public static int YOf(int cell) => cell % Height;
    public static bool Inside(int x, int y) => (uint)x < Width && (uint)y < Height;

    public bool Has(int x, int y) => colours[x * Height + y] >= 0;
    public int Colour(int x, int y) => colours[x * Height + y];
    public SpecialCapsuleType Special(int x, int y) => (SpecialCapsuleType)specials[x * Height + y];

    public void Set(int x, int y, int colour, SpecialCapsuleType special = SpecialCapsuleType.Normal)
    {
        var i = x * Height + y;
        colours[i] = (sbyte)colour;
        specials[i] = (byte)special;
    }

    public void SetSpecial(int x, int y, SpecialCapsuleType special) => specials[x * Height + y] = (byte)special;

    public void Clear(int x, int y)
    {
        var i = x * Height + y;
        colours[i] = -1;
        specials[i] = 0;
    }

    public void CopyFrom(CapsuleGrid other)
    {
        Array.Copy(other.colours, colours, Cells);
        Array.Copy(other.specials, specials, Cells);
    }

    /// <summary>
    /// Cells next to (x, y) stepping by (dx, dy), up to the edge, that hold a capsule of the given colour which is not
    /// a colour bomb; stops at the first one that fails.
    /// </summary>
    public int RunOf(int colour, int x, int y, int dx, int dy)
    {
        var n = 0;
        x += dx;
        y += dy;
        while ((uint)x < Width && (uint)y < Height)
        {
            var i = x * Height + y;
            if (colours[i] != colour || specials[i] == (byte)SpecialCapsuleType.Doom) break;
            n++;
            x += dx;
            y += dy;
        }
        return n;
    }

    /// <summary>The run from (x, y) in one direction, in the colour of (x, y) itself.</summary>
    public int Run(int x, int y, int dx, int dy)
    {
        var c = colours[x * Height + y];
        return c < 0 ? 0 : RunOf(c, x, y, dx, dy);
    }
}
