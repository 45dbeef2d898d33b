namespace FarmGame.Native;

/// <summary>What the desktop build knows of the running application, in place of an Android activity.</summary>
public sealed class DesktopActivity
{
    public DesktopActivity(IReadOnlyDictionary<string, string> metaData) => MetaData = metaData;

    /// <summary>The application's meta-data bundle, or null when it has none.</summary>
    public IReadOnlyDictionary<string, string> MetaData { get; }
}
