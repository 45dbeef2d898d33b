namespace FarmGame.Board;

/// <summary>A cell of the board: column index_x (0..7, left to right), row index_y (0..6, bottom to top).</summary>
public sealed class CapsuleLocation
{
    public int index_x;
    public int index_y;

    public CapsuleLocation() { }

    public CapsuleLocation(int index_x, int index_y)
    {
        this.index_x = index_x;
        this.index_y = index_y;
    }

    public override string ToString() => $"({index_x}, {index_y})";
}
