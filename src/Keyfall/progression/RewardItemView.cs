/*
 * Draws one prize as a round badge and tells what it pays. Create builds the view with its icon
 * and amount once, from the values given; changing coin or diamond afterwards changes PaysCoins
 * and Amount but not the picture.
 */
using System.Globalization;
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>One segment of the daily wheel: it pays its coins when it has any, else its diamonds.</summary>
public class RewardItemView : Component
{
    public static readonly Color HighLight = Palette.Highlight;
    public const float SIZE = 150;

    public int coin;
    public int diamond;
    public Image image = null!;

    public RectTransform rectTransform => GetComponent<RectTransform>()!;

    public static RewardItemView Create(Transform parent, int coin, int diamond)
    {
        var image = Image.Create(parent, "Reward", Color.white, SIZE / 2);
        image.rectTransform.sizeDelta = new Vector2(SIZE, SIZE);
        image.raycastTarget = false;
        var view = image.gameObject.AddComponent<RewardItemView>();
        view.coin = coin;
        view.diamond = diamond;
        view.image = image;
        // The face is inset by 8 on each side, so the white disc behind it shows as a ring;
        // SetHighLight recolours only that ring.
        Image.Create(image.transform, "Face", Palette.Panel, SIZE / 2 - 8).rectTransform.Stretch(8, 8, 8, 8);
        var icon = view.PaysCoins ? Widgets.CoinIcon(image.transform, "Coin", 64) : Widgets.DiamondIcon(image.transform, "Diamond", 72);
        icon.rectTransform.anchoredPosition = new Vector2(0, 22);
        var amount = Text.Create(image.transform, "Amount", "x" + view.Amount.ToString(CultureInfo.InvariantCulture), 38, Palette.Text, bold: true);
        amount.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 14), new Vector2(120, 50));
        amount.shrinkToFit = true;
        view.SetHighLight(false);
        return view;
    }

    /// <summary>
    /// Coins win when both are set: coin 5 and diamond 2 pay 5 coins, while coin 0 and diamond 3
    /// pay 3 diamonds.
    /// </summary>
    public bool PaysCoins => coin >= 1;
    public int Amount => PaysCoins ? coin : diamond;

    public void SetHighLight(bool value) => image.color = value ? HighLight : Color.white;
}
