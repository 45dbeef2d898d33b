using System.Globalization;
using Newtonsoft.Json.Linq;

namespace FarmGame.Verification;

/// <summary>
/// The slider puzzle's linear congruential generator (multiplier, addend, modulus) and the bands that place the
/// gap. The farm server checks the answer with the same values, so both read them from the "verification" section
/// of the shared settings file and from the same FARM_verification__* variables.
/// </summary>
public sealed class VerificationSettings
{
    public long Multiplier { get; set; }
    public long Addend { get; set; }
    public long Modulus { get; set; }
    public long BandWidthX { get; set; }
    public long BandStartX { get; set; }
    public long BandHeightY { get; set; }
    public long BandOffsetY { get; set; }

    /// <summary>False while a constant the answer divides by is missing.</summary>
    public bool IsConfigured => Modulus > 0 && BandWidthX > 0 && BandHeightY > 0;

    private static readonly string[] Names = { "multiplier", "addend", "modulus", "bandWidthX", "bandStartX", "bandHeightY", "bandOffsetY" };

    internal void ApplyFile(JObject section)
    {
        foreach (var name in Names)
            if (section[name] is JValue value) Set(name, Convert.ToInt64(value.Value, CultureInfo.InvariantCulture));
    }

    internal void ApplyEnvironment(Func<string, string> env)
    {
        foreach (var name in Names)
            if (long.TryParse(env("FARM_verification__" + name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) Set(name, v);
    }

    private void Set(string name, long value)
    {
        switch (name)
        {
            case "multiplier": Multiplier = value; break;
            case "addend": Addend = value; break;
            case "modulus": Modulus = value; break;
            case "bandWidthX": BandWidthX = value; break;
            case "bandStartX": BandStartX = value; break;
            case "bandHeightY": BandHeightY = value; break;
            case "bandOffsetY": BandOffsetY = value; break;
        }
    }
}
