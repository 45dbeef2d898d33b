namespace FarmGame.Farm;

/// <summary>Plot timing: growth seconds per plot.</summary>
public class ConfigLand
{
    public List<int> cd;
}
