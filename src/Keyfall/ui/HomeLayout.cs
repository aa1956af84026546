/*
 * Builds the home screen's widget tree in its constructor and keeps the widgets its owner needs in
 * public fields. HomeScene creates one in Awake, copies the references it needs and attaches the
 * click handlers; nothing here reacts to input. The constructor makes the background, then the
 * three pages, fills each page with its own Build method and ends with the page bar. Positions are
 * worked out for a layout 1080 units wide, with negative y going down from a top anchor. Song
 * names, theme cards and the shop badge get their content later, from HomeScene.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>The home screen's widgets: its three pages (home, songs, shop) over the page bar.</summary>
public class HomeLayout
{
    /// <summary>
    /// TOP keeps the pages clear of the profile bar, and MARGIN is the side inset shared by the
    /// admin band, the song tabs and the song lists.
    /// </summary>
    const float TOP = ProfileUI.HEIGHT, MARGIN = 24;

    /// <summary>
    /// The null! fields here have no value until the Build methods have run, so a new widget must
    /// be assigned in one of them before HomeScene reads it.
    /// </summary>
    public GameObject homePage = null!, songsPage = null!, shopPage = null!;
    public RectTransform adminArea = null!;
    public AdminPanel adminPanel = null!;
    public Transform disk = null!;
    public Image diskIcon = null!, diskTile = null!;
    public Text songName = null!;
    public Button play = null!, settings = null!, mySongs = null!, noAds = null!, freeDiamonds = null!;
    public Button allTab = null!, chartTab = null!, favoritesTab = null!;
    public GameObject allMark = null!, chartMark = null!, favoritesMark = null!;
    public ScrollView allSongs = null!, chartSongs = null!, favoriteSongs = null!;
    /// <summary>Shown in place of an empty favourites list: how to add a song to it.</summary>
    public GameObject favoritesEmpty = null!;
    /// <summary>
    /// One card per entry of ThemeManager.ThemeDataList in the same order, so a card's index is its
    /// theme id; HomeScene passes that index to Set.
    /// </summary>
    public ThemeItemView[] themeItemViews = [];
    public Button homeTab = null!, songsTab = null!, shopTab = null!;
    public GameObject homeMark = null!, songsMark = null!, shopMark = null!;
    public GameObject shopBadge = null!;

    public HomeLayout(Transform root)
    {
        Image.Create(root, "Background", Palette.Background).rectTransform.Stretch();
        homePage = Page(root, "Home page");
        songsPage = Page(root, "Songs page");
        shopPage = Page(root, "Shop page");
        BuildHomePage(homePage.transform);
        BuildSongsPage(songsPage.transform);
        BuildShopPage(shopPage.transform);
        BuildPageBar(root);
    }

    /// <summary>
    /// The insets run left, bottom, right, top: the page ends above the page bar and starts below
    /// the profile bar.
    /// </summary>
    static GameObject Page(Transform root, string name) =>
        RectTransform.Create(root, name).Stretch(0, HomeScene.PAGE_BAR_HEIGHT, 0, TOP).gameObject;

    void BuildHomePage(Transform page)
    {
        // The page is stacked by fixed offsets from its top: admin band 0 to 150, disk 170 to 810,
        // song name 850 to 950, play button 980 to 1130, then the menu buttons from 1190. Making
        // one taller means moving those below it.
        adminArea = RectTransform.Create(page, "Admin area").TopBand(0, 150, MARGIN, MARGIN);
        adminPanel = AdminPanel.Create(adminArea);
        BuildDisk(page);

        // Left empty here; HomeScene.Init writes the current song's name each time the screen is
        // shown.
        songName = Text.Create(page, "Song name", "", 60, Palette.Text, bold: true);
        songName.rectTransform.TopBand(850, 100, 60, 60);
        songName.shrinkToFit = true;
        play = Widgets.TextButton(page, "Play", "play", "Play", Palette.Primary, 64);
        play.rectTransform.Place(RectTransform.Top, new Vector2(0, -980), new Vector2(560, 150));

        settings = MenuButton(page, 0, "Settings", "settings", "Settings");
        mySongs = MenuButton(page, 1, "My songs", "my_songs", "My songs");
        noAds = MenuButton(page, 2, "No ads", "no_ads", "Remove ads");
        // The 20 in this text is typed in, while the amount granted comes from
        // HomeScene.ADS_TO_DIAMONDS, so the two have to be changed together.
        freeDiamonds = MenuButton(page, 3, "Free diamonds", "free_diamonds", "+20 diamonds for an ad");
    }

    /// <summary>A record with grooves and two shines; in its label the theme's icon, or its colours while it has none.</summary>
    void BuildDisk(Transform page)
    {
        // A corner radius of half the side turns the square into a circle; the grooves, label and
        // hole use the same trick.
        var record = Image.Create(page, "Disk", Palette.Disk, 320);
        record.rectTransform.Place(RectTransform.Top, new Vector2(0, -170), new Vector2(640, 640));
        disk = record.transform;
        // Sizes are 590, 500 and 410. The middle circle has the record's own colour, so it covers
        // the inside of the first groove and leaves a ring 45 wide; the third starts a new groove
        // that runs in to the label.
        for (int i = 0; i < 3; i++)
        {
            float size = 590 - i * 90;
            var groove = Image.Create(disk, "Groove " + (i + 1), i % 2 == 0 ? Palette.DiskGroove : Palette.Disk, size / 2);
            groove.rectTransform.sizeDelta = new Vector2(size, size);
        }
        // The two bars are 90 degrees apart and cross at the centre. As children of the disk they
        // turn with it, and at 600 long they stay inside the 640 record.
        foreach (float angle in new[] { 35f, 125f })
        {
            var shine = Image.Create(disk, "Shine", Color.white.WithAlpha(0.07f));
            shine.rectTransform.sizeDelta = new Vector2(600, 14);
            shine.transform.localRotationZ = angle;
        }
        // Created after the grooves and shines so that it covers their middle; the icon and then
        // the hole follow for the same reason.
        Image.Create(disk, "Label", Palette.PanelRaised, 130).rectTransform.sizeDelta = new Vector2(260, 260);
        diskIcon = Image.Create(disk, "Icon", Color.white);
        diskIcon.rectTransform.sizeDelta = new Vector2(190, 190);
        // A child of the icon, so it sits on top of it; HomeScene.ShowDiskIcon shows it when the
        // theme has no icon sprite.
        diskTile = Image.Create(diskIcon.transform, "Tile", Color.white);
        diskTile.rectTransform.sizeDelta = new Vector2(60, 120);
        Image.Create(disk, "Hole", Palette.Background, 16).rectTransform.sizeDelta = new Vector2(32, 32);
    }

    /// <summary>One of the four buttons under the play button, two to a row.</summary>
    static Button MenuButton(Transform page, int index, string name, string id, string text)
    {
        // Two columns with side margins of 60 and a gap of 30 leave 465 for each button.
        const float width = (1080 - 2 * 60 - 30) / 2f;
        var button = Widgets.TextButton(page, name, id, text, Palette.Button, 42);
        // The remainder picks the column and the integer division the row. Index 3 gives x = 60 +
        // 495 = 555 and y = -1190 - 140 = -1330, and its right edge lands on 1020, 60 short of the
        // page's edge.
        button.rectTransform.Place(RectTransform.TopLeft, new Vector2(60 + index % 2 * (width + 30), -1190 - index / 2 * 140), new Vector2(width, 120));
        return button;
    }

    void BuildSongsPage(Transform page)
    {
        const float tabWidth = (1080 - 2 * MARGIN) / 3f;
        (allMark, allTab) = Tab(page, "All tab", "all_songs", "All songs", 0, tabWidth);
        (chartMark, chartTab) = Tab(page, "Chart tab", "chart", "Chart", 1, tabWidth);
        (favoritesMark, favoritesTab) = Tab(page, "Favorites tab", "favorites", "Favorites", 2, tabWidth);

        // The factory decides the row type. ChartSongItemView has to remain a kind of
        // SongItemView, both to fit SongList's parameter and because HomeScene.Primary looks rows
        // up by that type.
        allSongs = SongList(page, "LevelSongList", SongItemView.Create<SongItemView>, true);
        chartSongs = SongList(page, "ChartSongList", SongItemView.Create<ChartSongItemView>, true);
        favoriteSongs = SongList(page, "FavoriteSongList", SongItemView.Create<SongItemView>, false);
        favoritesEmpty = BuildFavoritesEmpty(page);
    }

    static GameObject BuildFavoritesEmpty(Transform page)
    {
        // The width comes to 920, which the title and hint repeat. The children are placed from
        // the centre: heart 120 to 260 above it, title from 85 above to 5 below, hint 20 to 240
        // below, all within the 280 available either way.
        var empty = RectTransform.Create(page, "No favorites").Place(RectTransform.Top, new Vector2(0, -220), new Vector2(1080 - 2 * 80, 560));
        Widgets.HeartIcon(empty.transform, "Heart", 140, Palette.Heart).rectTransform.anchoredPosition = new Vector2(0, 190);
        var title = Widgets.Label(empty.transform, "Title", "favorites_empty", "No favorites yet", 54, Palette.Text, bold: true);
        title.rectTransform.Place(RectTransform.Center, new Vector2(0, 40), new Vector2(920, 90));
        var hint = Widgets.Label(empty.transform, "Hint", "favorites_how", "Tap the heart on a song in All songs or Chart, and the song is listed here.", 40, Palette.Muted);
        hint.rectTransform.Place(RectTransform.Center, new Vector2(0, -130), new Vector2(920, 220));
        hint.wrap = true;
        // Hidden until HomeScene.ShowList finds the favourites list chosen and empty.
        empty.gameObject.SetActive(false);
        return empty.gameObject;
    }

    static ScrollView SongList(Transform page, string name, Func<Transform, SongItemView> rows, bool remember)
    {
        var list = ScrollView.Create(page, name, rows, remember);
        // The tabs take up 20 to 120 from the page's top, so a top inset of 140 leaves 20 between
        // them and the list.
        list.scrollRect.rectTransform.Stretch(MARGIN, 16, MARGIN, 140);
        // Lists start hidden, and HomeScene.ShowList then turns on the chosen one.
        list.gameObject.SetActive(false);
        return list;
    }

    /// <summary>A tab button with its mark (shown while chosen) under its label.</summary>
    static (GameObject mark, Button button) Tab(Transform parent, string name, string id, string text, int index, float width)
    {
        var button = Widgets.TextButton(parent, name, id, text, Color.clear, 44);
        // With a width of 344 the third tab starts at 24 + 688 = 712 and ends at 1056, which
        // leaves the same margin on the right as on the left.
        button.rectTransform.Place(RectTransform.TopLeft, new Vector2(MARGIN + index * width, -20), new Vector2(width, 100));
        var mark = Image.Create(button.transform, "Mark", Palette.Accent, 4);
        // Anchored to both bottom corners, the mark takes its width relative to the button, so the
        // negative size below shortens it: 344 - 137.6 = 206.4, centred by the bottom pivot.
        mark.rectTransform.anchorMin = RectTransform.BottomLeft;
        mark.rectTransform.anchorMax = RectTransform.BottomRight;
        mark.rectTransform.pivot = RectTransform.Bottom;
        mark.rectTransform.sizeDelta = new Vector2(-width * 0.4f, 8);
        // The mark lies over the button and must not catch the clicks meant for it.
        mark.raycastTarget = false;
        return (mark.gameObject, button);
    }

    void BuildShopPage(Transform page)
    {
        var title = Widgets.Label(page, "Title", "themes", "Themes", 60, Palette.Text, bold: true);
        title.rectTransform.TopBand(30, 90, 60, 60);
        var grid = RectTransform.Create(page, "Themes").Stretch();
        // The left offset centres the two columns: both cards, the gap and twice this offset add
        // up to 1080.
        const float gap = 30, left = (1080 - 2 * ThemeItemView.WIDTH - gap) / 2;
        themeItemViews = new ThemeItemView[ThemeManager.ThemeDataList.Length];
        for (int i = 0; i < themeItemViews.Length; i++)
        {
            var view = ThemeItemView.Create(grid.transform);
            // Cards fill row by row: index 3 goes to the second column of the second row, one card
            // height plus the gap below the first row. The first row starts at 150, under the
            // title that ends at 120.
            var at = new Vector2(left + i % 2 * (ThemeItemView.WIDTH + gap), -150 - i / 2 * (ThemeItemView.HEIGHT + gap));
            view.border.rectTransform.Place(RectTransform.TopLeft, at, new Vector2(ThemeItemView.WIDTH, ThemeItemView.HEIGHT));
            themeItemViews[i] = view;
        }
    }

    void BuildPageBar(Transform root)
    {
        var bar = Image.Create(root, "Page bar", Palette.Panel);
        bar.rectTransform.Place(RectTransform.Bottom, Vector2.Zero, new Vector2(1080, HomeScene.PAGE_BAR_HEIGHT));
        (homeMark, homeTab) = PageTab(bar.transform, 0, "Home tab", "home", "Home");
        (songsMark, songsTab) = PageTab(bar.transform, 1, "Songs tab", "songs", "Songs");
        (shopMark, shopTab) = PageTab(bar.transform, 2, "Shop tab", "shop", "Shop");
        // A child of the shop tab, placed from its top right corner, so it moves with the tab.
        // HomeScene.NotifyShop decides whether it shows.
        var badge = Image.Create(shopTab.transform, "Badge", Palette.Heart, 18);
        badge.rectTransform.Place(RectTransform.TopRight, new Vector2(-70, -30), new Vector2(36, 36));
        badge.raycastTarget = false;
        shopBadge = badge.gameObject;
    }

    /// <summary>A third of the page bar, with its mark (shown while its page is) along its top.</summary>
    static (GameObject mark, Button button) PageTab(Transform bar, int index, string name, string id, string text)
    {
        const float width = 1080 / 3f;
        var button = Widgets.TextButton(bar, name, id, text, Color.clear, 46);
        button.rectTransform.Place(RectTransform.BottomLeft, new Vector2(index * width, 0), new Vector2(width, HomeScene.PAGE_BAR_HEIGHT));
        // The label is inset 40 from the top to stay clear of the mark, which takes the top 10.
        button.label!.rectTransform.Stretch(20, 30, 20, 40);
        var mark = Image.Create(button.transform, "Mark", Palette.Accent, 4);
        // A quarter of the width is cut from each side, leaving a mark 180 wide on a tab of 360.
        mark.rectTransform.TopBand(0, 10, width * 0.25f, width * 0.25f);
        mark.raycastTarget = false;
        return (mark.gameObject, button);
    }
}
