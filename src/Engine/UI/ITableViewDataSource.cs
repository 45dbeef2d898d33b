namespace Engine.UI;

/// <summary>What a <see cref="TableView"/> asks of the page it lists for.</summary>
public interface ITableViewDataSource
{
    int NumberOfRowsInTableView(TableView tableView);

    float HeightForRowInTableView(TableView tableView, int row);

    /// <summary>The cell for a row, usually from <see cref="TableView.DequeueReusableCell"/>; null leaves the row empty.</summary>
    TableViewCell? CellForRowInTableView(TableView tableView, int row);
}
