namespace FarmGame.Board;

/// <summary>What one board scan found: the group to remove and the special capsule it leaves. Reused between scans.</summary>
public sealed class ScanResult
{
    /// <summary>Cells of the group (x * 7 + y), in wave order; never the new special's cell.</summary>
    public readonly int[] group = new int[CapsuleGrid.Cells];
    public int groupCount;
    public bool found;
    public int specialX = -1;
    public int specialY = -1;
    public SpecialCapsuleType specialKind;

    public bool createsSpecial => specialX >= 0;

    public void Reset()
    {
        groupCount = 0;
        found = false;
        specialX = specialY = -1;
        specialKind = SpecialCapsuleType.Normal;
    }

    internal void AddRun(int x, int y, int dx, int dy, int count)
    {
        for (var k = 1; k <= count; k++) Add(x + dx * k, y + dy * k);
    }

    internal void Add(int x, int y)
    {
        if (x == specialX && y == specialY) return;
        group[groupCount++] = CapsuleGrid.Index(x, y);
    }
}
