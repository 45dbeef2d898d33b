using System.Globalization;

namespace FarmGame.Invite;

/// <summary>Invite cash as handed to the screens: whole ten-thousandths of a yuan, and its texts.</summary>
public static class InviteCoin
{
    /// <summary>
    /// amount × 10,000, truncated, plus 1 when the dropped fraction exceeds 0.5. Worked in decimal: single
    /// precision would lose whole coins above about 1,677 yuan.
    /// </summary>
    public static long Of(double amount)
    {
        if (double.IsNaN(amount) || double.IsInfinity(amount)) return 0;
        var scaled = (decimal)amount * 10000m;
        var whole = decimal.Truncate(scaled);
        if (scaled - whole > 0.5m) whole++;
        return (long)whole;
    }

    /// <summary>Coins with thousands separators ("N0").</summary>
    public static string CoinText(double yuan) => Of(yuan).ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>"约" + yuan with three decimals + "元".</summary>
    public static string YuanText(double yuan) => "约" + ((decimal)yuan).ToString("0.000", CultureInfo.InvariantCulture) + "元";

    /// <summary>A decimal number sent as text, read the same on every device; 0 when it is not one.</summary>
    public static double ParseNumber(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && !double.IsNaN(v) && !double.IsInfinity(v) ? v : 0;
}
