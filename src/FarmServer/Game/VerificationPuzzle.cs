namespace FarmServer.Game;

/// <summary>The slider puzzle answer: two LCG steps from the seed, shared with the game.</summary>
public static class VerificationPuzzle
{
    public static (long X, long Y) Answer(long seed, FarmServerOptions.VerificationConstants c)
    {
        long a = (seed * c.Multiplier + c.Addend) % c.Modulus;
        long b = (a * c.Multiplier + c.Addend) % c.Modulus;
        return (a % c.BandWidthX + c.BandStartX, b % c.BandHeightY - c.BandOffsetY);
    }
}
