using Platform;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.Parents;

/// <summary>
/// How a music switch shows its state, on the settings page and in the drop-down menu alike: the
/// label reads On or Off and the button shows the matching picture.
/// </summary>
public sealed record MusicSwitchLook(SpriteView Icon, Picture? OnPicture, Picture? OffPicture)
{
    public void Show(GameObject? label, bool on)
    {
        if (label?.GetComponent<TextView>() is { } text)
        {
            text.Text = on ? "On" : "Off";
        }

        Icon.Picture = on ? OnPicture : OffPicture;
    }
}
