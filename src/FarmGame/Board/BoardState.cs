namespace FarmGame.Board;

/// <summary>What the board is doing: whether the player may swap, a scan is due, or a wave is running.</summary>
public enum BoardState
{
    /// <summary>The player may swap; a full scan found no line.</summary>
    Idle = 0,

    /// <summary>The next frame with nothing moving scans the whole board (start, a swap, the refill, a recolouring).</summary>
    ScanPending = 1,

    /// <summary>An elimination wave is running.</summary>
    WaveRunning = 2,
}
