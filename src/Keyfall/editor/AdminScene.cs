using System.Collections;
using System.Globalization;
using System.Net;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The developer screen ("Admin"): fetches a MIDI file from a web address and plays it, opens the
/// song editor on the current song, repairs the current song, and switches developer mode.
/// </summary>
public class AdminScene : Controller
{
    public const string NAME = "Admin";
    /// <summary>The setting that holds the address fetched when none is typed.</summary>
    public const string SONG_URL_KEY = "adminSongURL";
    public const int FETCH_TIMEOUT_SECONDS = 10;
    public const int MAX_SONG_BYTES = 8 * 1024 * 1024;
    public const int MAX_REDIRECTS = 5;
    public const float DEFAULT_TIME_PER_TILE = 0.2f;
    public const string FETCH_TAG = "adminFetch";

    public string songURL = "";
    public InputField songInput = null!;
    public InputField timePerTileInput = null!;
    public Toggle adminToggle = null!;

    protected internal override void Awake()
    {
        songURL = PlayerPrefs.GetString(SONG_URL_KEY, "");
        var layout = new AdminLayout(content.transform);
        (songInput, timePerTileInput, adminToggle) = (layout.songAddress, layout.tileTime, layout.developerMode);
        layout.testSong.onClick += TestSong;
        layout.songEditor.onClick += SongEdtior;
        layout.fixSong.onClick += FixSong;
        adminToggle.onValueChanged += _ => AdminToggle(adminToggle);
        layout.home.onClick += OnMenuClicked;
        layout.close.onClick += Close;
    }

    public override void OnShow()
    {
        adminToggle.SetIsOnWithoutNotify(GameManager.Instance.IsAdmin);
        ScreenManager.Instance?.HideMenu();
    }

    /// <summary>Fetches the typed address, else the default one, converts it as a two-track song and plays it.</summary>
    public void TestSong()
    {
        string url = songInput.text.Trim();
        if (url.Length == 0) url = songURL.Trim();
        if (url.Length == 0) return;
        Scheduler.Stop(FETCH_TAG);
        Scheduler.Run(FetchAndPlay(url), FETCH_TAG, gameObject);
    }

    IEnumerator FetchAndPlay(string url)
    {
        string label = url[(url.LastIndexOf('/') + 1)..];
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || !IsWebAddress(address))
        {
            Fail(label, "only http and https addresses can be fetched");
            yield break;
        }
        var download = Download(address);
        while (!download.IsCompleted) yield return null;
        if (!download.IsCompletedSuccessfully)
        {
            Fail(label, download.Exception?.GetBaseException().Message ?? "the request was cancelled");
            yield break;
        }
        Log.Error($"{label}:\nReceived: {FETCH_TIMEOUT_SECONDS}");

        var song = new SongTileData(label, "author test", "test", TimePerTile(timePerTileInput.text), 1);
        string logs = "";
        try
        {
            Utils.MidiToSongTileData(download.Result, song, ref logs);
        }
        catch (SongConversionException e)
        {
            logs += e.Message;
        }
        if (logs.Length > 0)
        {
            Log.Error(logs);
            GameManager.Instance.Toast(Localization.Instance.Get("admin_convert_failed", "The song could not be converted") + ": " + logs.Trim());
            yield break;
        }
        if (!GameManager.Instance.CheckPlayable(song)) yield break;
        GameManager.Instance.SongTileData = song;
        ScreenManager.Instance?.OpenScreen(GameplayScene.NAME);
    }

    void Fail(string label, string error)
    {
        Log.Error($"{label}: Error: {error}");
        GameManager.Instance.Toast(Localization.Instance.Get("admin_fetch_failed", "The song could not be fetched") + ": " + error);
    }

    static bool IsWebAddress(Uri address) => address.Scheme is "http" or "https";

    /// <summary>
    /// One GET of the address, given up after the time-out and refused past the size limit. It runs off
    /// the main thread and touches nothing of the game: the fetching task only waits for its end.
    /// </summary>
    static async Task<byte[]> Download(Uri address)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(FETCH_TIMEOUT_SECONDS));
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
        try
        {
            using var response = await GetFollowingRedirects(client, address, timeout.Token);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > MAX_SONG_BYTES) throw TooLarge();
            await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token);
            using var body = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(chunk, timeout.Token)) > 0)
            {
                if (body.Length + read > MAX_SONG_BYTES) throw TooLarge();
                body.Write(chunk, 0, read);
            }
            return body.ToArray();
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            throw new TimeoutException($"no answer within {FETCH_TIMEOUT_SECONDS} seconds");
        }
    }

    /// <summary>
    /// The answer for the address, following at most <see cref="MAX_REDIRECTS"/> redirects, each to an
    /// http or https address: a server cannot send the fetch round in a loop or to a file of this computer.
    /// </summary>
    static async Task<HttpResponseMessage> GetFollowingRedirects(HttpClient client, Uri address, CancellationToken cancel)
    {
        for (int redirects = 0; ; redirects++)
        {
            var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel);
            if (response.StatusCode is not (HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
                or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect))
                return response;
            Uri? location = response.Headers.Location;
            response.Dispose();
            if (location == null) throw new HttpRequestException("the server redirected without an address");
            if (redirects == MAX_REDIRECTS) throw new HttpRequestException($"the server redirected more than {MAX_REDIRECTS} times");
            address = new Uri(address, location);
            if (!IsWebAddress(address)) throw new HttpRequestException("the server redirected to an address that is not http or https");
        }
    }

    static InvalidDataException TooLarge() => new($"the file is larger than {MAX_SONG_BYTES / (1024 * 1024)} MB");

    /// <summary>The requested tile time in the player's number format; 0.2 when it is not a usable number.</summary>
    static float TimePerTile(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out float value) && float.IsFinite(value) && value > 0
            ? value
            : DEFAULT_TIME_PER_TILE;

    public void SongEdtior() => ScreenManager.Instance?.OpenScreen(SongEditorScene.NAME);

    /// <summary>Repairs the current song in memory; it lasts until the song is loaded again.</summary>
    public void FixSong()
    {
        var song = GameManager.Instance.SongTileData;
        if (song == null) return;
        Utils.FixSongTileData(song, fixFull: false);
        GameManager.Instance.SongTileData = song;
    }

    public void AdminToggle(Toggle toggle) => GameManager.Instance.IsAdmin = toggle.isOn;

    public void OnMenuClicked() => ScreenManager.Instance?.OpenScreen(ScreenManager.HOME);

    public override void Close() => ScreenManager.Instance?.GoHome();
}
