using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>Placed beside a button: each click plays the next note of the button melody, while sound is on.</summary>
public class ButtonSFX : Component
{
    public Button? button;

    protected internal override void Start()
    {
        button = GetComponent<Button>();
        if (button != null) button.onClick += OnClick;
    }

    void OnClick()
    {
        if (UserSettings.Instance.SoundOn) SongPlayer.Instance.ButtonClick();
    }

    protected internal override void OnDestroy()
    {
        if (button != null) button.onClick -= OnClick;
    }
}
