using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Routines;
using Engine.Scenes;
using Engine.UI;
using FarmGame.FarmClient;
using FarmGame.Native;
using FarmGame.UI;

namespace FarmGame.Shell;

/// <summary>
/// The loading cover: a bar that fills to 30 % on its own and then to the target the Lua side gives; when Lua
/// says loading is over it runs the upgrade check and the login choice.
/// </summary>
public sealed class Loading : MonoBehaviour
{
    public Image loadProcessImg;
    public GameObject loadProcessObj;
    public GameObject loadPanelObj;
    public Text loadProcessTxt;
    public Button loginBtn;
    /// <summary>Says why the game needs WeChat; shown after the player refused the authorisation.</summary>
    public GameObject weChatRefusedObj;
    public float tempProcess;
    private Coroutine processRoutine;
    public GameObject forceUpgradePanel;
    public Button forceUpgradeBtn;
    public static Loading instance;

    /// <summary>The bar grows by this share of the whole per second.</summary>
    public const float FillPerSecond = 0.2f;
    public const string NoWeChatTip = "还没安装微信哦";
    public const string WeChatRefusedText = "需要微信授权才能进入农场\n提现的钱会打到你的微信，游戏只读取昵称和头像";
    public const int GameSceneIndex = 1;

    /// <summary>Set once the login choice has been made (login started or the button shown).</summary>
    public bool loginChoiceMade;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        instance = this;
        StartupTimes.FirstFrame();
        tempProcess = 0f;
        StartProcessing(0.3f, false);
        if (loginBtn != null) loginBtn.onClick.AddListener(OnClickLogin);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F2)) SceneManager.LoadScene(GameSceneIndex);
    }

    /// <summary>Replaces the running progress routine with one that goes to maxProcess.</summary>
    public static void StartProcessing(float maxProcess, bool isOver)
    {
        var self = instance;
        if (self == null) return;
        if (self.processRoutine != null) self.StopCoroutine(self.processRoutine);
        self.processRoutine = self.StartCoroutine(self.Process(maxProcess, isOver));
    }

    private IEnumerator Process(float maxProcess, bool isOver)
    {
        while (tempProcess < maxProcess)
        {
            yield return WaitForEndOfFrame.Instance;
            tempProcess += Time.deltaTime * FillPerSecond;
            ShowProgress(tempProcess);
        }
        tempProcess = maxProcess;
        ShowProgress(tempProcess);
        if (!isOver)
        {
            processRoutine = null;
            yield break;
        }
        yield return new WaitForSeconds(1f);
        processRoutine = null;
        if (loadProcessObj != null) loadProcessObj.SetActive(false);
        WebTest.instance?.ForceUpgrade(LoginChoice);
    }

    /// <summary>Automatic login with a stored token, otherwise the WeChat login button.</summary>
    public void LoginChoice()
    {
        loginChoiceMade = true;
        if (SaveSystem.HasParameter(nameof(SaveParameter.LoginAuthorization))) WebTest.instance?.LoginAutoPost();
        else ShowLoginButton();
    }

    public void ShowLoginButton()
    {
        if (loginBtn != null) loginBtn.gameObject.SetActive(true);
    }

    public void ShowProgress(float p)
    {
        if (loadProcessImg != null) loadProcessImg.fillAmount = p;
        if (loadProcessTxt != null) loadProcessTxt.text = FormatProgress(p);
    }

    public static string FormatProgress(float p) => (p * 100f).ToString("F2", CultureInfo.InvariantCulture) + "%";

    /// <summary>The player refused WeChat's authorisation: the login button stays, with the reason it is needed.</summary>
    public void ShowWeChatRefused()
    {
        if (weChatRefusedObj != null) weChatRefusedObj.SetActive(true);
    }

    public void OnClickLogin()
    {
        if (weChatRefusedObj != null) weChatRefusedObj.SetActive(false);
        if (KxUtils.IsWxInstalled()) KxUtils.WxLogin();
        else CommonTip.instance?.StartShowTip(NoWeChatTip, false);
    }

    /// <summary>The forced-upgrade button opens the given address in the system browser.</summary>
    public void SetForceUpgradeBtn(string theUpgradeUrl)
    {
        if (forceUpgradeBtn == null) return;
        forceUpgradeBtn.onClick.RemoveAllListeners();
        forceUpgradeBtn.onClick.AddListener(() => Application.OpenURL(theUpgradeUrl));
    }

    public void ShowForceUpgradePanel(string theUpgradeUrl)
    {
        if (forceUpgradePanel != null) forceUpgradePanel.SetActive(true);
        SetForceUpgradeBtn(theUpgradeUrl);
    }

    public bool IsProcessing => processRoutine != null;
}
