/*
 * Runs the home screen on the widgets HomeLayout builds: Awake takes them over and attaches the
 * handlers once, while OnShow refreshes what depends on the profile at each showing. ShowPage
 * switches between the three pages and ShowList between the three song lists, and both set the tab
 * marks along with them. Which page or list is open is not stored in a field; it is read back from
 * the active flags of the game objects, as Primary does. Game data comes from the shared Profile,
 * GameManager and ThemeManager, and popups go through ScreenManager.
 */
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
    /// <summary>
    /// HomeLayout uses this for the bar's height and for the pages' bottom inset, so both follow a
    /// change here.
    /// </summary>
    public const float PAGE_BAR_HEIGHT = 170;
    public const float DISK_TURN_TIME = 10f;
    public const int ADS_TO_DIAMONDS = 20;

    /// <summary>
    /// These references are copied from the layout in Awake and must not be used before it has run.
    /// </summary>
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
    public Button playButton = null!;
    Image diskTile = null!;
    GameObject favoritesEmpty = null!;

    protected internal override void Awake()
    {
        // The layout object is not kept: a widget needed after Awake has to be copied to a field
        // here.
        var layout = new HomeLayout(content.transform);
        (homeGO, songsGO, shopGO) = (layout.homePage, layout.songsPage, layout.shopPage);
        (activeHome, activeSong, activeShop) = (layout.homeMark, layout.songsMark, layout.shopMark);
        (levelSong, chartSong, favoriteSong) = (layout.allSongs, layout.chartSongs, layout.favoriteSongs);
        (activeLevelSong, activeChartSong, activeFavoriteSong) = (layout.allMark, layout.chartMark, layout.favoritesMark);
        (disk, diskIcon, diskTile, songName) = (layout.disk, layout.diskIcon, layout.diskTile, layout.songName);
        (notifyShop, themeItemViews, adminArea, noAdsButton) = (layout.shopBadge, layout.themeItemViews, layout.adminArea, layout.noAds);
        favoritesEmpty = layout.favoritesEmpty;

        layout.adminPanel.OnValid += OpenAdmin;
        playButton = layout.play;
        playButton.onClick += OnPlayClicked;
        layout.settings.onClick += OnSettingsClicked;
        layout.mySongs.onClick += OpenMySong;
        layout.noAds.onClick += OnNoAds;
        layout.freeDiamonds.onClick += AdsToDiamonds;
        layout.allTab.onClick += OnLevelSongClicked;
        layout.chartTab.onClick += OnChartSongClicked;
        layout.favoritesTab.onClick += OnFavoriteSongClicked;
        layout.homeTab.onClick += OnHomeClicked;
        layout.songsTab.onClick += OnSongListClicked;
        layout.shopTab.onClick += OnShopClicked;
        // Linear easing keeps the speed even where one turn runs into the next, and -1 loops makes
        // the turning endless.
        Tweens.Rotate(disk, -360, DISK_TURN_TIME).SetEase(Ease.Linear).SetLoops(-1);
    }

    /// <summary>
    /// The data is ignored: being set opens the songs page on the list of all songs, not the home
    /// page.
    /// </summary>
    public override void OnSet(object? data) => OnSongListClicked();

    /// <summary>Play on the home page; on the songs page the action of the first song in view.</summary>
    public override Selectable? Primary
    {
        get
        {
            // The open page is found from the active flags; the shop has no primary action and
            // gives null.
            if (homeGO.activeSelf) return playButton;
            if (!songsGO.activeSelf) return null;
            // Favourites is the fallback when neither of the other two lists is active.
            var list = levelSong.gameObject.activeSelf ? levelSong : chartSong.gameObject.activeSelf ? chartSong : favoriteSong;
            // Any missing link, such as a list view not made yet or no row in view, ends in null
            // instead of an exception.
            return list.listView?.FirstRowInView()?.GetComponent<SongItemView>()?.MainButton;
        }
    }

    public override void OnShow()
    {
        base.OnShow();
        Init();
        var screens = ScreenManager.Instance!;
        screens.LoadMenu(ProfileUI.NAME);
        var profile = Profile.Instance;
        // This test and the rating test below are independent, so one showing can open both
        // popups, the spin first.
        if (profile.HasDailyReward && !profile.FirstOpen) OpenDailySpin(true);
        for (int i = 0; i < themeItemViews.Length; i++) themeItemViews[i].Set(i);
        // A stored theme id outside the list is pulled to its nearest end: with 5 themes, 9
        // becomes 4 and -1 becomes 0. The list must hold at least one theme, because Math.Clamp
        // throws when its maximum is below its minimum.
        ShowDiskIcon(Math.Clamp(profile.ThemeId, 0, ThemeManager.ThemeDataList.Length - 1));
        noAdsButton.gameObject.SetActive(!profile.NoAds);
        // The request is read last, so it is consulted only after three songs played and while the
        // popup has not been shown before.
        if (profile.SongsPlayed >= 3 && !profile.RateShowed && Utils.RequestShowRate)
        {
            // Set before the popup opens, so that a later showing does not ask again whatever the
            // player answers.
            profile.RateShowed = true;
            screens.OpenPopup(RatePopup.NAME);
        }
    }

    public override void OnHide()
    {
        base.OnHide();
        // Counterpart of the LoadMenu call in OnShow; the null check lets the screen hide even
        // when there is no ScreenManager.
        ScreenManager.Instance?.HideMenu();
    }

    public void Init()
    {
        // With no current song the name is blank.
        songName.text = Profile.Instance.SongData?.name ?? "";
        var game = GameManager.Instance;
        // All three lists get their data at each showing, including the two that are hidden, so
        // switching tabs needs no loading; favourites are refreshed once more when their tab is
        // pressed.
        levelSong.Init(game.SongList);
        chartSong.Init(game.ChartSongList);
        favoriteSong.Init(game.FavoriteSongList);
    }

    /// <summary>The theme's icon on the disk, or while it has none its colours; either turns with the disk.</summary>
    void ShowDiskIcon(int themeId)
    {
        diskIcon.sprite = ThemeManager.Icon(themeId);
        var look = ThemeManager.Look(themeId);
        // White leaves a sprite's own colours unchanged. Without a sprite the image is a plain
        // square in the theme's lower background colour, and the tile is shown on it.
        diskIcon.color = diskIcon.sprite != null ? Color.white : look.backgroundBottom;
        diskTile.color = look.tile;
        diskTile.gameObject.SetActive(diskIcon.sprite == null);
    }

    void ShowPage(GameObject page)
    {
        // Pages are compared by reference, so the argument must be one of the three page objects;
        // anything else would hide them all.
        homeGO.SetActive(page == homeGO);
        songsGO.SetActive(page == songsGO);
        shopGO.SetActive(page == shopGO);
        activeHome.SetActive(page == homeGO);
        activeSong.SetActive(page == songsGO);
        activeShop.SetActive(page == shopGO);
        // Checked again at each page change, since what can be unlocked may have changed since the
        // last one.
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
        // Coming back to the songs page returns to the list of all songs, even if the chart or
        // favourites were open before.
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
        // The count is read only when favourites are chosen, so the favourites list must have been
        // given its data before this call.
        favoritesEmpty.SetActive(list == favoriteSong && favoriteSong.list.Count == 0);
    }

    public void OnLevelSongClicked() => ShowList(levelSong);

    public void OnChartSongClicked() => ShowList(chartSong);

    public void OnFavoriteSongClicked()
    {
        var game = GameManager.Instance;
        // The order matters: the favourites are updated first, then handed to the list, then the
        // list view is reset to the new count, and ShowList comes last because it decides on the
        // empty notice from that data.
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
        // Permission is checked at each press, so a player who refused is asked again the next
        // time.
        if (game.StoragePermissionGranted)
        {
            ScreenManager.Instance?.OpenPopup(MySongScene.NAME);
            return;
        }
        // Accepting runs the game's permission request; refusing only writes a log line.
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
        // Hides the button at once; later showings hide it in OnShow from the same profile flag.
        noAdsButton.gameObject.SetActive(false);
    }

    /// <summary>
    /// The callback runs when the ad is over or has failed. Diamonds are added only on success, but
    /// the loading overlay is taken down in both cases, or a failed ad would leave it covering the
    /// screen.
    /// </summary>
    public void AdsToDiamonds() => Ads.Instance.ShowRewardedAd(success =>
    {
        if (success) Profile.Instance.AddDiamonds(ADS_TO_DIAMONDS);
        ScreenManager.Instance?.HideLoading();
    }, "home_ads_to_diamond");
}
