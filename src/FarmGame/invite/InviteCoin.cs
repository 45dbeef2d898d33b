namespace FarmGame.Invite;

/// <summary>Invite cash as handed to the screens: whole ten-thousandths of a yuan.</summary>
public static class InviteCoin
{
    /// <summary>amount × 10,000 in single precision, truncated, plus 1 when the dropped fraction exceeds 0.5.</summary>
    public static int Of(double amount)
    {
        var scaled = (float)amount * 10000f;
        var whole = (int)scaled;
        if (scaled - whole > 0.5f) whole++;
        return whole;
    }
}
