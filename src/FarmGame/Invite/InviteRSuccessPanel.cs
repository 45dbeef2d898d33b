/*
 * Confirms a withdrawal: InviteRedeemPanel passes the amount to Show, OnShow prints it and has the
 * controller fetch the history again. The invite button hides this panel before it opens the share
 * panel.
 */
using System.Globalization;
using Engine.UI;
using FarmGame.UI;

namespace FarmGame.Invite;

/// <summary>Tells the amount just withdrawn and asks for the history again.</summary>
public class InviteRSuccessPanel : UIBase
{
    public static InviteRSuccessPanel instance;

    public Text text_amount;

    protected override void Awake()
    {
        instance = this;
        var t = transform;
        text_amount = t.Find("Bg/text_amount")?.gameObject.GetComponent<Text>();
        UITool.BindClick(t.Find("Bg/btn_close"), () => Hide(true));
        UITool.BindClick(t.Find("Bg/btn_invite"), () =>
        {
            Hide(true);
            InviteSharePanel.instance?.OpenPanel();
        });
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void OnShow(object data)
    {
        base.OnShow(data);
        // The amount arrives as a plain object, so only a boxed float or double is recognised;
        // null or another type, even an int, shows as 0.0.
        var amount = data switch
        {
            float f => (decimal)f,
            double d => (decimal)d,
            _ => 0m,
        };
        if (text_amount != null) text_amount.text = "成功提现" + amount.ToString("0.0", CultureInfo.InvariantCulture) + "元";
        InviteController.Instance?.FetchHistory();
    }
}
