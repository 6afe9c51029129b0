namespace Bedside.Hospitals;

/// <summary>The loading scene of the level flow: on its first frame it loads the scene of the saved level.</summary>
public class Loading : Behaviour
{
    public Image? loadingBar;

    protected override void Start() => LevelManager.LoadLevel();
}
