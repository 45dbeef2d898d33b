using Engine;

namespace FarmGame.Invite;

/// <summary>The invitation share panel.</summary>
public class InviteSharePanel : MonoBehaviour
{
    public static InviteSharePanel instance;

    protected override void OnDestroy()
    {
        // a torn-down scene must not keep steering through its old instance
        if (instance == this) instance = null;
    }

    // Placeholder: the invitation panels issue fills the panel from the invitation info here, once.
    public void RefreshPanel() { }

    // Placeholder: the invitation panels issue activates the panel here.
    public void OpenPanel() { }

    // Placeholder: the invitation panels issue shows the player's downloaded avatar on the share picture here.
    public void ChangeIcon(Sprite theSprite) { }
}
