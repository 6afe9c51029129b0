namespace Bedside.Feedback;

/// <summary>
/// Gives every button of the active scene, switched off or not, the same click sound on its
/// first frame. Buttons made later are not covered. The sound is taken off the buttons again when
/// this component is destroyed.
/// </summary>
public class ButtonAudioSetter : Behaviour
{
    public HyperAudioEvent? audioEvent;

    private readonly List<Button> buttons = [];
    private Action? playClick;

    protected override void Start()
    {
        var scene = SceneManager.ActiveScene;
        if (scene is null)
            return;
        playClick ??= PlayClick;
        var first = buttons.Count;
        foreach (var root in scene.RootObjects)
            root.GetComponentsInChildren(true, buttons);
        for (var i = first; i < buttons.Count; i++)
            buttons[i].OnClick.AddListener(playClick);
    }

    protected override void OnDestroy()
    {
        if (playClick is null)
            return;
        foreach (var button in buttons)
        {
            if (button.IsLive())
                button.OnClick.RemoveListener(playClick);
        }
        buttons.Clear();
    }

    private void PlayClick() => audioEvent?.PlayClip();
}
