using Engine.Core;
using Engine.Scenes;

namespace FarmGame.Shell;

/// <summary>In the first scene: loads the game scene as soon as it starts.</summary>
public sealed class LoginOut : MonoBehaviour
{
    public const int GameSceneIndex = 1;

    protected override void Start() => SceneManager.LoadScene(GameSceneIndex);
}
