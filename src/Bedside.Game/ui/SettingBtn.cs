namespace Bedside.UI;

/// <summary>A button that shows and hides a panel; the panel starts hidden.</summary>
public class SettingBtn : Behaviour
{
    public GameObject? content;

    public void OnClick()
    {
        if (content.IsLive())
            content.SetActive(!content.ActiveSelf);
    }

    protected override void Start() => content?.SetActive(false);
}
