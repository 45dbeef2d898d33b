namespace Engine.Desktop;

/// <summary>A rectangle of an atlas page, in the page texture's own rows (row 0 first in memory), valid while
/// the atlas keeps the epoch it was made in.</summary>
public readonly record struct AtlasSlot(int Page, int X, int Y, int W, int H, int Epoch);
