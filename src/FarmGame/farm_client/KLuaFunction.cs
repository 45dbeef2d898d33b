using Engine;
using FarmGame.FarmScene;
using FarmGame.Native;
using FarmGame.Shell;

namespace FarmGame.FarmClient;

/// <summary>The facade the Lua screens call.</summary>
public static partial class KLuaFunction
{
    /// <summary>Logout: forgets the stored token, stops the game clock and returns to the loading cover.</summary>
    public static void OutLogin()
    {
        var key = nameof(SaveParameter.LoginAuthorization);
        if (SaveSystem.HasParameter(key)) PlayerPrefs.DeleteKey(key);
        Time.timeScale = 0f;
        var loading = Loading.instance;
        if (loading != null)
        {
            if (loading.loadPanelObj != null) loading.loadPanelObj.SetActive(true);
            loading.ShowLoginButton();
        }
        if (WebTest.instance != null) WebTest.instance.isGameEnter = 0;
        WebTest.RevertAllDisabledBtns();
        if (LandController.instance != null) LandController.instance.ResetLand();
        WebTest.ReloginChangeToNormal();
    }

    /// <summary>One analytics event by name, through the native bridge.</summary>
    public static void SentEvent(string eventName) => KxUtils.SendEvent(eventName);
}
