using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using FarmGame.Ads;
using FarmGame.Board;
using FarmGame.Debugging;
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Invite;
using FarmGame.Login;
using FarmGame.Native;
using FarmGame.RedCoin;
using FarmGame.Settings;
using FarmGame.UI;
using FarmGame.Verification;

namespace FarmGame.Shell;

/// <summary>
/// Scene 1, the game: the farm with its plots and screens, the eliminate board, the overlays, the loading cover, the relogin
/// panel and the tip under the canvas tagged "MainCanvas"; the compiled components on their objects; and Main,
/// created last so every other object has started before the Lua side comes up.
/// The first frame shows only the loading cover, so the cover is built with the scene and everything under it
/// in the frame after (<see cref="DeferredBuild"/>): the window shows sooner, and the rest is in place long
/// before the loading bar ends.
/// </summary>
public static class GameScene
{
    public const int BuildIndex = 1;
    public const string Name = "Game";

    /// <summary>Seconds a farm request may take before the relogin panel shows. Long enough for a slow mobile
    /// reply (the server answers in milliseconds, a poor network in a few seconds), short enough that a lost
    /// connection is noticed before the player gives up.</summary>
    public const float ReloginCountDown = 15f;

    public static void Register() => SceneManager.RegisterScene(BuildIndex, Name, Build);

    public static void Build(Scene scene)
    {
        using (World.Current.BeginBatch())
        {
            var canvasObj = new GameObject("MainCanvas") { tag = PanelManager.CanvasTag };
            canvasObj.AddComponent<Canvas>();
            var canvas = canvasObj.transform;
            var loading = GameSceneLoading.Build(canvas);
            canvasObj.AddComponent<DeferredBuild>().build = () => BuildRest(canvas, loading);
        }
    }

    /// <summary>Everything but the loading cover, in the order it is drawn: the farm screens under the cover,
    /// the documents, the invitation code's question, the relogin panel, the notice about the game's own server, the tip and the coin flights over it.</summary>
    private static void BuildRest(RectTransform canvas, Loading loading)
    {
        // the embedded server has the whole loading bar to start; the first frame does not wait for it
        BootSceneServer.StartIfNeeded();
        using (World.Current.BeginBatch())
        {
            GameSceneFarm.Build(canvas);
            var field = FarmSceneBuilder.Build(canvas);
            FarmScreens.PlaceField(field);
            var hud = FarmScreens.BuildHud(canvas);
            var board = EliminateScene.Build(canvas, FarmScreens.GuideControls(field, hud));
            EffectsScene.BuildBubble(FarmScreens.BubbleArea(canvas));
            var panels = FarmScreens.BuildPanels(canvas);
            var guidePause = FarmScreens.PauseGuideUnderPopups(board, panels);
            FarmScreens.GuideTheFarm(board, canvas);
            new GameObject("Panels", canvas).transform.Stretch();
            var aniPanel = GameSceneOverlays.BuildAniPanel(canvas);
            // the watering and manure animations dim the farm over the guide's page, so the page waits for them too
            guidePause?.popups.Add(aniPanel.aniMaskPanel);
            // over every farm screen, under the loading cover, the relogin panel and the tip
            var verify = GameSceneVerify.Build(canvas);
            loading.loadPanelObj.transform.SetAsLastSibling();
            loading.transform.SetAsLastSibling();
            var docs = FarmScreensDocs.Build(canvas);
            var inviteOffer = InviteScreensOffer.Build(canvas);
            var relogin = GameSceneOverlays.BuildReloginPanel(canvas);
            GameSceneServerNotice.Build(canvas);
            var quit = FarmScreensQuit.Build(canvas);
            guidePause?.popups.Add(quit);
            FarmScreens.BindEscape(canvas, panels, verify.verifyPanel, loading.loadPanelObj, docs, inviteOffer, relogin.reloginPanel, quit, hud);
            GameSceneOverlays.BuildTip(canvas);

            new GameObject("WebTest").AddComponent<WebTest>();
            new GameObject("WeChatThings").AddComponent<WeChatThings>();
            new GameObject("InviteController").AddComponent<Invite.InviteController>();
            InviteScreens.BindHud(hud);
            new GameObject("MultiplePackageVireo").AddComponent<MultiplePackageVireo>();
            new GameObject("SDKManager").AddComponent<SDKManager>();
            new GameObject("FarmAdManager").AddComponent<FarmAdManager>();
            new GameObject("KLuaFunction").AddComponent<KLuaFunction>();
            new GameObject("BiddingMsg").AddComponent<BiddingMsg>();
            var test = new GameObject("Test").AddComponent<Test>();
            test.userIdTxt = FarmScreens.UserIdLabel(hud);
            relogin.reloginCountDown = ReloginCountDown;

            EffectsScene.BuildAudio(canvas);
            // last, so the coin flights cover everything
            EffectsScene.BuildCoinFlight(canvas, FarmScreens.BalanceIcon(hud));
            FarmScreensDebug.AddIfRequested();

            new GameObject("GlobalGenerator");
            new GameObject("Main").AddComponent<Main>();
        }
        DebugScreen.StartIfRequested(loading);
    }
}
