/*
 * Shows the text its caller passes to Show, as the ranking page does with RulesText. Awake
 * registers the instance, binds both buttons to hiding and leaves the panel inactive until it is
 * shown.
 */
using Engine.UI;
using FarmGame.Invite;
using FarmGame.UI;

namespace FarmGame.Ranking;

/// <summary>A text about the boards, given when shown.</summary>
public class InviteRankTipsPanel : UIBase
{
    public static InviteRankTipsPanel instance;

    public const string RulesText = "每天0点开始新的排行。\n幸运榜：当天用你的邀请码加入的好友人数。\n积分榜：当天你的好友看视频的次数，每次1分。\n第二天0点结算，奖励存入提成金，可以在邀请页提现。";

    protected override void Awake()
    {
        instance = this;
        UITool.BindClick(transform.Find("img_bg/btn_close"), () => Hide(true));
        UITool.BindClick(transform.Find("img_bg/Button"), () => Hide(true));
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void OnShow(object data)
    {
        base.OnShow(data);
        var text = transform.Find("img_bg/reward")?.gameObject.GetComponent<Text>();
        // Null data empties the label, so the text of an earlier showing does not linger.
        if (text != null) text.text = data?.ToString() ?? "";
    }
}
