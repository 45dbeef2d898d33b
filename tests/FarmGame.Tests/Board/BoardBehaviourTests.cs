/*
 * Plays the real board scene frame by frame through BoardHost and checks loading, swipes, swaps,
 * waves, scoring and capsule movement. A test lays out cells with Boards.With, steps two frames so
 * the board scans itself and comes to rest, then swaps with ChangeCapsuleLocation and advances
 * time. Waves arrive through the WaveCounted event, which BoardHost gathers in its waves list.
 * Directions are 0 right, 1 down, 2 left and 3 up, and y counts from the bottom.
 */
using System.Numerics;
using Engine.Settings;
using FarmGame.Board;

namespace FarmGame.Tests.Board;

public class BoardBehaviourTests
{
    [Fact]
    public void Without_a_stored_layout_the_first_board_is_the_initial_layout()
    {
        using var b = new BoardHost();
        Assert.Equal(BoardRules.InitialLayout, b.Stored);
        Assert.Equal(BoardRules.InitialLayout, BoardRules.FormatLayout(b.board.SyncGrid()));
        Assert.Equal("S_3_0", b.At(3, 0).name);
        // Cells are 132 units apart, so cell (3, 5) rests at (396, 660).
        Assert.Equal(new Vector2(132 * 3, 132 * 5), b.At(3, 5).rectTransform.anchoredPosition);
    }

    /// <summary>
    /// The three cases are text that is no layout at all, a layout with too few columns and cells,
    /// and one of full size whose first colour, 9, does not exist. A single bad cell rejects the
    /// whole layout.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("2,0-3,0-2,0|3,0")]
    [InlineData("9,0-3,0-2,0-2,0-0,0-3,0-0,0|3,0-1,0-0,0-3,0-3,0-1,0-1,0|0,0-3,0-2,0-0,0-1,0-0,0-0,0|2,0-1,0-3,0-3,0-2,0-3,0-0,0|2,0-2,0-1,0-0,0-1,0-0,0-3,0|3,0-0,0-2,0-3,0-0,0-3,0-1,0|2,0-1,0-3,0-3,0-2,0-3,0-3,0|3,0-1,0-0,0-1,0-2,0-2,0-3,0")]
    public void A_broken_stored_layout_falls_back_to_the_initial_layout(string broken)
    {
        using var b = new BoardHost(storedLayout: broken);
        Assert.Equal(BoardRules.InitialLayout, BoardRules.FormatLayout(b.board.SyncGrid()));
        for (var x = 0; x < 8; x++) for (var y = 0; y < 7; y++) Assert.True(b.At(x, y).gameObject.activeSelf);
    }

    [Fact]
    public void A_stored_layout_with_specials_shows_their_looks()
    {
        // A cell is written as its colour digit plus an optional letter for the kind: B bomb, H
        // row capsule, V column capsule, D colour bomb. Playable already holds a colour bomb at
        // (7, 6), checked below.
        using var b = new BoardHost(Boards.With(Boards.Playable(), (2, 3, "0B")));
        var bomb = b.At(2, 3);
        Assert.Equal(SpecialCapsuleType.Boom, bomb.specialType);
        Assert.True(bomb.specialCapsule_Boom[0].activeSelf);
        Assert.False(bomb.normalImage.gameObject.activeSelf);
        Assert.True(b.At(7, 6).specialCapsule_Doom.activeSelf);
        // Normal as a kind leaves the bomb look; only a plain colour restores the plain image
        bomb.SetSpecialType(SpecialCapsuleType.Normal);
        Assert.True(bomb.specialCapsule_Boom[0].activeSelf);
        bomb.SetNormalCapsuleType(SingleCapsuleType.B);
        Assert.True(bomb.normalImage.gameObject.activeSelf);
        Assert.False(bomb.specialCapsule_Boom[0].activeSelf);
    }

    [Fact]
    public void A_swap_that_forms_no_line_moves_both_back_and_saves_nothing()
    {
        using var b = new BoardHost(Boards.Playable());
        var stored = b.Stored;
        // The first frames scan the layout. Without them the board would not yet be idle when the
        // swap is made.
        b.host.Step(2);
        Assert.Equal(BoardState.Idle, b.board.eliminateState);
        var a = b.At(0, 0);
        var n = b.At(1, 0);
        b.board.ChangeCapsuleLocation(a, 0);
        b.host.Advance(0.2f);
        Assert.True(a.isMoving); // on its way back
        b.host.Advance(0.5f);
        Assert.Same(a, b.At(0, 0));
        Assert.Same(n, b.At(1, 0));
        Assert.Equal(Vector2.Zero, a.rectTransform.anchoredPosition);
        Assert.Equal(BoardState.Idle, b.board.eliminateState);
        // Settings still hold the layout from before the swap, so a restart halfway through a
        // failed swap would not load a swapped board.
        Assert.Equal(stored, b.Stored);
        Assert.Empty(b.waves);
    }

    /// <summary>
    /// Each row pushes an edge capsule outwards: right from column 7, up from row 6, down from row
    /// 0 and left from column 0.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 0)]
    [InlineData(2, 6, 3)]
    [InlineData(4, 0, 1)]
    [InlineData(0, 5, 2)]
    public void A_swipe_off_the_board_does_nothing(int x, int y, int dir)
    {
        using var b = new BoardHost(Boards.Playable());
        b.host.Step(2);
        var a = b.At(x, y);
        b.board.ChangeCapsuleLocation(a, dir);
        Assert.Same(a, b.At(x, y));
        Assert.False(a.isMoving);
    }

    [Fact]
    public void Pressing_a_capsule_and_dragging_out_of_it_swipes_it()
    {
        using var b = new BoardHost(Boards.Playable());
        b.host.Step(2);
        var a = b.At(0, 0);
        var start = BoardHost.ScreenCentreOf(0, 0);
        b.host.Input.MovePointer(start);
        b.host.Step();
        b.host.Input.PressButton();
        b.host.Step();
        Assert.True(a.isPointerDown);
        // A cell is 132 wide, so its edge lies 66 from the centre; 90 to the right leaves the
        // capsule, and as 90 is more than 10 the swipe goes right. It fires on leaving the cell,
        // before the button is released.
        b.host.Input.MovePointer(start + new Vector2(90, 10));
        b.host.Step();
        Assert.False(a.isPointerDown);
        Assert.Same(a, b.At(1, 0));
        Assert.Equal(1, a.location.index_x);
        b.host.Input.ReleaseButton();
        // This swap forms no line, so a second later the capsule is back where it started.
        b.host.Advance(1);
        Assert.Same(a, b.At(0, 0));
    }

    /// <summary>
    /// Each row gives the cells to place, the capsule to swap, its direction, the size of the first
    /// wave and the special expected. In the row of four, the 1 at (2, 1) moves down between the 1s
    /// at x = 0, 1 and 3; those three are removed and the swapped one stays as a row capsule. So
    /// the removed count is one less than the line.
    /// </summary>
    public static TheoryData<string, (int, int, string)[], int, int, int, int, SpecialCapsuleType> SwapLines => new()
    {
        { "row of four", new[] { (0, 0, "1"), (1, 0, "1"), (2, 0, "0"), (3, 0, "1"), (2, 1, "1") }, 2, 1, 1, 3, SpecialCapsuleType.Horizon },
        { "column of four", new[] { (0, 1, "3"), (0, 2, "3"), (0, 4, "3") }, 1, 3, 2, 3, SpecialCapsuleType.Vertical },
        { "L of three and three", new[] { (0, 0, "3"), (1, 0, "3"), (2, 1, "3"), (2, 2, "3") }, 3, 0, 2, 4, SpecialCapsuleType.Boom },
        { "line of five", new[] { (0, 0, "3"), (1, 0, "3"), (4, 0, "3"), (2, 1, "3") }, 2, 1, 1, 4, SpecialCapsuleType.Doom },
    };

    [Theory]
    [MemberData(nameof(SwapLines))]
    public void A_swap_into_a_long_line_turns_the_swapped_capsule_into_its_special(
        string _, (int, int, string)[] cells, int x, int y, int dir, int removed, SpecialCapsuleType kind)
    {
        using var b = new BoardHost(Boards.With(Boards.Playable(), cells));
        b.host.Step(2);
        Assert.Equal(BoardState.Idle, b.board.eliminateState);
        var a = b.At(x, y);
        SpecialCapsuleType seen = default;
        var stayed = false;
        // The state must be read inside the event, because later waves and falling capsules may
        // change it before Advance returns.
        b.board.WaveCounted += _ =>
        {
            // BoardHost subscribed first, so its list already holds the current wave here and a
            // count of 1 means the first wave.
            if (b.waves.Count != 1) return;
            seen = a.specialType;
            stayed = a.gameObject.activeSelf && !a.isEliminated;
        };
        b.board.ChangeCapsuleLocation(a, dir);
        b.host.Advance(0.3f);
        Assert.Equal(removed, b.waves[0]);
        Assert.Equal(kind, seen);
        Assert.True(stayed);
    }

    /// <summary>
    /// The bomb at (0, 0) completes a line of three 2s. The first wave counts only the two plain
    /// capsules, as the bomb goes off instead of being removed; the second counts the bomb twice
    /// among its four.
    /// </summary>
    [Fact]
    public void A_bomb_in_a_scanned_line_goes_off_in_the_first_wave_and_counts_twice_in_the_second()
    {
        using var b = new BoardHost(Boards.With(Boards.Playable(), (0, 0, "2B"), (1, 0, "2")));
        b.host.Advance(0.5f);
        Assert.Equal(new[] { 2, 4 }, b.waves.Take(2));
        // Refilling can form further lines, so the final checks wait until the board is at rest.
        // Every capsule must then carry the name and position of the cell it ended in, and the
        // stored layout must match the grid.
        Assert.True(b.Settle());
        var grid = b.board.SyncGrid();
        for (var x = 0; x < 8; x++)
        for (var y = 0; y < 7; y++)
        {
            Assert.Equal($"S_{x}_{y}", b.At(x, y).name);
            Assert.Equal(new Vector2(132 * x, 132 * y), b.At(x, y).rectTransform.anchoredPosition);
        }
        Assert.Equal(BoardRules.FormatLayout(grid), b.Stored);
    }

    /// <summary>
    /// Placing two 2s beside the one at (2, 0) makes a line that the first scan removes. At 1.2 s
    /// its 30 points are still pending, and by 1.4 s they are in the settings.
    /// </summary>
    [Fact]
    public void A_wave_of_three_adds_its_points_after_1_3_seconds()
    {
        using var b = new BoardHost(Boards.With(Boards.Playable(), (0, 0, "2"), (1, 0, "2")));
        b.host.Step(2);
        Assert.Equal(3, b.waves[0]);
        b.host.Advance(1.2f);
        Assert.Equal(0, PlayerPrefs.GetInt("EliminateScore"));
        b.host.Advance(0.2f);
        Assert.Equal(30, PlayerPrefs.GetInt("EliminateScore"));
        Assert.Equal(1, PlayerPrefs.GetInt("Eliminate_First"));
    }

    /// <summary>
    /// The counts match whole blocks of the 8 by 7 board: 30 is six columns by five rows, 21 is
    /// three columns of seven, and 16 is two rows of eight, since row 0 has no row below it.
    /// </summary>
    [Theory]
    [InlineData("two bombs side by side", 3, 3, "1B", 4, 3, "2B", 30)]
    [InlineData("bomb and row capsule at row 0", 3, 0, "3B", 4, 0, "0H", 16)]
    [InlineData("bomb and column capsule", 3, 3, "1B", 4, 3, "2V", 21)]
    [InlineData("colour bomb and plain", 2, 3, "0D", 3, 3, "1", 15)]
    public void Swapped_specials_combine(string _, int ax, int ay, string a, int bx, int by, string bCell, int removed)
    {
        using var b = new BoardHost(Boards.With(Boards.Playable(), (ax, ay, a), (bx, by, bCell)));
        b.host.Step(2);
        Assert.Equal(BoardState.Idle, b.board.eliminateState);
        b.board.ChangeCapsuleLocation(b.At(ax, ay), 0);
        b.host.Advance(0.3f);
        Assert.Equal(removed, b.waves[0]);
    }

    [Fact]
    public void A_row_and_a_column_capsule_swapped_clear_their_row_and_column()
    {
        using var b = new BoardHost(Boards.With(Boards.Playable(), (3, 3, "1H"), (4, 3, "2V")));
        b.host.Step(2);
        b.board.ChangeCapsuleLocation(b.At(3, 3), 0);
        b.host.Advance(0.6f);
        // both fire in the first wave, their row and column are removed with them in the second
        Assert.Equal(0, b.waves[0]);
        // Row and column share one cell, which makes 14 different cells; the wave reports one
        // more, 15.
        Assert.Equal(8 + 7 - 1 + 1, b.waves[1]);
    }

    [Fact]
    public void A_stuck_board_is_recoloured_and_scanned_again()
    {
        // Base holds no useful swap, so the board recolours itself. It then waits in ScanPending
        // rather than Idle, because the new colours have to be scanned before play goes on.
        using var b = new BoardHost(Boards.Base());
        var before = BoardRules.FormatLayout(b.board.SyncGrid());
        b.host.Step(2);
        Assert.Equal(BoardState.ScanPending, b.board.eliminateState);
        Assert.NotEqual(before, BoardRules.FormatLayout(b.board.SyncGrid()));
    }

    [Fact]
    public void A_shake_ignores_a_second_start_and_a_move_starts_from_its_rest()
    {
        using var b = new BoardHost(Boards.Playable());
        var c = b.At(2, 2);
        c.StartShake(Vector2.UnitY, 50);
        b.host.Step(2);
        Assert.True(c.isAnimating);
        c.StartShake(Vector2.UnitX, 50);
        // The running shake moves along y only. Had the second start been accepted, x would have
        // left its rest value of 2 * 132 = 264.
        Assert.Equal(264f, c.rectTransform.anchoredPosition.X);
        // Moving to its own cell ends the shake. The capsule must land exactly on (264, 264), not
        // on the shaken offset it had when the move began.
        c.SetLocation(2, 2);
        b.host.Advance(0.5f);
        Assert.Equal(new Vector2(264, 264), c.rectTransform.anchoredPosition);
        Assert.False(c.isAnimating);
        Assert.False(c.isMoving);
    }
}
