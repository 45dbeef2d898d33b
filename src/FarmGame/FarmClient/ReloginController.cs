using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using FarmGame.Farm;
using FarmGame.Shell;
using FarmGame.Verification;

namespace FarmGame.FarmClient;

/// <summary>
/// Farm requests have no transport time-out: each arms a countdown here, and a countdown that runs out (or a
/// transport failure) brings up the relogin panel, from which the player logs in again.
/// </summary>
public class ReloginController : MonoBehaviour
{
    public Button reloginBtn;
    public GameObject reloginPanel;
    /// <summary>Seconds a request may take before the panel shows; a scene setting. Counted on real time, so
    /// countdowns keep running while logout has stopped the game clock.</summary>
    public float reloginCountDown = 15f;
    public static ReloginController instance;

    protected override void Awake()
    {
        instance = this;
        if (reloginBtn != null) reloginBtn.onClick.AddListener(Relogin);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static Coroutine StartCountDownRelogin()
    {
        var self = instance;
        return self == null ? null : self.StartCoroutine(self.CountDown());
    }

    public static void StopReloginCoroutine(Coroutine handle)
    {
        if (handle != null && instance != null) instance.StopCoroutine(handle);
    }

    private IEnumerator CountDown()
    {
        yield return new WaitForSecondsRealtime(reloginCountDown);
        ShowPanel();
    }

    public void ShowPanel()
    {
        if (reloginPanel != null) reloginPanel.SetActive(true);
        if (reloginBtn != null) reloginBtn.gameObject.SetActive(true);
        // a puzzle refresh lost with the connection will not answer: its mask and button come back
        VerifySystem.instance?.GiveRefreshBack();
    }

    public void HidePanel()
    {
        if (reloginPanel != null) reloginPanel.SetActive(false);
    }

    public bool IsPanelShown => reloginPanel != null && reloginPanel.activeSelf;

    /// <summary>The panel at once: every countdown stops, the screens go back to the own farm.</summary>
    public static void ReloginDirectly()
    {
        var self = instance;
        if (self == null) return;
        self.StopAllCoroutines();
        ResetScreens();
        self.ShowPanel();
    }

    private static void ResetScreens()
    {
        WebTest.RevertAllDisabledBtns();
        if (LandController.instance != null) LandController.instance.ResetLand();
        WebTest.ReloginChangeToNormal();
    }

    /// <summary>The relogin button: automatic login again, from the upgrade check when it has not passed yet.</summary>
    public void Relogin()
    {
        StopAllCoroutines();
        ResetScreens();
        var client = WebTest.instance;
        if (client != null)
        {
            if (client.isForceUpgraded) client.LoginAutoPost();
            else
                client.ForceUpgrade(() =>
                {
                    HidePanel();
                    if (SaveSystem.HasParameter(nameof(SaveParameter.LoginAuthorization))) client.LoginAutoPost();
                    else Loading.instance?.ShowLoginButton();
                });
        }
        if (reloginBtn != null) reloginBtn.gameObject.SetActive(false);
    }

    /// <summary>Shows the loading cover.</summary>
    public void ForceOffLine()
    {
        var loading = Loading.instance;
        if (loading != null && loading.loadPanelObj != null) loading.loadPanelObj.SetActive(true);
    }
}
