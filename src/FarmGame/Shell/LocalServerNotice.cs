using Engine.Core;
using Engine.UI;

namespace FarmGame.Shell;

/// <summary>
/// What the player is told when the game's own server had trouble starting: its database could not be read, was
/// kept aside and a new one made (the game goes on, the farm starts over), or there is no server at all (the game
/// can only be closed). Drawn over every screen but the tip.
/// </summary>
public sealed class LocalServerNotice : MonoBehaviour
{
    public const string SetAsideTitle = "存档已损坏";
    public const string NotStartedTitle = "本地服务器未能启动";
    public const string SetAsideButton = "知道了";
    public const string NotStartedButton = "退出游戏";

    public static LocalServerNotice instance;

    public GameObject panel;
    public Text titleTxt;
    public Text descTxt;
    public Button button;
    public Text buttonTxt;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static string SetAsideText(string aside) =>
        "本地服务器读不出存档，原文件已原样保留为：\n" + aside + "\n并新建了一个存档，农场将从头开始。";

    public static string NotStartedText(string database, string reason) =>
        "打不开存档：\n" + database + "\n（" + reason + "）\n请关闭其他正在运行的本游戏，确认存档所在的文件夹可以读写、磁盘还有空间，再重新打开游戏。";

    /// <summary>The database was set aside and a new one made; the button closes the notice.</summary>
    public static void ShowSetAside(string aside) =>
        instance?.Show(SetAsideTitle, SetAsideText(aside), SetAsideButton, () => instance.panel.SetActive(false));

    /// <summary>No server: nothing the game does can work, so the button ends it.</summary>
    public static void ShowNotStarted(string database, string reason) =>
        instance?.Show(NotStartedTitle, NotStartedText(database, reason), NotStartedButton, Application.Quit);

    private void Show(string title, string desc, string buttonText, Action onClick)
    {
        titleTxt.text = title;
        descTxt.text = desc;
        buttonTxt.text = buttonText;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => onClick());
        panel.SetActive(true);
    }

    public bool IsShown => panel != null && panel.activeSelf;
}
