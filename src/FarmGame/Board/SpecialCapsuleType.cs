namespace FarmGame.Board;

/// <summary>What a capsule does when a wave reaches it.</summary>
public enum SpecialCapsuleType
{
    Normal = 0,
    /// <summary>Clears its row.</summary>
    Horizon = 1,
    /// <summary>Clears its column.</summary>
    Vertical = 2,
    /// <summary>Clears the 3 x 3 square around it.</summary>
    Boom = 3,
    /// <summary>Colour bomb: clears every capsule of one colour.</summary>
    Doom = 4,
    /// <summary>Two bombs swapped together.</summary>
    BigBoom = 5,
    /// <summary>A bomb that went off; removed by the next wave.</summary>
    TriggeredBoom = 6,
    TriggeredHorizon = 7,
    TriggeredVertical = 8,
}
