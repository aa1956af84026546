using System.Globalization;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// A developer's check of a catalogue song: it starts the song from the catalogue as the song list
/// does, presses the start tile, lets the administrator auto-play run the given number of passes
/// and reports how the play stands.
/// </summary>
public sealed class AutoplayRun
{
    /// <summary>How long the play screen may take to be ready before the song counts as unplayable.</summary>
    const float OPEN_TIME_LIMIT = 10f;
    /// <summary>After the last pass, a song that ends with a win gets this long to reach it.</summary>
    const float WIN_WAIT = 5f;

    readonly string storeID;
    readonly int passes;
    Game? game;
    float waited;
    int tileCount;

    public bool Done { get; private set; }
    /// <summary>Why the song could not be played, when it could not.</summary>
    public string? Error { get; private set; }

    public AutoplayRun(string storeID, int passes)
    {
        this.storeID = storeID;
        this.passes = passes;
    }

    public int Passes => tileCount == 0 ? 0 : game!.tilesPassed / tileCount;

    /// <summary>Opens the play of the song; a song the catalogue lacks ends the run at once.</summary>
    public void Begin()
    {
        var manager = GameManager.Instance;
        var song = manager.SongList.Find(s => s.storeID == storeID);
        if (song == null)
        {
            Fail($"the catalogue has no song \"{storeID}\"");
            return;
        }
        manager.IsAdmin = true;
        manager.Play(song);
    }

    /// <summary>Called after every frame: presses the start tile once the play is ready, then watches it.</summary>
    public void AfterFrame()
    {
        if (Done) return;
        waited += Time.unscaledDeltaTime;
        if (game == null)
        {
            if (Game.Instance is { IsPlaying: true } ready)
            {
                game = ready;
                tileCount = ready.songTileData.tileTrack.notes.Count;
                ready.OnTilePress(ready.startTileObject, 0);
                waited = 0;
            }
            else if (waited > OPEN_TIME_LIMIT)
            {
                Fail("the song could not be played");
            }
            return;
        }
        if (game.IsDestroyed || Result != "running") Done = true;
        else if (Passes < passes) waited = 0;
        else if (!game.beat || waited > WIN_WAIT) Done = true;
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
        return string.Create(culture, $"autoplay {storeID}: score={game?.Score ?? 0} tiles={game?.tilesPassed ?? 0} passes={Passes} speed={speed:0.###} result={Result}");
    }

    void Fail(string message)
    {
        Error = message;
        Done = true;
    }
}
