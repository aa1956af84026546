/*
 * Builds the level-up popup's widgets in the constructor and leaves the filling to its caller: the
 * level, both amounts and the song list start empty, and the claim button gets no handler here.
 * The Reward helper places each icon with its amount and returns the amount's text.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The level-up popup's widgets: the level in a badge, the two rewards, the songs the level opens and the claim button.</summary>
public class LevelUpLayout
{
    public Text level = null!, coins = null!, diamonds = null!, newSongs = null!, songs = null!;
    public Button claim = null!;

    public LevelUpLayout(Controller popup)
    {
        var panel = Widgets.PopupPanel(popup, new Vector2(880, 1160), "level_up", "Level up!", out _);
        level = Widgets.LevelBadge(panel, 200, -170, "");

        var rewards = Widgets.Label(panel.transform, "Rewards", "rewards", "Your rewards", 44, Palette.Muted);
        rewards.rectTransform.TopBand(400, 70, 60, 60);
        // The icon is already on the panel when Reward gets it; Reward only positions it and adds
        // the text beside it.
        coins = Reward(panel.transform, -190, Widgets.CoinIcon(panel.transform, "Coin", 80));
        diamonds = Reward(panel.transform, 190, Widgets.DiamondIcon(panel.transform, "Diamond", 90));

        newSongs = Widgets.Label(panel.transform, "New songs", "new_songs", "New songs", 44, Palette.Muted);
        newSongs.rectTransform.TopBand(600, 70, 60, 60);
        songs = Text.Create(panel.transform, "Songs", "", 46, Palette.Text, TextAnchor.UpperCenter, bold: true);
        songs.rectTransform.TopBand(680, 230, 60, 60);
        // The list has a fixed band of 230, so a long one is shrunk to stay clear of the claim
        // button.
        songs.shrinkToFit = true;

        claim = Widgets.TextButton(panel.transform, "Claim", "claim", "Claim", Palette.Primary, 52);
        claim.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 60), new Vector2(440, 130));
    }

    /// <summary>An icon and its amount to its right, a clear gap between them, the pair about x.</summary>
    static Text Reward(Transform panel, float x, Image icon)
    {
        const float gap = 24, width = 200;
        // The left edge of the icon, gap and text box together, moved 40 right of centring them on
        // x. For an icon 80 wide at x = -190 the whole is 304 wide, so left is -190 - 152 + 40 =
        // -302.
        float iconWidth = icon.rectTransform.sizeDelta.X, left = x - (iconWidth + gap + width) / 2 + 40;
        icon.rectTransform.Place(RectTransform.Top, new Vector2(left + iconWidth / 2, -490), icon.rectTransform.sizeDelta);
        var amount = Text.Create(panel, "Amount", "", 64, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        // Positions are centres, hence the half widths: in the same example the icon is centred at
        // -262 and the text at -98, its box ending at 2.
        amount.rectTransform.Place(RectTransform.Top, new Vector2(left + iconWidth + gap + width / 2, -480), new Vector2(width, 100));
        amount.shrinkToFit = true;
        return amount;
    }
}
