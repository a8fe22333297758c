using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The first scene's only job: load the game scene behind the loading overlay.</summary>
public class SceneLoader : Behaviour
{
    protected override void Start()
    {
        LoadingSceneController.Instance.LoadScene(SceneNames.Game);
    }
}
