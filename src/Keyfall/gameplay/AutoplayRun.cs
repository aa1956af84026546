using System.Globalization;
using Keyfall.Platform;
using Keyfall.Platform.Screens;

namespace Keyfall;

/// <summary>
/// A developer's check of a catalogue song: it starts the song from the catalogue as the song list
/// does, presses the start tile, lets the administrator auto-play run the given number of passes
/// and reports how the play stands. Given rounds, it plays the song that many times, each time on
/// to its results and back home, the way a player goes round the game. It acts in the game's
/// update of each frame, where a player's press is handled, so what it sets off is drawn and paced
/// in that same frame.
/// </summary>
public sealed class AutoplayRun
{
    /// <summary>How long the play screen may take to be ready before the song counts as unplayable.</summary>
    const float OPEN_TIME_LIMIT = 10f;
    /// <summary>After the last pass, a song that ends with a win gets this long to reach it.</summary>
    const float WIN_WAIT = 5f;
    /// <summary>In rounds, how long the results and then the home screen stay before the next step.</summary>
    const float RESULT_WAIT = 2f, HOME_WAIT = 1f;

    enum Phase { Starting, Opening, Playing, Ending, Results, Home }

    readonly string storeID;
    readonly int passes;
    readonly int rounds;
    readonly int? instrument;
    SongData? song;
    Game? game;
    Phase phase;
    float waited;
    int tileCount;
    int roundsDone;

    public bool Done { get; private set; }
    /// <summary>Why the song could not be played, when it could not.</summary>
    public string? Error { get; private set; }

    /// <param name="rounds">0 for one play that stops with its passes; above 0, that many plays each through the results back home.</param>
    /// <param name="instrument">The instrument the song plays with, by its place in the list; none keeps the player's.</param>
    public AutoplayRun(string storeID, int passes, int rounds = 0, int? instrument = null)
    {
        this.storeID = storeID;
        this.passes = passes;
        this.rounds = rounds;
        this.instrument = instrument;
    }

    public int Passes => tileCount == 0 ? 0 : game!.tilesPassed / tileCount;

    /// <summary>Plays completed to the home screen, in rounds.</summary>
    public int RoundsDone => roundsDone;

    /// <summary>Opens the play of the song; a song the catalogue lacks ends the run at once. The engine's frames then drive it.</summary>
    public void Begin()
    {
        new GameObject("Autoplay") { dontDestroyOnLoad = true }.AddComponent<Driver>().run = this;
        var manager = GameManager.Instance;
        song = manager.SongList.Find(s => s.storeID == storeID);
        if (song == null)
        {
            Fail($"the catalogue has no song \"{storeID}\"");
            return;
        }
        manager.IsAdmin = true;
        if (instrument is int chosen)
        {
            if (chosen >= SongPlayer.Instance.instruments.Count)
            {
                Fail($"there is no instrument {chosen}; there are {SongPlayer.Instance.instruments.Count}");
                return;
            }
            // Loaded as the player's choice is, not in the frame the play opens.
            Profile.Instance.Instrument = chosen;
            SongPlayer.Instance.LoadInstrument(chosen);
        }
        // Rounds start from the home screen, as a player does.
        if (rounds > 0) Next(Phase.Starting);
        else OpenPlay();
    }

    void OpenPlay()
    {
        game = null;
        phase = Phase.Opening;
        waited = 0;
        GameManager.Instance.Play(song!);
    }

    sealed class Driver : Component
    {
        public AutoplayRun? run;

        protected internal override void Update() => run?.Step();
    }

    /// <summary>Each frame: presses the start tile once the play is ready, then watches it.</summary>
    void Step()
    {
        if (Done) return;
        // An interstitial stops the game's time until it is closed, so it is closed as soon as it may be.
        AdCard.Current?.Close();
        waited += Time.unscaledDeltaTime;
        switch (phase)
        {
            case Phase.Starting:
                if (waited >= HOME_WAIT) OpenPlay();
                break;
            case Phase.Opening:
                if (Game.Instance is { IsPlaying: true } ready)
                {
                    game = ready;
                    tileCount = ready.songTileData.tileTrack.notes.Count;
                    ready.OnTilePress(ready.startTileObject, 0);
                    waited = 0;
                    phase = Phase.Playing;
                }
                else if (waited > OPEN_TIME_LIMIT)
                {
                    Fail("the song could not be played");
                }
                break;
            case Phase.Playing:
                if (game!.IsDestroyed || Result != "running") EndPlay();
                else if (Passes < passes) waited = 0;
                else if (!game.beat || waited > WIN_WAIT) EndPlay();
                break;
            case Phase.Ending:
                // A play without a win ends with a loss; the revive offer is declined.
                if (ScreenManager.Instance!.TopPopup is RevivePopup revive) revive.OnNoButtonTap();
                if (ScreenManager.Instance.TopScreen?.screenName == ResultScene.NAME) Next(Phase.Results);
                else if (waited > OPEN_TIME_LIMIT) Fail("the play did not reach its results");
                break;
            case Phase.Results:
                if (waited < RESULT_WAIT) break;
                ScreenManager.Instance!.GoHome();
                Next(Phase.Home);
                break;
            case Phase.Home:
                if (waited < HOME_WAIT) break;
                roundsDone++;
                if (roundsDone >= rounds) Done = true;
                else OpenPlay();
                break;
        }
    }

    void EndPlay()
    {
        if (rounds == 0)
        {
            Done = true;
            return;
        }
        if (Result == "running") game!.Lose();
        Next(Phase.Ending);
    }

    void Next(Phase next)
    {
        phase = next;
        waited = 0;
    }

    string Result => game?.stateManager.CurrentStateKey switch
    {
        Game.GameState.Win => "won",
        Game.GameState.Lose or Game.GameState.Revive => "lost",
        _ => "running",
    };

    /// <summary>The one line the command prints.</summary>
    public string Report()
    {
        var culture = CultureInfo.InvariantCulture;
        float speed = game == null ? 0 : game.Speed * game.endlessSpeed;
        string rounded = rounds > 0 ? $" rounds={roundsDone}" : "";
        return string.Create(culture, $"autoplay {storeID}: score={game?.Score ?? 0} tiles={game?.tilesPassed ?? 0} passes={Passes} speed={speed:0.###} result={Result}{rounded}");
    }

    void Fail(string message)
    {
        Error = message;
        Done = true;
    }
}
