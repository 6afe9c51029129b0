namespace Bedside.Hospitals;

/// <summary>Scene loading for scene controls; each call replaces the open scene.</summary>
public class SceneLoader : DataAsset
{
    /// <summary>Loads the active scene again by its build index.</summary>
    public void ReloadScene()
    {
        var active = SceneManager.ActiveScene;
        if (active is null)
            return;
        SceneManager.LoadScene(active.BuildIndex);
    }

    public void LoadScene(int sceneBuildIndex) => SceneManager.LoadScene(sceneBuildIndex);

    public void LoadScene(string sceneName) => SceneManager.LoadScene(sceneName);
}
