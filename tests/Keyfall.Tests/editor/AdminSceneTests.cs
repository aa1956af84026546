/*
 * Tests the developer screen inside a whole running game: fetching a MIDI file by address,
 * converting it and playing it, and the screen's other controls. A test serves bytes from a
 * LoopbackServer, starts the game with an EditorFixture, and starts the fetch by a tap or by
 * TestSong. WaitForFetch then steps frames until the game screen or a toast appears. Failing cases
 * also check that the developer screen stays on top and that the current song is still the one the
 * fixture started with. The server answers on a background task while the frames are stepped by
 * the test, so the two meet only in real time.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Tests.conversion;

namespace Keyfall.Tests.editor;

public class AdminSceneTests
{
    const string MIDI_FILE = "test-2-tracks-type-1.mid";
    /// <summary>
    /// One megabyte above the 8 MB limit that the expected error names.
    /// </summary>
    const int NINE_MB = 9 * 1024 * 1024;

    /// <summary>
    /// A small web server on 127.0.0.1 for one test: every request gets the same answer, unless the
    /// redirect function gives the path a new address; the server stops with the test.
    /// </summary>
    sealed class LoopbackServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so tests don't collide; Url reads the number
        /// actually given.
        /// </summary>
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        readonly Task serving;
        readonly byte[] head;
        readonly byte[] body;
        readonly Func<string, string?>? redirect;
        /// <summary>
        /// Counts every request read, redirected ones included. It is raised on the serving task,
        /// hence Interlocked.
        /// </summary>
        public int Requests;

        /// <summary>
        /// Without a declared length the client learns where the body ends only from the closed
        /// connection, so it can't know the size beforehand. The listener starts before the
        /// constructor returns, so Url has a real port at once.
        /// </summary>
        public LoopbackServer(string status, byte[] body, bool declareLength = true, Func<string, string?>? redirect = null)
        {
            this.body = body;
            this.redirect = redirect;
            string length = declareLength ? $"Content-Length: {body.Length}\r\n" : "";
            head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: audio/midi\r\n{length}Connection: close\r\n\r\n");
            listener.Start();
            serving = Task.Run(Serve);
        }

        public string Url(string file, string host = "127.0.0.1") => $"http://{host}:{((IPEndPoint)listener.LocalEndpoint).Port}/songs/{file}";

        /// <summary>
        /// Takes one connection at a time and answers one request on each; leaving the using block
        /// closes the connection, as the "Connection: close" header promises. A client that hangs
        /// up ends only its own turn, while cancelling the token or stopping the listener ends the
        /// loop.
        /// </summary>
        async Task Serve()
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                try
                {
                    client = await listener.AcceptTcpClientAsync(stop.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
                {
                    return;
                }
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        // The request line reads like "GET /songs/hop5 HTTP/1.1", so the second
                        // piece between spaces is the path.
                        string path = (await ReadRequest(stream)).Split(' ')[1];
                        // Counted before anything is sent, so a client that has its answer is
                        // already in the number.
                        Interlocked.Increment(ref Requests);
                        // A null from the function, or no function at all, means the prepared
                        // answer is sent.
                        if (redirect?.Invoke(path) is { } location)
                        {
                            await stream.WriteAsync(Encoding.ASCII.GetBytes(
                                $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), stop.Token);
                            continue;
                        }
                        await stream.WriteAsync(head, stop.Token);
                        // Sends 64 KB at a time, 144 pieces for the 9 MB body, so that a client
                        // refusing the size midway makes a later write fail and ends the sending.
                        for (int at = 0; at < body.Length; at += 65536)
                            await stream.WriteAsync(body.AsMemory(at, Math.Min(65536, body.Length - at)), stop.Token);
                    }
                    catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
                    {
                        // The client gave up (a refused size): nothing more to send.
                    }
                }
            }
        }

        /// <summary>
        /// Gathers text until the blank line that ends the request's headers. The whole text is
        /// searched after each read, because that mark may be split between two reads; a read of 0
        /// bytes means the client closed, and what came so far is returned.
        /// </summary>
        async Task<string> ReadRequest(NetworkStream stream)
        {
            var seen = new StringBuilder();
            var buffer = new byte[1024];
            while (!seen.ToString().Contains("\r\n\r\n"))
            {
                int read = await stream.ReadAsync(buffer, stop.Token);
                if (read == 0) break;
                seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            return seen.ToString();
        }

        public void Dispose()
        {
            // Cancelling comes first, so that the pending accept or write ends; the wait then
            // gives the task up to five seconds to leave its loop.
            stop.Cancel();
            listener.Stop();
            serving.Wait(TimeSpan.FromSeconds(5));
        }
    }

    static AdminScene OpenAdmin(EditorFixture f)
    {
        f.Screens.OpenScreen(AdminScene.NAME);
        f.host.Step();
        return (AdminScene)f.Screens.TopScreen!;
    }

    /// <summary>Steps frames until the fetch has ended one way or the other; the fetch runs in real time.</summary>
    /// <summary>Opens the developer screen, fetches the address as the song to test and waits for the answer.</summary>
    static AdminScene Fetch(EditorFixture f, string url)
    {
        // The address is typed after the screen has opened, so it stands in the field when
        // TestSong reads it.
        var admin = OpenAdmin(f);
        admin.songInput.text = url;
        admin.TestSong();
        Assert.True(WaitForFetch(f));
        return admin;
    }

    /// <summary>
    /// Returns true as soon as the game screen is on top or a toast shows, so a toast already
    /// present would end the wait at once. The short sleep leaves real time for the network between
    /// frames; after 20 seconds without either, the result is false and the caller's assertion
    /// fails.
    /// </summary>
    static bool WaitForFetch(EditorFixture f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            f.host.Step();
            if (f.Screens.TopScreen is GameplayScene || f.Screens.ToastMessage != null) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    [Fact]
    public void TestSongFetchesTheDefaultAddressConvertsBothTracksAndOpensTheGame()
    {
        byte[] midi = MidiBytes.Fixture(MIDI_FILE);
        using var server = new LoopbackServer("200 OK", midi);
        using var f = new EditorFixture(EditorFixture.Song("ode", 3));
        // Saved before the screen opens, because this test types nothing: the address must come
        // from the settings.
        PlayerPrefs.SetString(AdminScene.SONG_URL_KEY, server.Url(MIDI_FILE));
        var admin = OpenAdmin(f);
        Assert.Equal(server.Url(MIDI_FILE), admin.songURL);

        f.TapWidget(admin, "Test song");
        Assert.True(WaitForFetch(f));
        Assert.Null(f.Screens.ToastMessage);
        Assert.IsType<GameplayScene>(f.Screens.TopScreen);
        Assert.Equal(1, server.Requests);
        Assert.Contains(f.host.LogLines, l => l.level == LogLevel.Error && l.message == MIDI_FILE + ":\nReceived: 10");

        var song = GameManager.Instance.SongTileData!;
        Assert.Equal(("test", "author test", 1f), (song.storeID, song.author, song.speedModifier));
        Assert.Equal(8, song.playTrack.notes.Count);
        Assert.Equal(8, song.tileTrack.notes.Count);
        // After two more frames the running game must hold the very instance the conversion
        // produced, not an equal copy.
        f.host.Step(2);
        Assert.Same(song, ((GameplayScene)f.Screens.TopScreen!).Game!.songTileData);
    }

    [Theory]
    [InlineData("", 0.2f)]
    [InlineData("0.25", 0.25f)]
    [InlineData("a lot", 0.2f)]
    [InlineData("-1", 0.2f)]
    public void TheTileTimeFieldRequestsTheTileTimeOfTheConversion(string typed, float requested)
    {
        // The typed "0.25" needs a point as decimal separator, whatever the machine's culture; the
        // finally block puts the old one back.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            byte[] midi = MidiBytes.Fixture(MIDI_FILE);
            using var server = new LoopbackServer("200 OK", midi);
            using var f = new EditorFixture(EditorFixture.Song("ode", 3));
            var admin = OpenAdmin(f);
            admin.songInput.text = server.Url(MIDI_FILE);
            admin.timePerTileInput.text = typed;
            admin.TestSong();
            Assert.True(WaitForFetch(f));

            // The expected value comes from running the same conversion with the requested tile
            // time, so the test holds even if the conversion adjusts that time. Empty text, words
            // and a negative number must all act like 0.2.
            var reference = new SongTileData("x", "x", "x", requested, 1);
            string logs = "";
            Utils.MidiToSongTileData(midi, reference, ref logs);
            Assert.Equal(reference.timePerTile, GameManager.Instance.SongTileData!.timePerTile);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("not found", "the server answered 404 Not Found")]
    [InlineData("9 MB, said", "the file is larger than 8 MB")]
    [InlineData("9 MB, unsaid", "the file is larger than 8 MB")]
    public void AFetchThatFailsShowsAToastAndStaysOnTheScreen(string answer, string error)
    {
        // Both large bodies must end in the same error: one announces 9437184 bytes in its header,
        // the other gives no size, so the excess shows only as the bytes arrive.
        using var server = answer switch
        {
            "not found" => new LoopbackServer("404 Not Found", Encoding.ASCII.GetBytes("Not found")),
            "9 MB, said" => new LoopbackServer("200 OK", new byte[NINE_MB]),
            _ => new LoopbackServer("200 OK", new byte[NINE_MB], declareLength: false),
        };
        using var f = new EditorFixture(EditorFixture.Song("ode", 3));
        // Kept to prove by reference that a failed fetch leaves the current song in place.
        var before = GameManager.Instance.SongTileData;
        var admin = Fetch(f, server.Url("big.mid"));

        Assert.Equal("The song could not be fetched: " + error, f.Screens.ToastMessage);
        Assert.True(f.host.Logged("big.mid: Error: " + error));
        Assert.Same(admin, f.Screens.TopScreen);
        Assert.Same(before, GameManager.Instance.SongTileData);
    }

    /// <summary>
    /// "hop5" makes six requests, hop5 down to hop0, with five redirects between them. "hop6" also
    /// makes six, but its sixth answer, from hop1, is one redirect too many, so hop0 is never asked
    /// for. An ftp or file target is refused after the first answer, without another request to
    /// this server.
    /// </summary>
    [Theory]
    [InlineData("hop5", 6, null)]
    [InlineData("other-host", 2, null)]
    [InlineData("hop6", 6, "the server redirected more than 5 times")]
    [InlineData("loop", 6, "the server redirected more than 5 times")]
    [InlineData("to-ftp", 1, "the server redirected to an address that is not http or https")]
    [InlineData("to-file", 1, "the server redirected to an address that is not http or https")]
    public void TheFetchFollowsAtMostFiveRedirectsEachToAWebAddress(string start, int requests, string? error)
    {
        byte[] midi = MidiBytes.Fixture(MIDI_FILE);
        // Declared ahead of its creation because Redirect uses it and is itself passed to the
        // constructor. The function runs only when a request comes in, and by then the variable is
        // set.
        LoopbackServer? server = null;
        // "hopN" sends the fetch on to "hopN-1" by a relative address; "hop0" is the file.
        string? Redirect(string path) => path["/songs/".Length..] switch
        {
            "hop0" => null,
            ['h', 'o', 'p', .. var n] => $"hop{int.Parse(n) - 1}",
            "other-host" => server!.Url("hop0", host: "localhost"),
            "loop" => "/songs/loop",
            "to-ftp" => "ftp://127.0.0.1/song.mid",
            _ => "file:///etc/hostname",
        };
        using (server = new LoopbackServer("200 OK", midi, redirect: Redirect))
        {
            using var f = new EditorFixture(EditorFixture.Song("ode", 3));
            var admin = Fetch(f, server.Url(start));

            Assert.Equal(requests, server.Requests);
            if (error == null)
            {
                Assert.IsType<GameplayScene>(f.Screens.TopScreen);
                Assert.Equal(8, GameManager.Instance.SongTileData!.tileTrack.notes.Count);
            }
            else
            {
                Assert.Equal("The song could not be fetched: " + error, f.Screens.ToastMessage);
                Assert.Same(admin, f.Screens.TopScreen);
                Assert.Equal("ode", GameManager.Instance.SongTileData!.storeID);
            }
        }
    }

    [Theory]
    [InlineData("one track")]
    [InlineData("not MIDI")]
    public void AFileThatDoesNotConvertIsLoggedAndOpensNothing(string file)
    {
        // Both bodies arrive with status 200, so the fetch succeeds and the failure is the
        // conversion's: a MIDI file with a single empty track, or a web page in place of a file.
        byte[] body = file == "one track"
            ? MidiBytes.File(0, 96, MidiBytes.Track())
            : Encoding.ASCII.GetBytes("<html>Sign in to download</html>");
        using var server = new LoopbackServer("200 OK", body);
        using var f = new EditorFixture(EditorFixture.Song("ode", 3));
        var admin = Fetch(f, server.Url("song.mid"));

        Assert.StartsWith("The song could not be converted: ", f.Screens.ToastMessage);
        Assert.Same(admin, f.Screens.TopScreen);
        Assert.Equal("ode", GameManager.Instance.SongTileData!.storeID);
        Assert.Contains(f.host.LogLines, l => l.level == LogLevel.Error && l.message == "song.mid:\nReceived: 10");
    }

    [Theory]
    [InlineData("no playback notes")]
    [InlineData("no tiles")]
    public void AConvertedSongWithNothingToPlayIsRefusedAndTheScreenStays(string missing)
    {
        // The same two-note track serves both cases, and its position decides which: first, with
        // an empty track after it, for "no tiles"; second, after an empty one, for "no playback
        // notes". Both files convert, so the refusal comes from the check for something to play.
        byte[] notes = MidiBytes.Track(MidiBytes.Tempo(0, 500_000), MidiBytes.Note(0, 60, 96), MidiBytes.Note(0, 62, 96));
        byte[] body = missing == "no tiles" ? MidiBytes.File(1, 96, notes, MidiBytes.Track()) : MidiBytes.File(1, 96, MidiBytes.Track(), notes);
        using var server = new LoopbackServer("200 OK", body);
        using var f = new EditorFixture(EditorFixture.Song("ode", 3));
        var admin = Fetch(f, server.Url("song.mid"));
        // Two further frames, so that a game screen opening after the toast would still be caught.
        f.host.Step(2);

        Assert.Equal(GameManager.UNPLAYABLE_TOAST, f.Screens.ToastMessage);
        Assert.Same(admin, f.Screens.TopScreen);
        Assert.Equal("ode", GameManager.Instance.SongTileData!.storeID);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/song.mid")]
    [InlineData("file:///etc/hostname")]
    [InlineData("song.mid")]
    public void OnlyWebAddressesAreFetched(string address)
    {
        using var f = new EditorFixture(EditorFixture.Song("ode", 3));
        var admin = OpenAdmin(f);
        admin.songInput.text = address;
        admin.TestSong();
        f.host.Step();
        Assert.Equal("The song could not be fetched: only http and https addresses can be fetched", f.Screens.ToastMessage);
        // The refusal comes before any fetch is started, so one frame is enough and no task with
        // the fetch tag may be running.
        Assert.Equal(0, Scheduler.CountRunning(AdminScene.FETCH_TAG));
        Assert.Same(admin, f.Screens.TopScreen);
    }

    [Fact]
    public void TestSongWithNothingToFetchDoesNothing()
    {
        using var f = new EditorFixture(EditorFixture.Song("ode", 3));
        var admin = OpenAdmin(f);
        Assert.Equal("", admin.songURL);
        admin.songInput.text = "   ";
        // Counted after the screen has opened, so only lines logged by TestSong or the five frames
        // after it would change the number.
        int lines = f.host.LogLines.Count;
        admin.TestSong();
        f.host.Step(5);
        Assert.Equal(0, Scheduler.CountRunning(AdminScene.FETCH_TAG));
        Assert.Null(f.Screens.ToastMessage);
        Assert.Equal(lines, f.host.LogLines.Count);
        Assert.Same(admin, f.Screens.TopScreen);
    }

    [Fact]
    public void TheOtherControlsSwitchDeveloperModeOpenTheEditorAndRepairTheCurrentSong()
    {
        // With the note added below, the song has five tile notes at four instants: 0, 0.6
        // (twice), 1.2 and 1.8 seconds. Dropping the double and the last instant leaves the three
        // expected after the repair.
        var song = EditorFixture.Song("ode", 4);
        // Two notes at one instant: a repair keeps one of them (and the last instant gives no tile).
        song.tileTrack.notes.Insert(1, new Note("D4", 0, 0.6f, 62, 0.3f, 100));
        using var f = new EditorFixture(song);
        var admin = OpenAdmin(f);
        Assert.False(admin.adminToggle.isOn);

        f.TapWidget(admin, "Developer mode");
        Assert.True(GameManager.Instance.IsAdmin);
        f.TapWidget(admin, "Developer mode");
        Assert.False(GameManager.Instance.IsAdmin);

        var current = GameManager.Instance.SongTileData!;
        // A round trip through JSON gives a separate copy to repair, as FixSongTileData changes
        // the song it is handed. The button's work on the live song can then be compared with it.
        var repaired = Utils.SongTileDataFromJson(Utils.SongTileDataToJson(current));
        Utils.FixSongTileData(repaired, fixFull: false);
        f.TapWidget(admin, "Fix song");
        Assert.Same(current, GameManager.Instance.SongTileData);
        Assert.Equal(Utils.SongTileDataToJson(repaired), Utils.SongTileDataToJson(current));
        Assert.Equal(3, current.tileTrack.notes.Count);
        // The repair stays in memory: no file for the song is written to the data folder.
        Assert.False(File.Exists(Path.Combine(f.host.DataPath, "ode.bytes")));

        // Developer mode was switched off above, so finding it on afterwards shows that opening
        // the editor turns it on. Back on this screen, the toggle must show that too.
        f.TapWidget(admin, "Song editor");
        Assert.IsType<SongEditorScene>(f.Screens.TopScreen);
        Assert.Same(current, f.Editor.songTileData);
        Assert.True(GameManager.Instance.IsAdmin);
        f.Screens.Close();
        f.host.StepSeconds(0.3f);
        Assert.Same(admin, f.Screens.TopScreen);
        Assert.True(admin.adminToggle.isOn);
    }
}
