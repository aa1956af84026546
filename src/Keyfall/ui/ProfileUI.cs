/*
 * Shows the level, coins and diamonds in a bar and refreshes them through EventManager. Awake
 * takes the widgets from a ProfileLayout and wires the clicks, OnEnable subscribes one handler per
 * event, and OnShow posts all three events to fill in the first values. The handlers read Profile
 * themselves, so an event only says that something changed.
 */
using System.Globalization;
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
    /// <summary>
    /// ProfileLayout sizes the strip and centres the areas by this height.
    /// </summary>
    public const float HEIGHT = 150;

    public Text coinText = null!;
    public Text rubyText = null!;
    public Text levelText = null!;
    public Image levelFill = null!;
    public Button levelButton = null!, coinsButton = null!, diamondsButton = null!;

    protected internal override void Awake()
    {
        // The layout object is needed only here; the widgets it made are kept in this class's
        // fields.
        var layout = new ProfileLayout(content.transform);
        (levelButton, coinsButton, diamondsButton) = (layout.level, layout.coins, layout.diamonds);
        (levelText, coinText, rubyText, levelFill) = (layout.levelText, layout.coinsText, layout.diamondsText, layout.levelFill);
        levelButton.onClick += OnLevelClicked;
        coinsButton.onClick += OnCoinsClicked;
        diamondsButton.onClick += OnDiamondsClicked;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        var events = EventManager.Instance;
        // These subscriptions must be in place before OnShow posts, or the bar would keep its
        // laid-out "1" and "0" until the next change.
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
        // Going through the bus rather than calling the handlers directly means other listeners to
        // these events are notified too.
        var events = EventManager.Instance;
        events.PostNotification(GameEvent.OnCoinChange, this);
        events.PostNotification(GameEvent.OnLevelChange, this);
        events.PostNotification(GameEvent.OnDiamonddChange, this);
    }

    /// <summary>
    /// Param is ignored and the balance is read afresh, so a post without a value, such as the one
    /// in OnShow, works.
    /// </summary>
    public void OnCoinChange(GameEvent Event_Type, Component Sender, object? Param = null) =>
        coinText.text = Profile.Instance.Coins.ToString(CultureInfo.InvariantCulture);

    public void OnLevelChange(GameEvent Event_Type, Component Sender, object? Param = null)
    {
        var profile = Profile.Instance;
        levelText.text = profile.Level.ToString(CultureInfo.InvariantCulture);
        // Only the fraction is left: RealLevel 12.5 at level 12 fills half the track.
        levelFill.fillAmount = profile.RealLevel - profile.Level;
    }

    public void OnRubyChange(GameEvent Event_Type, Component Sender, object? Param = null) =>
        rubyText.text = Profile.Instance.Diamonds.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Without a screen manager the click does nothing. The name must be one that
    /// SceneController.RegisterAll registers.
    /// </summary>
    public void OnLevelClicked() => ScreenManager.Instance?.OpenPopup(LevelInfoPopup.NAME);
    public void OnCoinsClicked() => ScreenManager.Instance?.OpenPopup(CoinsInfoPopup.NAME);
    public void OnDiamondsClicked() => ScreenManager.Instance?.OpenPopup(DiamondsInfoPopup.NAME);
}
