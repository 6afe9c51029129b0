using Bedside.Feedback;

namespace Bedside.UI;

/// <summary>The mute button of the shared one-shot player: it flips the player's saved mute flag and shows it.</summary>
public class MuteBtn : Behaviour
{
    public Image? muteImage;

    /// <summary>Shown while muted.</summary>
    public Sprite? muteSprite;

    /// <summary>Shown while not muted.</summary>
    public Sprite? unMuteSprite;

    public void OnClick()
    {
        var player = AudioPlayer.Instance;
        if (player.IsLive())
            player.ChangeMute();
        UpdateImage();
    }

    protected override void Start() => UpdateImage();

    private void UpdateImage()
    {
        if (muteImage.IsLive())
            muteImage.Sprite = AudioPlayer.SettingMute ? muteSprite : unMuteSprite;
    }
}
