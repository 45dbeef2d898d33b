/*
 * Tests the board's rules as plain functions on a CapsuleGrid, with no scene or host. They cover
 * swipe directions, neighbours, special pairs, the specials a line creates, the scan for lines,
 * the search for useful swaps, layout text and refilling. Most grids start from Boards.Base, which
 * has no line and no useful swap, and Boards.With overwrites single cells, so a result can be
 * traced to the cells a test places.
 */
using System.Numerics;
using FarmGame.Board;

namespace FarmGame.Tests.Board;

public class BoardRulesTests
{
    /// <summary>
    /// On a tie x decides: (5, 5) is right and (-5, -5) is left. An x of 0 counts as left, so no
    /// movement at all, (0, 0), gives 2. Only a y larger in size than x gives up or down, as in (3,
    /// 8) and (2, -9).
    /// </summary>
    [Theory]
    [InlineData(5, 5, 0)]
    [InlineData(-5, 5, 2)]
    [InlineData(3, 8, 3)]
    [InlineData(0, 0, 2)]
    [InlineData(2, -9, 1)]
    [InlineData(-5, -5, 2)]
    [InlineData(10, 1, 0)]
    public void Swipe_direction_prefers_the_horizontal_axis_on_ties(float dx, float dy, int expected) =>
        Assert.Equal(expected, BoardRules.SwipeDirection(new Vector2(dx, dy)));

    /// <summary>
    /// The first four rows step off each edge of the 8 by 7 board; the last three step onto an edge
    /// cell, which must still be found.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 0, false, 0, 0)]
    [InlineData(2, 6, 3, false, 0, 0)]
    [InlineData(3, 0, 1, false, 0, 0)]
    [InlineData(0, 4, 2, false, 0, 0)]
    [InlineData(6, 3, 0, true, 7, 3)]
    [InlineData(2, 5, 3, true, 2, 6)]
    [InlineData(3, 1, 1, true, 3, 0)]
    public void Edges_have_no_neighbour(int x, int y, int dir, bool exists, int nx, int ny)
    {
        Assert.Equal(exists, BoardRules.TryNeighbour(x, y, dir, out var ax, out var ay));
        // The coordinates are compared only when a neighbour exists; for a step off the board
        // nothing is promised about them.
        if (exists) Assert.Equal((nx, ny), (ax, ay));
    }

    /// <summary>
    /// The order of the two capsules does not matter for the class. A colour bomb combines with
    /// anything, even a plain capsule, while a bomb or line capsule beside a plain one is no pair
    /// and needs an ordinary line.
    /// </summary>
    [Theory]
    [InlineData(SpecialCapsuleType.Horizon, SpecialCapsuleType.Vertical, PairClass.LineLine)]
    [InlineData(SpecialCapsuleType.Boom, SpecialCapsuleType.Boom, PairClass.BombBomb)]
    [InlineData(SpecialCapsuleType.Vertical, SpecialCapsuleType.Boom, PairClass.BombLine)]
    [InlineData(SpecialCapsuleType.Doom, SpecialCapsuleType.Doom, PairClass.DoomDoom)]
    [InlineData(SpecialCapsuleType.Boom, SpecialCapsuleType.Doom, PairClass.DoomSpecial)]
    [InlineData(SpecialCapsuleType.Doom, SpecialCapsuleType.Horizon, PairClass.DoomSpecial)]
    [InlineData(SpecialCapsuleType.Normal, SpecialCapsuleType.Doom, PairClass.DoomPlain)]
    [InlineData(SpecialCapsuleType.Boom, SpecialCapsuleType.Normal, PairClass.None)]
    [InlineData(SpecialCapsuleType.Horizon, SpecialCapsuleType.Normal, PairClass.None)]
    [InlineData(SpecialCapsuleType.Normal, SpecialCapsuleType.Normal, PairClass.None)]
    public void Pairs_are_classed_in_order(SpecialCapsuleType a, SpecialCapsuleType b, PairClass expected) =>
        Assert.Equal(expected, BoardRules.Classify(a, b));

    /// <summary>
    /// h and v count the matching capsules beside the swapped one, without itself, so 2 means a
    /// line of three. Five in a line comes first, then a line both ways, then four: (4, 2) gives a
    /// colour bomb and (3, 2) a bomb, not a row capsule. A count of 1 adds nothing, so (1, 2) is a
    /// plain line of three.
    /// </summary>
    [Theory]
    [InlineData(2, 0, true, SpecialCapsuleType.Normal)]
    [InlineData(3, 0, true, SpecialCapsuleType.Horizon)]
    [InlineData(0, 3, true, SpecialCapsuleType.Vertical)]
    [InlineData(1, 2, true, SpecialCapsuleType.Normal)]
    [InlineData(2, 2, true, SpecialCapsuleType.Boom)]
    [InlineData(3, 2, true, SpecialCapsuleType.Boom)]
    [InlineData(4, 2, true, SpecialCapsuleType.Doom)]
    [InlineData(0, 4, true, SpecialCapsuleType.Doom)]
    [InlineData(1, 1, false, SpecialCapsuleType.Normal)]
    public void A_swapped_capsule_turns_into_the_special_of_its_line(int h, int v, bool line, SpecialCapsuleType created)
    {
        Assert.Equal(line, BoardRules.DecideSlide(h, v, out var kind));
        Assert.Equal(created, kind);
    }

    private static ScanResult Scan(string[] rows)
    {
        var r = new ScanResult();
        BoardRules.Scan(Boards.Grid(rows), r);
        return r;
    }

    /// <summary>
    /// Only the first groupCount entries of the group array belong to the result.
    /// </summary>
    private static int[] Cells(ScanResult r) => r.group.Take(r.groupCount).ToArray();

    [Fact]
    public void The_scan_takes_the_lowest_then_leftmost_line_only()
    {
        // a line of three at the bottom left, another higher up
        var rows = Boards.With(Boards.Base(), (4, 0, "1"), (5, 0, "1"), (6, 0, "1"), (0, 4, "2"), (1, 4, "2"), (2, 4, "2"));
        // Ends the line at x = 6, so it stays a line of three and creates no special.
        rows = Boards.With(rows, (7, 0, "0"));
        var r = Scan(rows);
        Assert.True(r.found);
        Assert.False(r.createsSpecial);
        // The start of the line comes last in the group, after the members found from it. The 2s
        // in row 4 are left for a later scan.
        Assert.Equal(new[] { CapsuleGrid.Index(5, 0), CapsuleGrid.Index(6, 0), CapsuleGrid.Index(4, 0) }, Cells(r));
    }

    /// <summary>
    /// The line covers x = 1 to 4, and its second capsule, (2, 0), stays to become the special. It
    /// must not be in the group, or it would be removed along with the other three. The 2 at (5, 0)
    /// stops the line at four.
    /// </summary>
    [Fact]
    public void Scanned_line_of_four_makes_the_second_capsule_a_row_capsule()
    {
        var rows = Boards.With(Boards.Base(), (1, 0, "3"), (2, 0, "3"), (3, 0, "3"), (4, 0, "3"), (5, 0, "2"));
        var r = Scan(rows);
        Assert.Equal((2, 0, SpecialCapsuleType.Horizon), (r.specialX, r.specialY, r.specialKind));
        Assert.Equal(3, r.groupCount);
        Assert.DoesNotContain(CapsuleGrid.Index(2, 0), Cells(r));
    }

    [Fact]
    public void Scanned_vertical_line_of_four_makes_the_second_capsule_a_column_capsule()
    {
        // The line starts at y = 1, so its second capsule is the one at y = 2.
        var rows = Boards.With(Boards.Base(), (5, 1, "0"), (5, 2, "0"), (5, 3, "0"), (5, 4, "0"));
        var r = Scan(rows);
        Assert.Equal((5, 2, SpecialCapsuleType.Vertical), (r.specialX, r.specialY, r.specialKind));
        Assert.Equal(3, r.groupCount);
    }

    /// <summary>
    /// With five, the middle capsule is kept: x = 2 of 0 to 4, leaving four to remove.
    /// </summary>
    [Fact]
    public void Scanned_line_of_five_makes_the_third_capsule_a_colour_bomb()
    {
        var rows = Boards.With(Boards.Base(), (0, 0, "1"), (1, 0, "1"), (2, 0, "1"), (3, 0, "1"), (4, 0, "1"), (5, 0, "0"));
        var r = Scan(rows);
        Assert.Equal((2, 0, SpecialCapsuleType.Doom), (r.specialX, r.specialY, r.specialKind));
        Assert.Equal(4, r.groupCount);
    }

    [Fact]
    public void Scanned_L_with_its_corner_at_the_start_makes_a_bomb_there()
    {
        // Three across and three up share the corner, which makes five capsules; the corner stays
        // as the bomb and four go.
        var rows = Boards.With(Boards.Base(), (0, 0, "3"), (1, 0, "3"), (2, 0, "3"), (0, 1, "3"), (0, 2, "3"), (3, 0, "1"));
        var r = Scan(rows);
        Assert.Equal((0, 0, SpecialCapsuleType.Boom), (r.specialX, r.specialY, r.specialKind));
        Assert.Equal(4, r.groupCount);
    }

    [Fact]
    public void Scanned_line_with_a_column_rising_from_a_member_makes_that_member_a_bomb()
    {
        var rows = Boards.With(Boards.Base(), (0, 0, "3"), (1, 0, "3"), (2, 0, "3"), (2, 1, "3"), (2, 2, "3"), (3, 0, "1"));
        var r = Scan(rows);
        Assert.Equal((2, 0, SpecialCapsuleType.Boom), (r.specialX, r.specialY, r.specialKind));
        // The column's cells follow the member they rise from, in place of the member itself, and
        // the start of the line again comes last.
        Assert.Equal(new[] { CapsuleGrid.Index(1, 0), CapsuleGrid.Index(2, 1), CapsuleGrid.Index(2, 2), CapsuleGrid.Index(0, 0) }, Cells(r));
    }

    [Fact]
    public void A_colour_bomb_never_starts_or_extends_a_line()
    {
        // The colour bomb carries colour 1 like its neighbours. If its colour counted, x = 0 to 2
        // would be a line; without it only two 1s remain.
        var rows = Boards.With(Boards.Base(), (0, 0, "1D"), (1, 0, "1"), (2, 0, "1"), (3, 0, "2"));
        Assert.False(Scan(rows).found);
    }

    [Fact]
    public void A_board_whose_only_line_needs_a_swap_along_it_is_stuck()
    {
        // Other tests rely on this: a useful swap on a changed Base comes from the cells they
        // placed.
        Assert.False(BoardRules.HasUsefulSwap(Boards.Grid(Boards.Base())));
        // 1 1 _ 1 in a row: swapping the third 1 into the gap moves along the line, which does not count
        var along = Boards.With(Boards.Base(), (0, 0, "1"), (1, 0, "1"), (2, 0, "0"), (3, 0, "1"));
        Assert.False(BoardRules.HasUsefulSwap(Boards.Grid(along)));
    }

    [Fact]
    public void A_line_across_the_swap_or_a_colour_bomb_is_a_useful_swap()
    {
        // a 2 beside (2, 1), whose column holds 2s above and below
        var across = Boards.With(Boards.Base(), (2, 0, "2"), (2, 2, "2"), (1, 1, "2"), (2, 1, "0"), (0, 1, "3"));
        Assert.True(BoardRules.HasUsefulSwap(Boards.Grid(across)));
        // Playable needs no line for this, as it holds a colour bomb, which can be swapped with
        // any neighbour.
        Assert.True(BoardRules.HasUsefulSwap(Boards.Grid(Boards.Playable())));
    }

    /// <summary>
    /// Columns are separated by a bar and cells by a dash, and a cell is colour, comma, kind. The
    /// second cell of the text is therefore (0, 1), and the first cell after a bar starts the next
    /// column at y = 0. Formatting the parsed grid must give the same text back.
    /// </summary>
    [Fact]
    public void The_initial_layout_reads_column_by_column_from_the_bottom()
    {
        var g = new CapsuleGrid();
        Assert.True(BoardRules.TryParseLayout(BoardRules.InitialLayout, g, 4));
        Assert.Equal(2, g.Colour(0, 0));
        Assert.Equal(3, g.Colour(0, 1));
        Assert.Equal(3, g.Colour(1, 0));
        Assert.Equal(3, g.Colour(7, 6));
        Assert.Equal(BoardRules.InitialLayout, BoardRules.FormatLayout(g));
    }

    [Theory]
    [InlineData("")]
    [InlineData("2,0-3,0")]
    [InlineData("2,0-3,0-2,0-2,0-0,0-3,0-0,0|3,0-1,0-0,0-3,0-3,0-1,0-1,0")]
    [InlineData("x")]
    public void Broken_layouts_do_not_parse(string text)
    {
        // The grid starts filled so that a partial write would show: a failed parse must leave it
        // as it was.
        var g = Boards.Grid(Boards.Base());
        Assert.False(BoardRules.TryParseLayout(text, g, 4));
        Assert.Equal(Boards.Layout(Boards.Base()), BoardRules.FormatLayout(g));
    }

    /// <summary>
    /// With four colours, 4 is the first number too high. The others are an unknown kind, a minus
    /// sign that also reads as a cell separator, a cell without a kind, and an extra cell that
    /// gives column 3 eight cells instead of seven.
    /// </summary>
    [Theory]
    [InlineData(0, "4,0")]
    [InlineData(0, "1,9")]
    [InlineData(0, "-1,0")]
    [InlineData(0, "1")]
    [InlineData(3, "1,0-1,0")]
    public void Layouts_with_unknown_numbers_or_cell_counts_do_not_parse(int column, string replaceFirstCell)
    {
        var cols = BoardRules.InitialLayout.Split('|');
        var cells = cols[column].Split('-');
        cells[0] = replaceFirstCell;
        cols[column] = string.Join('-', cells);
        Assert.False(BoardRules.TryParseLayout(string.Join('|', cols), new CapsuleGrid(), 4));
    }

    [Fact]
    public void Refill_drops_the_rest_and_fills_the_top()
    {
        var g = Boards.Grid(Boards.Base());
        g.Clear(2, 0);
        g.Clear(2, 3);
        // Taken before the refill: with (2, 0) empty, the capsule at (2, 1) must drop one row and
        // keep its colour. The two gaps in the column mean two new capsules at its top.
        var above = g.Colour(2, 1);
        var added = BoardRules.FallAndRefill(g, new Random(3), 4);
        Assert.Equal(2, added);
        Assert.Equal(above, g.Colour(2, 0));
        for (var x = 0; x < 8; x++) for (var y = 0; y < 7; y++) Assert.True(g.Has(x, y));
    }
}
