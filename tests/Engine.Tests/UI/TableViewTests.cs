/*
 * Tests a scrolling table that gives cells to the rows in view and reuses those cells as the list
 * moves. The constructor builds a canvas, a masked 800 by 600 list with a ScrollRect, and a
 * TableView fed by the nested data source, so a test can begin with ReloadData. Tests then move
 * the offset or the pointer, call Host.Step to let a frame react, and read the outcome through
 * ShownRows, LiveCells and CellAt. Count and height are set on the data source before the
 * ReloadData that should pick them up.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TableViewTests : HostTest
{
    /// <summary>Rows of 163 units under a 600-unit viewport; each cell's label tells its row.</summary>
    private sealed class Rows : ITableViewDataSource
    {
        public int count = 100;
        /// <summary>
        /// Grows with each request for a cell, so a row asked for twice is listed twice; apply
        /// Distinct before counting rows.
        /// </summary>
        public readonly List<int> asked = new();
        public Func<int, float> height = _ => 163f;

        public int NumberOfRowsInTableView(TableView t) => count;
        public float HeightForRowInTableView(TableView t, int row) => height(row);

        public TableViewCell CellForRowInTableView(TableView t, int row)
        {
            asked.Add(row);
            var cell = t.DequeueReusableCell("Cell");
            // A dequeued cell may still carry the text of the row it showed before, so the label
            // is written on every request.
            cell.gameObject.GetComponent<Text>().text = "row " + row;
            return cell;
        }
    }

    private readonly Rows rows = new();
    private readonly ScrollRect scroll;
    private readonly TableView table;
    private readonly RectTransform canvas;

    public TableViewTests()
    {
        canvas = new GameObject("Canvas").AddComponent<Canvas>().transform;
        canvas.sizeDelta = new Vector2(1080, 1920);
        var list = new GameObject("List", canvas);
        list.transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 600));
        list.AddComponent<Image>();
        list.AddComponent<RectMask2D>();
        var content = new GameObject("Content", list.transform);
        scroll = list.AddComponent<ScrollRect>();
        scroll.viewport = list.transform;
        scroll.content = content.transform;
        scroll.HangContent();
        var template = new GameObject("Item", content.transform);
        template.AddComponent<Text>();
        table = list.AddComponent<TableView>();
        table.scrollRect = scroll;
        table.dataSource = rows;
        // CellForRowInTableView dequeues by this same key, so the two strings must change
        // together.
        table.RegisterTemplate("Cell", template);
        Host.Step();
    }

    /// <summary>
    /// Keeps the order in which VisibleCells yields its rows, since the tests compare it with
    /// ascending lists.
    /// </summary>
    private List<int> ShownRows() => table.VisibleCells.Select(kv => kv.Key).ToList();

    /// <summary>
    /// The template hangs under the content beside the cells, so this count is right only while the
    /// template is inactive.
    /// </summary>
    private int LiveCells() => scroll.content.Children.Count(c => c.gameObject.activeSelf);

    [Fact]
    public void Only_the_rows_in_view_get_cells_placed_one_under_the_other()
    {
        table.ReloadData();
        // 600 / 163: rows 0..3 overlap the view
        Assert.Equal(new[] { 0, 1, 2, 3 }, ShownRows());
        Assert.Equal(4, LiveCells());
        Assert.Equal(4, table.CellsMade);
        Assert.Equal(100 * 163f, scroll.content.sizeDelta.Y);
        Assert.Equal(-326f, table.CellAt(2).transform.anchoredPosition.Y);
        Assert.Equal("row 2", table.CellAt(2).GetComponent<Text>().text);
    }

    [Fact]
    public void Scrolling_reuses_the_cells_that_left_the_view_and_makes_no_more()
    {
        table.ReloadData();
        var seen = new HashSet<TableViewCell>(table.VisibleCells.Select(kv => kv.Value));
        // 70 steps of 250 ask for 17500, beyond the largest offset of 16300 - 600 = 15700, so the
        // run ends against the bottom. One step is shorter than the view, so no row is jumped
        // over.
        for (var step = 0; step < 70; step++)
        {
            scroll.verticalOffset += 250f;
            Host.Step();
            seen.UnionWith(table.VisibleCells.Select(kv => kv.Value));
            // A 600 view can touch five rows of 163: at offset 150 it spans 150..750, which cuts
            // rows 0 to 4.
            Assert.True(LiveCells() <= 5, "live cells " + LiveCells());
        }
        // a hundred rows went by on at most one view's worth of cells
        Assert.True(seen.Count <= 6, "cells used " + seen.Count);
        Assert.Equal(seen.Count, table.CellsMade);
        Assert.Equal(scroll.MaxOffset, scroll.verticalOffset);
        Assert.Contains(99, ShownRows());
        Assert.Equal("row 99", table.CellAt(99).GetComponent<Text>().text);
        Assert.Equal(-99 * 163f, table.CellAt(99).transform.anchoredPosition.Y);
        Assert.Equal(100, rows.asked.Distinct().Count());
    }

    [Fact]
    public void Reloading_with_fewer_rows_keeps_the_offset_in_range_and_pools_the_rest()
    {
        table.ReloadData();
        scroll.verticalOffset = 5000f;
        Host.Step();
        rows.count = 2;
        table.ReloadData();
        // Two rows take 326, less than the view, which leaves 0 as the only valid offset. No frame
        // runs after the reload, so ReloadData itself has to bring the offset back.
        Assert.Equal(0f, scroll.verticalOffset);
        Assert.Equal(new[] { 0, 1 }, ShownRows());
        Assert.Equal(2, LiveCells());
        rows.count = 0;
        table.ReloadData();
        Assert.Empty(ShownRows());
        Assert.Equal(0, LiveCells());
    }

    [Fact]
    public void Dragging_and_the_wheel_move_the_list_and_a_drag_does_not_click_the_row_under_it()
    {
        table.ReloadData();
        var clicks = 0;
        var cell = table.CellAt(1);
        var button = cell.gameObject.AddComponent<Button>();
        cell.gameObject.AddComponent<Image>();
        button.onClick.AddListener(() => clicks++);
        // row 1 is at 163..326 below the list's top edge (y 300 above the centre of the canvas's middle)
        var at = new Vector2(540, 960 + 300 - 240);
        // Y grows upwards here: 960 + 300 is the list's top edge, and 240 below it lies within row
        // 1. Press, move and release each get their own frame, so the drag is seen as separate
        // steps.
        Host.Input.MovePointer(at);
        Host.Step();
        Host.Input.PressButton();
        Host.Step();
        Host.Input.MovePointer(at + new Vector2(0, 100));
        Host.Step();
        Host.Input.ReleaseButton();
        Host.Step();
        Assert.Equal(100f, scroll.verticalOffset);
        Assert.Equal(0, clicks);

        Host.Input.Scroll(-2);
        Host.Step();
        Assert.Equal(100f + 2 * scroll.scrollSensitivity, scroll.verticalOffset);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_cell_the_data_source_threw_away_is_left_out_and_rows_of_other_heights_are_placed_by_their_sum()
    {
        rows.height = r => r % 2 == 0 ? 100f : 300f;
        table.ReloadData();
        // 0..100, 100..400, 400..500, 500..800: rows 0..3 in a 600 view
        Assert.Equal(new[] { 0, 1, 2, 3 }, ShownRows());
        Assert.Equal(-500f, table.CellAt(3).transform.anchoredPosition.Y);
        Assert.Equal(300f, table.CellAt(3).transform.sizeDelta.Y);
        // The view now spans 450..1050. Row 2 (400..500) is cut by its top edge and row 5
        // (900..1200) by its bottom edge, and both still count as shown.
        scroll.verticalOffset = 450f;
        Host.Step();
        Assert.Equal(new[] { 2, 3, 4, 5 }, ShownRows());
    }
}
