using Engine.Core;
using Engine.Scenes;

namespace FarmGame.Native;

/// <summary>
/// Receives the library's callback messages: its object is named "_KxLibraryStage_", survives scene loads and
/// exists once. On its first frame it loads the game scene.
/// </summary>
public class KxApplication : MonoBehaviour
{
    public static KxApplication s_instance;

    public static event Action onApplicationDidEnterBackground;
    public static event Action onApplicationWillEnterForeground;

    public const int GameSceneIndex = 1;

    public static KxApplication AppInstance => s_instance;

    protected override void Awake()
    {
        gameObject.name = "_KxLibraryStage_";
        SuperOnAwake();
    }

    protected override void Start() => SuperOnStart();

    protected override void Update() => SuperOnUpdate();

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    protected virtual void SuperOnAwake()
    {
        if (s_instance != null && s_instance != this)
            throw new InvalidOperationException("There can be only one instance of KxApplication");
        Application.targetFrameRate = 60;
        s_instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected virtual void SuperOnStart() => OnApplicationStart();

    protected virtual void SuperOnUpdate() { }

    protected virtual void OnApplicationStart() => SceneManager.LoadScene(GameSceneIndex);

    public void Native_Callback(string param) => KxUtils.Native_Callback(param);

    // nothing raises these on the desktop; kept so subscribers compile against the same surface
    internal static void RaiseBackground() => onApplicationDidEnterBackground?.Invoke();
    internal static void RaiseForeground() => onApplicationWillEnterForeground?.Invoke();
}
