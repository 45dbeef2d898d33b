using Engine.Core;

namespace Engine.Scenes;

/// <summary>Scenes by build index. A scene is built by code, as a scene file would be loaded.</summary>
public static class SceneManager
{
    public static void RegisterScene(int buildIndex, string name, Action<Scene> build) =>
        World.Current.Scenes.Register(buildIndex, name, build);

    /// <summary>Loads the scene at the end of the current frame; objects marked to survive stay.</summary>
    public static void LoadScene(int buildIndex) => World.Current.Scenes.RequestLoad(buildIndex);

    /// <summary>Loads at once (for hosts and tests that set up the first scene).</summary>
    public static Scene LoadSceneNow(int buildIndex) => World.Current.Scenes.LoadNow(buildIndex);

    public static Scene GetActiveScene() => World.Current.Scenes.Active;

    public static int sceneCountInBuildSettings => World.Current.Scenes.Count;

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public static event Action<Scene> sceneLoaded
    {
        add => World.Current.Scenes.Loaded += value;
        remove => World.Current.Scenes.Loaded -= value;
    }
}
