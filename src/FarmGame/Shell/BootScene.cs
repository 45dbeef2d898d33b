using Engine.Core;
using Engine.Scenes;
using FarmGame.Native;

namespace FarmGame.Shell;

/// <summary>
/// Scene 0: the native bridge's receiver (which survives) and LoginOut, which loads the game scene at once.
/// Registering the boot scene registers the game scene too.
/// </summary>
public static class BootScene
{
    public const int BuildIndex = 0;
    public const string Name = "Boot";

    public static void Register()
    {
        SceneManager.RegisterScene(BuildIndex, Name, Build);
        GameScene.Register();
    }

    public static void Build(Scene scene)
    {
        using (World.Current.BeginBatch())
        {
            if (KxApplication.s_instance == null) new GameObject("KxApplication").AddComponent<KxApplication>();
            new GameObject("LoginOut").AddComponent<LoginOut>();
        }
    }
}
