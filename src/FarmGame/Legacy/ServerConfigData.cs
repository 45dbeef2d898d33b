using Newtonsoft.Json.Linq;

namespace FarmGame.Legacy;

/// <summary>The general API server's configuration, as its last reply gave it.</summary>
public sealed class ServerConfigData
{
    public JToken config;
    public List<string> mHyperStates = new();

    public void Init(JToken jsonData) => config = jsonData;
}
