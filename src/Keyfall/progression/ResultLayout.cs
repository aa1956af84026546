/*
 * Builds the results screen's widget tree under a given root, all in the constructor, and exposes
 * through fields the widgets that change later. ResultScene creates one in Awake, copies the
 * references and attaches the handlers for the buttons and the favourite switch. Texts start as
 * placeholders, and the practice label and the suggestion start hidden, until ResultScene.OnSet
 * fills and shows them. Positions are fixed numbers that depend on one another, so moving one
 * widget can make it run into its neighbour.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The results' widgets: the song with its favourite switch, three stars, a practice's label, the score, the two gains, a suggested song and two buttons.</summary>
public class ResultLayout
{
    const float MARGIN = 24;

    public Text song = null!, score = null!, experience = null!, coins = null!, practice = null!;
    public Toggle favorite = null!;
    public readonly Image[] stars = new Image[3];
    public SongItemView suggestion = null!;
    public Button menu = null!, replay = null!;

    public ResultLayout(Transform root)
    {
        Image.Create(root, "Background", Palette.Background).rectTransform.Stretch();
        song = Text.Create(root, "Song", "", 64, Palette.Text, bold: true);
        // The side insets of 150 keep a long title clear of the favourite switch, which takes 40 +
        // 110 = 150 from the right edge.
        song.rectTransform.TopBand(200, 110, 150, 150);
        song.shrinkToFit = true;
        favorite = Widgets.HeartToggle(root, "Favorite", 110);
        favorite.rectTransform.Place(RectTransform.TopRight, new Vector2(-40, -200), new Vector2(110, 110));

        // Each star stands over the empty slot it fills, the middle one higher.
        for (int i = 0; i < stars.Length; i++)
        {
            // Gives x = -200, 0 and 200 for i = 0, 1 and 2. ResultScene shows star i while i is
            // below the stars earned, so 2 stars fill the left and middle slots and leave the
            // right one empty.
            var at = new Vector2((i - 1) * 200, i == 1 ? -370 : -410);
            Widgets.StarIcon(root, "Star slot " + (i + 1), 170, Palette.Empty).rectTransform.Place(RectTransform.Top, at, new Vector2(122, 122));
            stars[i] = Widgets.StarIcon(root, "Star " + (i + 1), 170, Palette.Star);
            stars[i].rectTransform.Place(RectTransform.Top, at, new Vector2(122, 122));
        }

        practice = Widgets.Label(root, "Practice", "practice", "Practice", 52, Palette.Highlight, bold: true);
        practice.rectTransform.TopBand(480, 70, 60, 60);
        practice.gameObject.SetActive(false);

        var caption = Widgets.Label(root, "Score caption", "score", "Score", 44, Palette.Muted);
        caption.rectTransform.TopBand(560, 70, 60, 60);
        score = Text.Create(root, "Score", "0", 200, Palette.Text, bold: true);
        score.rectTransform.TopBand(620, 230, 60, 60);
        score.shrinkToFit = true;

        experience = Reward(root, "Experience", -250, out var expArea);
        var expBadge = Image.Create(expArea.transform, "Badge", Palette.Primary, 26);
        expBadge.rectTransform.Place(RectTransform.Left, new Vector2(24, 0), new Vector2(120, 64));
        expBadge.raycastTarget = false;
        Widgets.Label(expBadge.transform, "Label", "exp", "EXP", 36, Palette.Text, bold: true).rectTransform.Stretch(8, 4, 8, 4);
        coins = Reward(root, "Coins", 250, out var coinsArea);
        Widgets.CoinIcon(coinsArea.transform, "Coin", 76).rectTransform.Place(RectTransform.Left, new Vector2(34, 0), new Vector2(76, 76));

        suggestion = SongItemView.Create<SongItemView>(root);
        suggestion.rectTransform.TopBand(1160, SongItemView.ROW_HEIGHT, MARGIN, MARGIN);
        suggestion.indexText.gameObject.SetActive(false);
        // The caption is a child of the suggestion row, so it appears and disappears with it. Its
        // negative top puts it above the row: from 1070 to 1150, between the gains, which end at
        // 1020, and the row at 1160.
        var tryNext = Widgets.Label(suggestion.transform, "Caption", "try_next", "Try this song next", 44, Palette.Muted);
        tryNext.rectTransform.TopBand(-90, 80, 20, 20);
        suggestion.gameObject.SetActive(false);

        menu = Widgets.TextButton(root, "Menu", "menu", "Menu", Palette.Button, 52);
        menu.rectTransform.Place(RectTransform.Bottom, new Vector2(-250, 150), new Vector2(440, 140));
        replay = Widgets.TextButton(root, "Replay", "replay", "Play again", Palette.Primary, 52);
        replay.rectTransform.Place(RectTransform.Bottom, new Vector2(250, 150), new Vector2(440, 140));
    }

    /// <summary>A rounded area for one gain: its picture on the left, the amount on the right.</summary>
    static Text Reward(Transform root, string name, float x, out Image area)
    {
        area = Image.Create(root, name, Palette.Panel, 40);
        area.rectTransform.Place(RectTransform.Top, new Vector2(x, -900), new Vector2(440, 120));
        var amount = Text.Create(area.transform, "Amount", "+0", 60, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        // The left inset of 170 leaves room for the picture the caller adds to the area: the EXP
        // badge ends at 24 + 120 = 144 and the coin at 34 + 76 = 110.
        amount.rectTransform.Stretch(170, 8, 24, 8);
        amount.shrinkToFit = true;
        return amount;
    }
}
