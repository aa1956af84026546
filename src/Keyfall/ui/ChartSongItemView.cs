using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>A row of the chart: the first three places wear a gold, silver or bronze medal instead of their number.</summary>
public class ChartSongItemView : SongItemView
{
    static readonly Color[] MedalColors = [Palette.Coin, Palette.Silver, Palette.Bronze];

    /// <summary>Rank decorations: the three medals, then the plate behind the number of every later place.</summary>
    public GameObject[] chartObjectArray = [];

    /// <summary>The decorations go first, so the number is drawn over its plate.</summary>
    protected override void Build()
    {
        var place = new Vector2(55, 0);
        var decorations = new List<GameObject>();
        for (int i = 0; i < MedalColors.Length; i++)
        {
            var medal = Image.Create(transform, "Medal " + (i + 1), MedalColors[i], 40);
            medal.rectTransform.Place(RectTransform.Left, place - new Vector2(40, 0), new Vector2(80, 80));
            medal.raycastTarget = false;
            Widgets.StarIcon(medal.transform, "Star", 50, Palette.Text.WithAlpha(0.9f));
            decorations.Add(medal.gameObject);
        }
        var plate = Image.Create(transform, "Plate", Palette.PanelRaised, 36);
        plate.rectTransform.Place(RectTransform.Left, place - new Vector2(36, 0), new Vector2(72, 72));
        plate.raycastTarget = false;
        decorations.Add(plate.gameObject);
        chartObjectArray = decorations.ToArray();
        base.Build();
    }

    public override void RefreshView()
    {
        base.RefreshView();
        for (int i = 0; i < chartObjectArray.Length; i++)
            chartObjectArray[i].SetActive(i < 3 ? Index == i : Index > 2);
        indexText.gameObject.SetActive(Index > 2);
    }
}
