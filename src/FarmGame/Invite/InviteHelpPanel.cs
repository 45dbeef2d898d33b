/*
 * Shows the rules of inviting: the panel starts hidden, other panels open it through instance, and
 * its close button hides it again.
 */
using FarmGame.UI;

namespace FarmGame.Invite;

/// <summary>The rules of inviting.</summary>
public class InviteHelpPanel : UIBase
{
    public static InviteHelpPanel instance;

    protected override void Awake()
    {
        instance = this;
        UITool.BindClick(transform.Find("Content/btn_close"), () => Hide(true));
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
