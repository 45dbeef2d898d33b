using Engine.Core;
using Engine.UI;

namespace FarmGame.Ranking;

/// <summary>One line of a reward table: the ranks and what they pay.</summary>
public class InviteRankRewardItem : MonoBehaviour
{
    public Text rank;
    public Text reward;
}
