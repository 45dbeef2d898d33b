using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A long vertical list that makes objects only for the rows in view. It asks its data source for the number of
/// rows, each row's height and each visible row's cell; a cell that scrolls out of view goes back to the pool of its
/// reuse identifier and comes out again for the next row that scrolls in.
/// </summary>
public sealed class TableView : MonoBehaviour
{
    public ScrollRect? scrollRect;
    public ITableViewDataSource? dataSource;

    private readonly Dictionary<string, GameObject?> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Stack<TableViewCell>> pools = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, TableViewCell> visible = new();
    private readonly List<float> tops = new();
    private readonly List<int> leaving = new();
    private int rowCount;
    private float shownOffset = float.NaN;
    private float shownHeight = float.NaN;
    private bool listening;

    /// <summary>Cells made so far, in view or pooled: the list never holds more than what was once in view.</summary>
    public int CellsMade { get; private set; }

    public int RowCount => rowCount;

    /// <summary>The rows in view, top to bottom, with their cells.</summary>
    public IEnumerable<KeyValuePair<int, TableViewCell>> VisibleCells => visible;

    public TableViewCell? CellAt(int row) => visible.TryGetValue(row, out var c) && c != null && !c.destroyed ? c : null;

    /// <summary>The template is kept hidden; cells are copies of it made under the content.</summary>
    public void RegisterTemplate(string reuseIdentifier, GameObject? template)
    {
        templates[reuseIdentifier] = template;
        if (template != null) template.SetActive(false);
    }

    /// <summary>A pooled cell of that identifier, or a new copy of its template; null for an unknown identifier.</summary>
    public TableViewCell? DequeueReusableCell(string reuseIdentifier)
    {
        if (pools.TryGetValue(reuseIdentifier, out var pool))
            while (pool.Count > 0)
            {
                var pooled = pool.Pop();
                if (pooled == null || pooled.destroyed) continue;
                pooled.gameObject.SetActive(true);
                return pooled;
            }
        if (!templates.TryGetValue(reuseIdentifier, out var template) || template == null || scrollRect?.content == null) return null;
        var copy = Instantiate(template, scrollRect.content);
        copy.SetActive(true);
        var cell = copy.GetComponent<TableViewCell>() ?? copy.AddComponent<TableViewCell>();
        cell.reuseIdentifier = reuseIdentifier;
        CellsMade++;
        return cell;
    }

    /// <summary>Asks the data source again for everything: rows, heights and the cells in view.</summary>
    public void ReloadData()
    {
        foreach (var (_, cell) in visible) Recycle(cell);
        visible.Clear();
        tops.Clear();
        rowCount = 0;
        float y = 0;
        if (dataSource != null)
        {
            rowCount = Math.Max(0, dataSource.NumberOfRowsInTableView(this));
            for (var i = 0; i < rowCount; i++)
            {
                tops.Add(y);
                y += MathF.Max(0f, dataSource.HeightForRowInTableView(this, i));
            }
        }
        tops.Add(y);
        scrollRect?.SetContentHeight(y);
        Layout();
    }

    protected override void Start() => Listen();

    protected override void LateUpdate()
    {
        if (scrollRect == null) return;
        // a resized viewport shows other rows without a scroll
        if (scrollRect.verticalOffset != shownOffset || scrollRect.ViewportHeight != shownHeight) Layout();
    }

    private void Listen()
    {
        if (listening || scrollRect == null) return;
        listening = true;
        scrollRect.onValueChanged.AddListener(Layout);
    }

    /// <summary>Puts the cells of the rows now in view in place, recycling the others.</summary>
    private void Layout()
    {
        Listen();
        if (scrollRect == null || dataSource == null) return;
        var offset = scrollRect.verticalOffset;
        var height = scrollRect.ViewportHeight;
        shownOffset = offset;
        shownHeight = height;
        var (first, last) = RowsIn(offset, offset + height);

        leaving.Clear();
        foreach (var (row, cell) in visible)
            if (row < first || row > last || cell == null || cell.destroyed) leaving.Add(row);
        foreach (var row in leaving)
        {
            Recycle(visible[row]);
            visible.Remove(row);
        }
        for (var row = first; row <= last; row++)
        {
            if (visible.ContainsKey(row)) continue;
            var cell = dataSource.CellForRowInTableView(this, row);
            // the data source may have thrown the cell away while filling it
            if (cell == null || cell.destroyed) continue;
            cell.row = row;
            Place(cell.transform, tops[row], tops[row + 1] - tops[row]);
            visible[row] = cell;
        }
    }

    /// <summary>The first and last row that overlap [top, bottom) of the content; last &lt; first when none.</summary>
    private (int first, int last) RowsIn(float top, float bottom)
    {
        if (rowCount == 0 || bottom <= top) return (0, -1);
        // tops ascend: binary search for the row holding "top"
        int lo = 0, hi = rowCount - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (tops[mid] <= top) lo = mid; else hi = mid - 1;
        }
        var first = lo;
        var last = first;
        while (last + 1 < rowCount && tops[last + 1] < bottom) last++;
        return (first, last);
    }

    private static void Place(RectTransform t, float top, float height)
    {
        t.anchorMin = new Vector2(0f, 1f);
        t.anchorMax = new Vector2(1f, 1f);
        t.pivot = new Vector2(0.5f, 1f);
        t.anchoredPosition = new Vector2(0f, -top);
        t.sizeDelta = new Vector2(0f, height);
    }

    private void Recycle(TableViewCell cell)
    {
        if (cell == null || cell.destroyed) return;
        cell.row = -1;
        cell.gameObject.SetActive(false);
        var id = cell.reuseIdentifier ?? "";
        if (!pools.TryGetValue(id, out var pool)) pools[id] = pool = new Stack<TableViewCell>();
        pool.Push(cell);
    }
}
