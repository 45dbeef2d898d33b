namespace FarmGame.Board;

/// <summary>How two swapped capsules act together, by their special kinds (tested in this order).</summary>
public enum PairClass
{
    LineLine,
    BombBomb,
    BombLine,
    DoomDoom,
    DoomSpecial,
    DoomPlain,
    None,
}
