using Engine;

namespace FarmGame.Util;

/// <summary>Identifiers and UTC timestamps for the admin reports' common parameters.</summary>
public static class GameTools
{
    /// <summary>The package identifier of this build; package 2 and numbers outside 1 … 19 have none.</summary>
    public static string GetBundleId() => BundleIdOf(Native.MultiplePackageVireo.packageNum);

    /// <summary>Row n−1 of the 19-row identifier table, built from the settings' prefix.</summary>
    public static string BundleIdOf(int packageNum)
    {
        if (packageNum < 1 || packageNum > 19 || packageNum == 2) return "";
        return BuildSettings.Current.BundleIdPrefix + packageNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string GetUDID() => "VireoTest_" + SystemInfo.deviceUniqueIdentifier;

    /// <summary>UTC Unix time, rounded: seconds when bflag is true, milliseconds otherwise.</summary>
    public static long GetTimeStamp(bool bflag) => bflag
        ? (long)Math.Round(TimeUtils.UtcSecondsSinceEpoch(), MidpointRounding.ToEven)
        : TimeUtils.GetUTCTimeMills();
}
