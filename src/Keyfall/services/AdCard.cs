using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The desktop's own ads: a full-screen card over everything. An interstitial recommends a song of
/// the catalogue and can be closed after 3 seconds; a rewarded video counts down 5 seconds and can
/// be skipped: the end of the countdown reports success, a skip reports failure. One card at a time.
/// </summary>
public class AdCard : Component
{
    public const float INTERSTITIAL_CLOSE_AFTER = 3f;
    public const float REWARDED_LENGTH = 5f;
    public const int SORTING_ORDER = 1000;

    static readonly RunLocal<AdCard?> current = new();

    /// <summary>
    /// The card on screen, or none. While one is up, game time stands still, as a phone app's does
    /// while an ad has taken it to the background: the card itself runs on real time.
    /// </summary>
    public static AdCard? Current
    {
        get => current.Value;
        private set
        {
            current.Value = value;
            Time.timeScale = value == null ? 1 : 0;
        }
    }

    public bool rewarded;
    public Button button = null!;
    Text countdown = null!;
    Image progress = null!;
    float shownAt;
    int shownSeconds = -1;
    Action? onClosed;
    Action<bool>? onCompleted;

    /// <summary>Shows an interstitial; false when a card is already up (then nothing will be reported).</summary>
    public static bool ShowInterstitial(SongData? song, Action onClosed)
    {
        if (Current != null) return false;
        var card = Build(rewarded: false);
        card.onClosed = onClosed;
        string title = song?.name ?? Application.productName;
        string detail = song == null ? Localization.Instance.Get("ad_more_songs", "New songs are waiting for you") : song.author ?? "";
        card.Body(Localization.Instance.Get("ad_recommended", "Recommended for you"), title, detail,
            Localization.Instance.Get("ad_find_song", "Find it in the song list"));
        card.Update();
        return true;
    }

    /// <summary>Shows a rewarded video; when a card is already up, reports failure at once.</summary>
    public static void ShowRewarded(Action<bool> onCompleted)
    {
        if (Current != null)
        {
            onCompleted(false);
            return;
        }
        var card = Build(rewarded: true);
        card.onCompleted = onCompleted;
        card.Body(Localization.Instance.Get("ad_reward_title", "Watch to the end for your reward"), Application.productName,
            Localization.Instance.Get("ad_more_songs", "New songs are waiting for you"), "");
        card.Update();
    }

    static AdCard Build(bool rewarded)
    {
        var canvas = Canvas.Create("Ad card", SORTING_ORDER);
        canvas.blocksBackKey = true;
        canvas.gameObject.dontDestroyOnLoad = true;
        var card = canvas.gameObject.AddComponent<AdCard>();
        card.rewarded = rewarded;
        card.shownAt = Time.realtimeSinceStartup;
        Current = card;

        Image.Create(canvas.transform, "Background", Palette.AdBackground).rectTransform.Stretch();
        var tag = Image.Create(canvas.transform, "Tag", Palette.PanelRaised, 24);
        tag.rectTransform.Place(RectTransform.TopLeft, new Vector2(48, -48), new Vector2(320, 72));
        var tagText = Text.Create(tag.transform, "Label", "Advertisement", 40, Palette.Muted);
        tagText.rectTransform.Stretch(16, 0, 16, 0);
        tagText.shrinkToFit = true;
        LocalizationText.Add(tagText, "ad_label");

        card.button = Button.Create(canvas.transform, "Button", "", rewarded ? Palette.Button : Palette.Primary, 46);
        card.button.rectTransform.Place(RectTransform.Bottom, new Vector2(0, 120), new Vector2(560, 128));
        card.button.onClick += () => card.Finish(success: false);
        card.countdown = card.button.label!;
        return card;
    }

    /// <summary>The card's middle: drawn falling tiles, a heading, a title, a detail and a note.</summary>
    void Body(string heading, string title, string detail, string note)
    {
        var panel = Image.Create(transform, "Panel", Palette.Panel, 56);
        panel.rectTransform.Place(RectTransform.Center, new Vector2(0, 80), new Vector2(920, 1240));
        for (int i = 0; i < 4; i++)
        {
            var tile = Image.Create(panel.transform, "Tile", Palette.AdTiles[i], 20);
            tile.rectTransform.Place(RectTransform.Top, new Vector2(-270 + i * 180, -70 - (i * 97 % 160)), new Vector2(150, 300));
        }
        var headingText = Text.Create(panel.transform, "Heading", heading, 44, Palette.Accent, bold: true);
        headingText.rectTransform.TopBand(560, 80, 60, 60);
        headingText.shrinkToFit = true;
        var titleText = Text.Create(panel.transform, "Title", title, 76, Palette.Text, bold: true);
        titleText.rectTransform.TopBand(650, 220, 60, 60);
        titleText.wrap = titleText.shrinkToFit = true;
        var detailText = Text.Create(panel.transform, "Detail", detail, 46, Palette.Muted);
        detailText.rectTransform.TopBand(880, 130, 60, 60);
        detailText.wrap = detailText.shrinkToFit = true;
        var noteText = Text.Create(panel.transform, "Note", note, 40, Palette.Text);
        noteText.rectTransform.TopBand(1030, 120, 60, 60);
        noteText.wrap = noteText.shrinkToFit = true;
        if (!rewarded) return;
        var track = Image.Create(panel.transform, "Progress track", Palette.Inset, 12);
        track.rectTransform.TopBand(1130, 24, 80, 80);
        progress = Image.Create(track.transform, "Progress", Palette.Accent, 12);
        progress.rectTransform.Stretch();
        progress.fillMethod = FillMethod.Horizontal;
        progress.fillAmount = 0;
    }

    public float Elapsed => Time.realtimeSinceStartup - shownAt;

    /// <summary>An interstitial may be closed a few seconds after it shows; a rewarded video is skipped instead.</summary>
    bool Closable => !rewarded && Elapsed >= INTERSTITIAL_CLOSE_AFTER;

    /// <summary>
    /// Without the mouse: the back key (Escape, a gamepad's east button) skips a video or closes an
    /// interstitial once it may be closed, and Enter or the south button closes it too.
    /// </summary>
    protected internal override void Update()
    {
        float elapsed = Elapsed;
        bool back = Input.GetKeyDown(KeyCode.Escape) || Input.GetButtonDown(GamepadButton.East);
        bool enter = Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetButtonDown(GamepadButton.South);
        if (back && rewarded || (back || enter) && Closable)
        {
            Finish(success: false);
            return;
        }
        if (rewarded)
        {
            progress.fillAmount = elapsed / REWARDED_LENGTH;
            if (elapsed >= REWARDED_LENGTH)
            {
                Finish(success: true);
                return;
            }
            ShowSeconds("ad_skip", "Skip ({0})", (int)MathF.Ceiling(REWARDED_LENGTH - elapsed));
            return;
        }
        button.interactable = Closable;
        if (button.interactable) countdown.text = Localization.Instance.Get("close", "Close");
        else ShowSeconds("ad_close_in", "Close in {0}", (int)MathF.Ceiling(INTERSTITIAL_CLOSE_AFTER - elapsed));
    }

    /// <summary>The button's countdown, written again only when its second changes, not every frame.</summary>
    void ShowSeconds(string key, string fallback, int seconds)
    {
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        countdown.text = string.Format(Localization.Instance.Get(key, fallback), seconds);
    }

    /// <summary>Closes an interstitial once it may be closed, as its button does; a developer's auto-play closes it so.</summary>
    public void Close()
    {
        if (Closable) Finish(success: false);
    }

    /// <summary>Takes the card away and reports: closed for an interstitial, success or failure for a rewarded video.</summary>
    void Finish(bool success)
    {
        if (Current != this) return;
        Current = null;
        Destroy(gameObject);
        if (rewarded) onCompleted?.Invoke(success);
        else onClosed?.Invoke();
    }

    protected internal override void OnDestroy()
    {
        if (Current == this) Current = null;
    }
}
