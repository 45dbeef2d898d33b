using Engine.Core;

namespace Engine.UI;

/// <summary>One row's object in a <see cref="TableView"/>; it moves to other rows as the list scrolls.</summary>
public class TableViewCell : MonoBehaviour
{
    /// <summary>The template this cell was made from; cells are reused only under the same identifier.</summary>
    public string reuseIdentifier = "";

    /// <summary>The row it shows now; -1 while it waits in the pool.</summary>
    [NonSerializedField] public int row = -1;
}
