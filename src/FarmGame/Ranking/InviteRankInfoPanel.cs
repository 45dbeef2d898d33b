/*
 * Publishes itself as the instance, wires its close button and starts hidden; on destruction it
 * withdraws the instance only if no newer panel has taken it.
 */
using FarmGame.Invite;
using FarmGame.UI;

namespace FarmGame.Ranking;

/// <summary>How the boards are counted.</summary>
public class InviteRankInfoPanel : UIBase
{
    public static InviteRankInfoPanel instance;

    protected override void Awake()
    {
        instance = this;
        UITool.BindClick(transform.Find("img_bg/btn_close"), () => Hide(true));
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
