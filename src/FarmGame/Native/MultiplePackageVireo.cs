using Engine.Core;
using FarmGame.Util;

namespace FarmGame.Native;

/// <summary>Which of the maker's sibling packages this build is; it selects per-package request fields and identifiers.</summary>
public class MultiplePackageVireo : MonoBehaviour
{
    /// <summary>1 … 19; a build setting (19 here).</summary>
    public static int packageNum = BuildSettings.Current.PackageNum;
}
