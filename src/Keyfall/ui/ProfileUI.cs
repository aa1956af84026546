using System.Globalization;
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The profile bar ("ProfileUI", a menu): level and its progress, coins and diamonds, kept current
/// through the profile's events while it is enabled. Each area opens its popup.
/// </summary>
public class ProfileUI : Controller
{
    public const string NAME = "ProfileUI";
    public const float HEIGHT = 150;
    const float AREA_WIDTH = 330, AREA_HEIGHT = 110, GAP = 20, LEFT = 24;

    public Text coinText = null!;
    public Text rubyText = null!;
    public Text levelText = null!;
    public Image levelFill = null!;
    public Button levelButton = null!, coinsButton = null!, diamondsButton = null!;

    protected internal override void Awake()
    {
        var root = content.transform;
        var strip = Image.Create(root, "Strip", Palette.Background.WithAlpha(0.92f));
        strip.rectTransform.TopBand(0, HEIGHT);
        strip.raycastTarget = false;

        levelButton = Area(root, "Level", 0);
        var badge = Image.Create(levelButton.transform, "Badge", Palette.Primary, 48);
        badge.rectTransform.Place(RectTransform.Left, new Vector2(8, 0), new Vector2(96, 96));
        badge.raycastTarget = false;
        levelText = Text.Create(badge.transform, "Level", "1", 48, Palette.Text, bold: true);
        levelText.rectTransform.Stretch(6, 6, 6, 6);
        levelText.shrinkToFit = true;
        var caption = Widgets.Label(levelButton.transform, "Caption", "level", "Level", 32, Palette.Muted, TextAnchor.MiddleLeft);
        caption.rectTransform.Place(RectTransform.TopLeft, new Vector2(122, -12), new Vector2(190, 44));
        var track = Image.Create(levelButton.transform, "Track", Palette.PanelRaised, 12);
        track.rectTransform.Place(RectTransform.BottomLeft, new Vector2(122, 22), new Vector2(190, 26));
        track.raycastTarget = false;
        levelFill = Image.Create(track.transform, "Fill", Palette.Accent, 12);
        levelFill.rectTransform.Stretch();
        levelFill.fillMethod = FillMethod.Horizontal;
        levelFill.raycastTarget = false;
        levelButton.onClick += OnLevelClicked;

        coinsButton = Area(root, "Coins", 1);
        coinText = Balance(coinsButton, Widgets.CoinIcon(coinsButton.transform, "Icon", 76));
        coinsButton.onClick += OnCoinsClicked;

        diamondsButton = Area(root, "Diamonds", 2);
        rubyText = Balance(diamondsButton, Widgets.DiamondIcon(diamondsButton.transform, "Icon", 86));
        diamondsButton.onClick += OnDiamondsClicked;
    }

    static Button Area(Transform root, string name, int index)
    {
        var area = Widgets.IconButton(root, name, Palette.Inset, AREA_HEIGHT / 2);
        area.rectTransform.Place(RectTransform.TopLeft, new Vector2(LEFT + index * (AREA_WIDTH + GAP), -(HEIGHT - AREA_HEIGHT) / 2), new Vector2(AREA_WIDTH, AREA_HEIGHT));
        return area;
    }

    /// <summary>An icon on the left, the figure in the middle and a plus on the right: the area opens an offer.</summary>
    static Text Balance(Button area, Image icon)
    {
        icon.rectTransform.Place(RectTransform.Left, new Vector2(16, 0), icon.rectTransform.sizeDelta);
        var figure = Text.Create(area.transform, "Figure", "0", 46, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        figure.rectTransform.Stretch(108, 10, 96, 10);
        figure.shrinkToFit = true;
        var plus = Image.Create(area.transform, "Plus", Palette.Positive, 32);
        plus.rectTransform.Place(RectTransform.Right, new Vector2(-16, 0), new Vector2(64, 64));
        plus.raycastTarget = false;
        Text.Create(plus.transform, "Sign", "+", 52, Palette.Text, bold: true).rectTransform.Stretch(0, 6, 0, 0);
        return figure;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        var events = EventManager.Instance;
        events.AddListener(GameEvent.OnCoinChange, OnCoinChange);
        events.AddListener(GameEvent.OnLevelChange, OnLevelChange);
        events.AddListener(GameEvent.OnDiamonddChange, OnRubyChange);
    }

    /// <summary>Clears the three events altogether, every listener with them; while the game quits there is no bus to ask.</summary>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (Application.isQuitting || EventManager.Instance is not { } events) return;
        events.RemoveEvent(GameEvent.OnCoinChange);
        events.RemoveEvent(GameEvent.OnLevelChange);
        events.RemoveEvent(GameEvent.OnDiamonddChange);
    }

    public override void OnShow()
    {
        var events = EventManager.Instance;
        events.PostNotification(GameEvent.OnCoinChange, this);
        events.PostNotification(GameEvent.OnLevelChange, this);
        events.PostNotification(GameEvent.OnDiamonddChange, this);
    }

    public void OnCoinChange(GameEvent Event_Type, Component Sender, object? Param = null) =>
        coinText.text = Profile.Instance.Coins.ToString(CultureInfo.InvariantCulture);

    public void OnLevelChange(GameEvent Event_Type, Component Sender, object? Param = null)
    {
        var profile = Profile.Instance;
        levelText.text = profile.Level.ToString(CultureInfo.InvariantCulture);
        levelFill.fillAmount = profile.RealLevel - profile.Level;
    }

    public void OnRubyChange(GameEvent Event_Type, Component Sender, object? Param = null) =>
        rubyText.text = Profile.Instance.Diamonds.ToString(CultureInfo.InvariantCulture);

    public void OnLevelClicked() => ScreenManager.Instance?.OpenPopup(LevelInfoPopup.NAME);
    public void OnCoinsClicked() => ScreenManager.Instance?.OpenPopup(CoinsInfoPopup.NAME);
    public void OnDiamondsClicked() => ScreenManager.Instance?.OpenPopup(DiamondsInfoPopup.NAME);
}
