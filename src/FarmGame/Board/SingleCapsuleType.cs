namespace FarmGame.Board;

/// <summary>A capsule's colour; one sprite per member in the board's sprite list.</summary>
public enum SingleCapsuleType
{
    A = 0,
    B = 1,
    C = 2,
    D = 3,
}
