using FarmGame.UI;

namespace FarmGame.Invite;

/// <summary>A page of hints about the invitation tasks; its close button is the scene's.</summary>
public class InviteTipsPanel : UIBase
{
    public static InviteTipsPanel instance;

    protected override void Awake()
    {
        instance = this;
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
