namespace FarmGame.Ranking;

/// <summary>A rank range [first, last] and its reward in yuan.</summary>
public class InviteRankConfigItemModel
{
    public List<int> rank;
    public double amount;

    public bool Contains(int r) => rank is { Count: >= 2 } && r >= rank[0] && r <= rank[1];
}
