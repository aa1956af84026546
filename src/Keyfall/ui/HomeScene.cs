using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The home screen ("Home"): a home page with the current song on a turning disk, a songs page
/// with the whole catalogue, the chart and the favourites, and the theme shop. Its first showing
/// of a day opens the daily spin (not in the first run), and it may ask for a rating.
/// </summary>
public class HomeScene : Controller
{
    public const string NAME = ScreenManager.HOME;
    public const float PAGE_BAR_HEIGHT = 170;
    public const float DISK_TURN_TIME = 10f;
    public const int ADS_TO_DIAMONDS = 20;
    const float TOP = ProfileUI.HEIGHT, MARGIN = 24;

    public GameObject homeGO = null!, songsGO = null!, shopGO = null!;
    public GameObject activeHome = null!, activeSong = null!, activeShop = null!;
    public ScrollView levelSong = null!, chartSong = null!, favoriteSong = null!;
    public GameObject activeLevelSong = null!, activeChartSong = null!, activeFavoriteSong = null!;
    public Transform disk = null!;
    public Image diskIcon = null!;
    public Text songName = null!;
    public GameObject notifyShop = null!;
    public ThemeItemView[] themeItemViews = [];
    /// <summary>Where the hidden developer panel goes: a band across the top of the home page.</summary>
    public RectTransform adminArea = null!;
    public Button noAdsButton = null!;
    Image diskTile = null!;

    protected internal override void Awake()
    {
        var root = content.transform;
        Image.Create(root, "Background", Palette.Background).rectTransform.Stretch();
        homeGO = Page(root, "Home page");
        songsGO = Page(root, "Songs page");
        shopGO = Page(root, "Shop page");
        BuildHomePage(homeGO.transform);
        BuildSongsPage(songsGO.transform);
        BuildShopPage(shopGO.transform);
        BuildPageBar(root);
        Tweens.Rotate(disk, -360, DISK_TURN_TIME).SetEase(Ease.Linear).SetLoops(-1);
    }

    static GameObject Page(Transform root, string name) =>
        RectTransform.Create(root, name).Stretch(0, PAGE_BAR_HEIGHT, 0, TOP).gameObject;

    void BuildHomePage(Transform page)
    {
        adminArea = RectTransform.Create(page, "Admin area").TopBand(0, 150, MARGIN, MARGIN);
        AdminPanel.Create(adminArea).OnValid += OpenAdmin;

        var record = Image.Create(page, "Disk", Palette.Disk, 320);
        record.rectTransform.Place(RectTransform.Top, new Vector2(0, -170), new Vector2(640, 640));
        disk = record.transform;
        for (int i = 0; i < 3; i++)
        {
            float size = 590 - i * 90;
            var groove = Image.Create(disk, "Groove " + (i + 1), i % 2 == 0 ? Palette.DiskGroove : Palette.Disk, size / 2);
            groove.rectTransform.sizeDelta = new Vector2(size, size);
        }
        foreach (float angle in new[] { 35f, 125f })
        {
            var shine = Image.Create(disk, "Shine", Color.white.WithAlpha(0.07f));
            shine.rectTransform.sizeDelta = new Vector2(600, 14);
            shine.transform.localRotationZ = angle;
        }
        Image.Create(disk, "Label", Palette.PanelRaised, 130).rectTransform.sizeDelta = new Vector2(260, 260);
        diskIcon = Image.Create(disk, "Icon", Color.white);
        diskIcon.rectTransform.sizeDelta = new Vector2(190, 190);
        diskTile = Image.Create(diskIcon.transform, "Tile", Color.white);
        diskTile.rectTransform.sizeDelta = new Vector2(60, 120);
        Image.Create(disk, "Hole", Palette.Background, 16).rectTransform.sizeDelta = new Vector2(32, 32);

        songName = Text.Create(page, "Song name", "", 60, Palette.Text, bold: true);
        songName.rectTransform.TopBand(850, 100, 60, 60);
        songName.shrinkToFit = true;
        var play = Widgets.TextButton(page, "Play", "play", "Play", Palette.Primary, 64);
        play.rectTransform.Place(RectTransform.Top, new Vector2(0, -980), new Vector2(560, 150));
        play.onClick += OnPlayClicked;

        const float width = (1080 - 2 * 60 - 30) / 2f;
        var buttons = new (string name, string id, string text, Action action)[]
        {
            ("Settings", "settings", "Settings", OnSettingsClicked),
            ("My songs", "my_songs", "My songs", OpenMySong),
            ("No ads", "no_ads", "Remove ads", OnNoAds),
            ("Free diamonds", "free_diamonds", "+20 diamonds for an ad", AdsToDiamonds),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            var button = Widgets.TextButton(page, b.name, b.id, b.text, Palette.Button, 42);
            button.rectTransform.Place(RectTransform.TopLeft, new Vector2(60 + i % 2 * (width + 30), -1190 - i / 2 * 140), new Vector2(width, 120));
            button.onClick += b.action;
            if (b.name == "No ads") noAdsButton = button;
        }
    }

    void BuildSongsPage(Transform page)
    {
        const float tabWidth = (1080 - 2 * MARGIN) / 3f;
        (activeLevelSong, var all) = Tab(page, "All tab", "all_songs", "All songs", 0, tabWidth);
        all.onClick += OnLevelSongClicked;
        (activeChartSong, var chart) = Tab(page, "Chart tab", "chart", "Chart", 1, tabWidth);
        chart.onClick += OnChartSongClicked;
        (activeFavoriteSong, var favorites) = Tab(page, "Favorites tab", "favorites", "Favorites", 2, tabWidth);
        favorites.onClick += OnFavoriteSongClicked;

        levelSong = SongList(page, "LevelSongList", SongItemView.Create<SongItemView>, true);
        chartSong = SongList(page, "ChartSongList", SongItemView.Create<ChartSongItemView>, true);
        favoriteSong = SongList(page, "FavoriteSongList", SongItemView.Create<SongItemView>, false);
    }

    static ScrollView SongList(Transform page, string name, Func<Transform, SongItemView> rows, bool remember)
    {
        var list = ScrollView.Create(page, name, rows, remember);
        list.scrollRect.rectTransform.Stretch(MARGIN, 16, MARGIN, 140);
        list.gameObject.SetActive(false);
        return list;
    }

    /// <summary>A tab button with its mark (shown while chosen) under its label.</summary>
    static (GameObject mark, Button button) Tab(Transform parent, string name, string id, string text, int index, float width)
    {
        var button = Widgets.TextButton(parent, name, id, text, Color.clear, 44);
        button.rectTransform.Place(RectTransform.TopLeft, new Vector2(MARGIN + index * width, -20), new Vector2(width, 100));
        var mark = Image.Create(button.transform, "Mark", Palette.Accent, 4);
        mark.rectTransform.anchorMin = RectTransform.BottomLeft;
        mark.rectTransform.anchorMax = RectTransform.BottomRight;
        mark.rectTransform.pivot = RectTransform.Bottom;
        mark.rectTransform.sizeDelta = new Vector2(-width * 0.4f, 8);
        mark.raycastTarget = false;
        return (mark.gameObject, button);
    }

    void BuildShopPage(Transform page)
    {
        var title = Widgets.Label(page, "Title", "themes", "Themes", 60, Palette.Text, bold: true);
        title.rectTransform.TopBand(30, 90, 60, 60);
        var grid = RectTransform.Create(page, "Themes").Stretch();
        const float gap = 30, left = (1080 - 2 * ThemeItemView.WIDTH - gap) / 2;
        themeItemViews = new ThemeItemView[ThemeManager.ThemeDataList.Length];
        for (int i = 0; i < themeItemViews.Length; i++)
        {
            var view = ThemeItemView.Create(grid.transform);
            var at = new Vector2(left + i % 2 * (ThemeItemView.WIDTH + gap), -150 - i / 2 * (ThemeItemView.HEIGHT + gap));
            view.border.rectTransform.Place(RectTransform.TopLeft, at, new Vector2(ThemeItemView.WIDTH, ThemeItemView.HEIGHT));
            themeItemViews[i] = view;
        }
    }

    void BuildPageBar(Transform root)
    {
        var bar = Image.Create(root, "Page bar", Palette.Panel);
        bar.rectTransform.Place(RectTransform.Bottom, Vector2.Zero, new Vector2(1080, PAGE_BAR_HEIGHT));
        const float width = 1080 / 3f;
        (string name, string id, string text, Action action)[] pages =
        [
            ("Home tab", "home", "Home", OnHomeClicked),
            ("Songs tab", "songs", "Songs", OnSongListClicked),
            ("Shop tab", "shop", "Shop", OnShopClicked),
        ];
        var marks = new GameObject[pages.Length];
        Button shop = null!;
        for (int i = 0; i < pages.Length; i++)
        {
            var button = Widgets.TextButton(bar.transform, pages[i].name, pages[i].id, pages[i].text, Color.clear, 46);
            button.rectTransform.Place(RectTransform.BottomLeft, new Vector2(i * width, 0), new Vector2(width, PAGE_BAR_HEIGHT));
            button.label!.rectTransform.Stretch(20, 30, 20, 40);
            var mark = Image.Create(button.transform, "Mark", Palette.Accent, 4);
            mark.rectTransform.TopBand(0, 10, width * 0.25f, width * 0.25f);
            mark.raycastTarget = false;
            button.onClick += pages[i].action;
            marks[i] = mark.gameObject;
            shop = button;
        }
        (activeHome, activeSong, activeShop) = (marks[0], marks[1], marks[2]);
        var badge = Image.Create(shop.transform, "Badge", Palette.Heart, 18);
        badge.rectTransform.Place(RectTransform.TopRight, new Vector2(-70, -30), new Vector2(36, 36));
        badge.raycastTarget = false;
        notifyShop = badge.gameObject;
    }

    public override void OnSet(object? data) => OnSongListClicked();

    public override void OnShow()
    {
        base.OnShow();
        Init();
        var screens = ScreenManager.Instance!;
        screens.LoadMenu(ProfileUI.NAME);
        var profile = Profile.Instance;
        if (profile.HasDailyReward && !profile.FirstOpen) OpenDailySpin(true);
        for (int i = 0; i < themeItemViews.Length; i++) themeItemViews[i].Set(i);
        ShowDiskIcon(Math.Clamp(profile.ThemeId, 0, ThemeManager.ThemeDataList.Length - 1));
        noAdsButton.gameObject.SetActive(!profile.NoAds);
        if (profile.SongsPlayed >= 3 && !profile.RateShowed && Utils.RequestShowRate)
        {
            profile.RateShowed = true;
            screens.OpenPopup(RatePopup.NAME);
        }
    }

    public override void OnHide()
    {
        base.OnHide();
        ScreenManager.Instance?.HideMenu();
    }

    public void Init()
    {
        songName.text = Profile.Instance.SongData?.name ?? "";
        var game = GameManager.Instance;
        levelSong.Init(game.SongList);
        chartSong.Init(game.ChartSongList);
        favoriteSong.Init(game.FavoriteSongList);
    }

    /// <summary>The theme's icon on the disk, or while it has none its colours; either turns with the disk.</summary>
    void ShowDiskIcon(int themeId)
    {
        diskIcon.sprite = ThemeManager.Icon(themeId);
        var look = ThemeManager.Looks[themeId];
        diskIcon.color = diskIcon.sprite != null ? Color.white : look.backgroundBottom;
        diskTile.color = look.tile;
        diskTile.gameObject.SetActive(diskIcon.sprite == null);
    }

    void ShowPage(GameObject page)
    {
        homeGO.SetActive(page == homeGO);
        songsGO.SetActive(page == songsGO);
        shopGO.SetActive(page == shopGO);
        activeHome.SetActive(page == homeGO);
        activeSong.SetActive(page == songsGO);
        activeShop.SetActive(page == shopGO);
        NotifyShop();
    }

    public void OnHomeClicked()
    {
        ScreenManager.Instance?.ShowMenu();
        ShowPage(homeGO);
    }

    public void OnSongListClicked()
    {
        ScreenManager.Instance?.ShowMenu();
        ShowPage(songsGO);
        OnLevelSongClicked();
    }

    public void OnShopClicked() => ShowPage(shopGO);

    void ShowList(ScrollView list)
    {
        levelSong.gameObject.SetActive(list == levelSong);
        chartSong.gameObject.SetActive(list == chartSong);
        favoriteSong.gameObject.SetActive(list == favoriteSong);
        activeLevelSong.SetActive(list == levelSong);
        activeChartSong.SetActive(list == chartSong);
        activeFavoriteSong.SetActive(list == favoriteSong);
    }

    public void OnLevelSongClicked() => ShowList(levelSong);

    public void OnChartSongClicked() => ShowList(chartSong);

    public void OnFavoriteSongClicked()
    {
        var game = GameManager.Instance;
        game.UpdateFavorite();
        favoriteSong.Init(game.FavoriteSongList);
        favoriteSong.listView?.Reset(game.FavoriteSongList.Count);
        ShowList(favoriteSong);
    }

    public void NotifyShop() => notifyShop.SetActive(ThemeManager.HasThemeToUnlock());

    /// <summary>The current song on the play screen, behind the loading overlay.</summary>
    public void OnPlayClicked() => GameManager.Instance.PlayCurrent();

    public void OnSettingsClicked() => ScreenManager.Instance?.OpenPopup(SettingsPopup.NAME);

    public void OpenAdmin() => ScreenManager.Instance?.OpenScreen(AdminScene.NAME);

    /// <summary>The player's own songs, once reading their files is allowed; until then an explanation that asks for it.</summary>
    public void OpenMySong()
    {
        var game = GameManager.Instance;
        if (game.StoragePermissionGranted)
        {
            ScreenManager.Instance?.OpenPopup(MySongScene.NAME);
            return;
        }
        var ask = new PopupData(
            Localization.Instance.Get("need_permission", "Need permission"),
            Localization.Instance.Get("need_permission_content", "This feature requires permission to read external storage, please accept it for use"),
            game.RequestPermissions,
            () => Log.Info("The player did not allow reading their files."));
        ScreenManager.Instance?.OpenPopup(ConfirmPopup.NAME, ask);
    }

    public void OpenDailySpin(bool spin) => ScreenManager.Instance?.OpenPopup(DailySpinPopup.NAME, spin);

    public void OnNoAds()
    {
        Profile.Instance.NoAds = true;
        noAdsButton.gameObject.SetActive(false);
    }

    public void AdsToDiamonds() => Ads.Instance.ShowRewardedAd(success =>
    {
        if (success) Profile.Instance.AddDiamonds(ADS_TO_DIAMONDS);
        ScreenManager.Instance?.HideLoading();
    }, "home_ads_to_diamond");
}
