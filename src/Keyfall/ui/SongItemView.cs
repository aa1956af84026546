/*
 * Shows one song in a list and carries out the taps on it. Create makes the object, attaches the
 * component and calls Build, which creates the widgets and subscribes the handlers; after that the
 * row can be given its Index and Model. Setting Model runs RefreshView, which reads the song and
 * the Profile and decides which widgets are active. Buying or marking a favourite changes the
 * Profile first and then runs RefreshView again, so the row keeps no copy of ownership, stars or
 * favourites. Subclasses can override Build, RefreshView and OnPlayClicked.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// One song row: number, name, author, stars, a favourite heart, a listen button and exactly one
/// action that fits the player: play, buy with coins, buy with diamonds, watch an ad, or the level
/// the song needs.
/// </summary>
public class SongItemView : Component
{
    public const float ROW_HEIGHT = 170;
    /// <summary>
    /// Besides sizing the action, the width sets the offsets of the listen button (-284) and the
    /// heart (-380) and the right margin of the texts (480), so changing it moves them all
    /// together.
    /// </summary>
    const float ACTION_WIDTH = 250, ACTION_HEIGHT = 104;

    /// <summary>
    /// The widgets stay null until Build assigns them, so nothing that touches one, such as setting
    /// Index, may run earlier.
    /// </summary>
    public Text indexText = null!, nameText = null!, authorText = null!;
    public Text levelRequired = null!, coinsPrice = null!, rubiesText = null!;
    public Button playButton = null!, coinsButton = null!, adsButton = null!, rubyButton = null!, listenButton = null!;
    public Image[] starsImage = [];
    public Toggle favoriteToggle = null!;

    int index;
    SongData? model;

    /// <summary>The row's one action shown (play, or a way to buy), or its listen button while a level is required.</summary>
    public Button MainButton
    {
        get
        {
            // The answer is read from what RefreshView last switched on, so it can change after a
            // purchase or a new Model; ask again rather than keep the button.
            if (playButton.gameObject.activeSelf) return playButton;
            if (coinsButton.gameObject.activeSelf) return coinsButton;
            if (adsButton.gameObject.activeSelf) return adsButton;
            return rubyButton.gameObject.activeSelf ? rubyButton : listenButton;
        }
    }

    public RectTransform rectTransform => GetComponent<RectTransform>()!;

    /// <summary>The row's position in its list; its number shows one more.</summary>
    public int Index
    {
        get => index;
        set
        {
            index = value;
            indexText.text = (value + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public SongData? Model
    {
        get => model;
        set
        {
            // Null is accepted, but RefreshView then returns early: the row goes on showing the
            // previous song while its play, buy and favourite handlers do nothing.
            model = value;
            RefreshView();
        }
    }

    /// <summary>A new row of this kind under the parent, built and listening to its controls.</summary>
    public static T Create<T>(Transform parent) where T : SongItemView, new()
    {
        var row = Image.Create(parent, typeof(T).Name, Palette.Panel, 28);
        row.rectTransform.sizeDelta = new Vector2(1000, ROW_HEIGHT);
        var view = row.gameObject.AddComponent<T>();
        // Build has to wait until the component is attached, because it hangs the widgets under
        // the row's own transform.
        view.Build();
        return view;
    }

    /// <summary>Lays out the row's widgets; a kind of row may add its own before or after.</summary>
    protected virtual void Build()
    {
        var root = transform;
        indexText = Text.Create(root, "Index", "", 44, Palette.Muted, bold: true);
        indexText.rectTransform.Place(RectTransform.Left, new Vector2(10, 0), new Vector2(90, 90));
        indexText.shrinkToFit = true;

        float right = ACTION_WIDTH + 230;
        nameText = Text.Create(root, "Name", "", 46, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        nameText.rectTransform.Stretch(110, 86, right, 20);
        nameText.shrinkToFit = true;
        starsImage = new Image[3];
        for (int i = 0; i < starsImage.Length; i++)
        {
            // The stars sit at x 130, 172 and 214, which is why the author's text starts at 250.
            // Each empty slot stays active; RefreshView only switches the bright star at the same
            // position.
            var position = new Vector2(130 + i * 42, 52);
            var slot = Widgets.StarIcon(root, "Star slot " + (i + 1), 40, Palette.Empty);
            slot.rectTransform.anchorMin = slot.rectTransform.anchorMax = RectTransform.BottomLeft;
            slot.rectTransform.anchoredPosition = position;
            starsImage[i] = Widgets.StarIcon(root, "Star " + (i + 1), 40, Palette.Star);
            starsImage[i].rectTransform.anchorMin = starsImage[i].rectTransform.anchorMax = RectTransform.BottomLeft;
            starsImage[i].rectTransform.anchoredPosition = position;
        }
        authorText = Text.Create(root, "Author", "", 34, Palette.Muted, TextAnchor.MiddleLeft);
        authorText.rectTransform.Stretch(250, 24, right, 92);
        authorText.shrinkToFit = true;

        favoriteToggle = Widgets.HeartToggle(root, "Favorite", 92);
        favoriteToggle.rectTransform.Place(RectTransform.Right, new Vector2(-ACTION_WIDTH - 130, 0), new Vector2(92, 92));
        favoriteToggle.onValueChanged += OnFavoriteToggle;

        listenButton = Widgets.IconButton(root, "Listen", Palette.PanelRaised, 42);
        listenButton.rectTransform.Place(RectTransform.Right, new Vector2(-ACTION_WIDTH - 34, 0), new Vector2(84, 84));
        Widgets.TriangleIcon(listenButton.transform, "Triangle", 40, Palette.Text).rectTransform.anchoredPosition = new Vector2(4, 0);
        listenButton.onClick += OnListenClicked;

        // The four action buttons share one place and would cover each other if several were
        // active, so RefreshView has to keep it to one.
        playButton = ActionButton(Widgets.TextButton(root, "Play", "play", "Play", Palette.Primary, 46));
        playButton.onClick += OnPlayClicked;
        adsButton = ActionButton(Widgets.TextButton(root, "Watch ad", "watch_ad", "Watch ad", Palette.Positive.WithAlpha(0.85f), 40));
        adsButton.onClick += OnWatchAdsClicked;
        coinsButton = ActionButton(Widgets.IconButton(root, "Buy with coins", Palette.Button, 24));
        coinsPrice = PriceLabel(coinsButton, Widgets.CoinIcon(coinsButton.transform, "Coin", 64));
        coinsButton.onClick += OnCoinsBuyClicked;
        rubyButton = ActionButton(Widgets.IconButton(root, "Buy with diamonds", Palette.Button, 24));
        rubiesText = PriceLabel(rubyButton, Widgets.DiamondIcon(rubyButton.transform, "Diamond", 72));
        rubyButton.onClick += OnDiamondsBuyClicked;

        levelRequired = Text.Create(root, "Level required", "", 36, Palette.Muted, bold: true);
        // Takes the place of the action buttons, but 20 taller, since a translated sentence may
        // wrap onto more lines.
        levelRequired.rectTransform.Place(RectTransform.Right, new Vector2(-20, 0), new Vector2(ACTION_WIDTH, ACTION_HEIGHT + 20));
        levelRequired.wrap = true;
        levelRequired.shrinkToFit = true;
    }

    static Button ActionButton(Button button)
    {
        button.rectTransform.Place(RectTransform.Right, new Vector2(-20, 0), new Vector2(ACTION_WIDTH, ACTION_HEIGHT));
        return button;
    }

    static Text PriceLabel(Button button, Image icon)
    {
        // The icon keeps the size it was created with, and the price starts 100 from the left to
        // leave room for it.
        icon.rectTransform.Place(RectTransform.Left, new Vector2(22, 0), icon.rectTransform.sizeDelta);
        var price = Text.Create(button.transform, "Price", "", 46, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        price.rectTransform.Stretch(100, 8, 16, 8);
        price.shrinkToFit = true;
        return price;
    }

    /// <summary>Draws the song, its stars and favourite mark, and the one action that fits.</summary>
    public virtual void RefreshView()
    {
        var m = model;
        if (m == null) return;
        var profile = Profile.Instance;
        nameText.text = m.name ?? "";
        authorText.text = (m.author ?? "") + " · " + (ConvertedSongs.IsConverted(m)
            ? Localization.Instance.Get("converted", "Converted")
            : Localization.Instance.Get("not_converted", "Not converted yet"));
        // Set without a notice, because a notified change would run OnFavoriteToggle, which
        // stores, redraws and logs a favourite that nobody tapped.
        favoriteToggle.SetIsOnWithoutNotify(profile.IsFavorite(m.id));

        // All five go off first: the row may have shown another action before a purchase or a
        // change of song, and the branches below only switch things on.
        playButton.gameObject.SetActive(false);
        coinsButton.gameObject.SetActive(false);
        adsButton.gameObject.SetActive(false);
        rubyButton.gameObject.SetActive(false);
        levelRequired.gameObject.SetActive(false);
        // Ownership or admin rights win over any price. Otherwise the sign of price decides: above
        // zero means coins, below zero an ad, and zero goes on to ruby and then level. A song with
        // price 200 and ruby 5 therefore offers coins only.
        if (profile.Owned(m.id) || GameManager.Instance.IsAdmin) playButton.gameObject.SetActive(true);
        else if (m.price == 0)
        {
            // With price 0, a ruby of 5 shows "x5" and the level is not looked at. With ruby 0 and
            // level 3, a player at level 2 sees the level text and one at level 3 the play button.
            if (m.ruby >= 1)
            {
                rubyButton.gameObject.SetActive(true);
                rubiesText.text = Format("price_count", "x{0}", m.ruby);
            }
            else if (m.level >= 1 && profile.Level < m.level)
            {
                levelRequired.gameObject.SetActive(true);
                levelRequired.text = Format("level_required", "Level {0} required", m.level);
            }
            else playButton.gameObject.SetActive(true);
        }
        else if (m.price < 0) adsButton.gameObject.SetActive(true);
        else
        {
            coinsButton.gameObject.SetActive(true);
            coinsPrice.text = Format("price_count", "x{0}", m.price);
        }

        // A count of 2 lights the first two stars; anything above three simply lights them all.
        int stars = profile.GetStars(m.id);
        for (int i = 0; i < starsImage.Length; i++) starsImage[i].gameObject.SetActive(i < stars);
    }

    /// <summary>The text of an id in the current language, with its number filled in.</summary>
    static string Format(string id, string fallback, int value) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Instance.Get(id, fallback), value);

    /// <summary>
    /// Serves both the play button and a rewarded ad, so an override changes what happens after
    /// either.
    /// </summary>
    public virtual void OnPlayClicked()
    {
        if (model != null) GameManager.Instance.Play(model);
    }

    /// <summary>Buys the song with coins when the player has enough; the attempt is logged either way.</summary>
    public void OnCoinsBuyClicked()
    {
        if (model == null) return;
        var profile = Profile.Instance;
        // Exactly the price is enough: 200 coins buy a song of 200 and leave 0.
        if (profile.Coins < model.price) GameManager.Instance.Toast(Localization.Instance.Get("out_of_coins", "Out of coins"));
        else
        {
            // The song and the payment are both recorded before RefreshView, so that it draws from
            // the updated profile.
            profile.Collect(model.id);
            profile.Coins -= model.price;
            RefreshView();
        }
        Analytics.Instance.LogEvent("buy_song_coin");
    }

    /// <summary>
    /// Works as OnCoinsBuyClicked does, with ruby as the price: too few diamonds leave the profile
    /// unchanged and show a toast. The event is logged after a refusal too, but not when the row
    /// has no song.
    /// </summary>
    public void OnDiamondsBuyClicked()
    {
        if (model == null) return;
        var profile = Profile.Instance;
        if (profile.Diamonds < model.ruby) GameManager.Instance.Toast(Localization.Instance.Get("out_of_diamonds", "Out of diamonds"));
        else
        {
            profile.Collect(model.id);
            profile.Diamonds -= model.ruby;
            RefreshView();
        }
        Analytics.Instance.LogEvent("buy_song_diamond");
    }

    /// <summary>A rewarded ad plays the song once; it does not become the player's.</summary>
    public void OnWatchAdsClicked() => Ads.Instance.ShowRewardedAd(success =>
    {
        if (success) OnPlayClicked();
        // Runs whether or not the ad succeeded, so a failed one does not leave the loading view
        // up.
        ScreenManager.Instance?.HideLoading();
    }, "buy_song");

    public void OnFavoriteToggle(bool isOn)
    {
        if (model == null) return;
        // Stored before the redraw, since RefreshView sets the heart from the profile and would
        // otherwise flip it back.
        Profile.Instance.Favorite(model.id, isOn);
        RefreshView();
        Analytics.Instance.LogEvent("favorite_song");
    }

    public void OnListenClicked()
    {
        // Without a ScreenManager the popup is skipped, yet the event is still logged.
        ScreenManager.Instance?.OpenPopup(ListenPopup.NAME, model);
        Analytics.Instance.LogEvent("listen_song");
    }
}
