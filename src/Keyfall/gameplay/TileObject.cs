using System.Collections;
using System.Numerics;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// Everything that moves past the player in a play. A tile watches itself against the playback
/// and miss lines every frame, reports each crossing once per placement, and keeps the points
/// it earned until it reports its release.
/// </summary>
public abstract class TileObject : Component
{
    int _index;
    bool _pressed;
    Note? note;
    int _scoreEarned;
    public Vector2 originScale;
    bool _isStart;
    public SpriteRenderer sprite = null!;
    float height;
    float width;
    public NoteType Type;
    public Action<TileObject>? OnPlayback;
    public Action<TileObject>? OnMiss;
    public Action<TileObject>? OnInvisible;
    public Action<TileObject>? OnRelease;
    public bool hitPlayback;
    public bool hitMiss;
    public bool invisible;
    public int touchIndex;

    public int Index { get => _index; set => _index = value; }
    public bool Pressed { get => _pressed; set => _pressed = value; }
    public Note? Note { get => note; set => note = value; }
    public int ScoreEarned { get => _scoreEarned; set => _scoreEarned = value; }
    public bool IsStart { get => _isStart; set => _isStart = value; }
    public float Height { get => height; set => height = value; }
    public float Width { get => width; set => width = value; }

    protected internal override void Awake() => Init();

    protected internal override void Update() => Tick();

    public virtual void Init() => originScale = new Vector2(transform.localScale.X, transform.localScale.Y);

    public virtual void Tick()
    {
        var game = Game.Instance;
        if (game == null || !game.CanPlay) return;
        float y = transform.position.Y;
        if (Type == NoteType.Playback)
        {
            if (!hitPlayback && y < game.PlaybackSoundY)
            {
                hitPlayback = true;
                OnPlayback?.Invoke(this);
            }
            return;
        }
        if (GameManager.Instance.IsAdmin)
        {
            if (!hitPlayback && y < game.PlaybackPositionY)
            {
                hitPlayback = true;
                if (OnPlayback != null)
                {
                    OnPlayback(this);
                    Press(0);
                }
            }
            if (hitPlayback && this is LongTile longTile) longTile.Hold();
        }
        if (!(y < game.MissPositionY)) return;
        if (!hitMiss)
        {
            hitMiss = true;
            OnMiss?.Invoke(this);
        }
        // A tile stays while the play is stopped, so that a missed tile is seen through the loss and a revive plays it again.
        if (invisible || !game.IsPlaying) return;
        if (y < game.MissPositionY - Height)
        {
            invisible = true;
            OnInvisible?.Invoke(this);
        }
    }

    public virtual void Press(int touchIndex)
    {
        if (Pressed) return;
        Pressed = true;
        this.touchIndex = touchIndex;
    }

    public virtual void SetWidth(float width)
    {
        Width = width;
        var s = transform.localScale;
        transform.localScale = new Vector3(width, s.Y, s.Z);
    }

    public virtual void SetHeight(float height) => Height = height;

    /// <summary>The missed tile turns red and blinks: six switches of its object, 0.09 s apart in real time.</summary>
    public virtual void Miss()
    {
        sprite.color = Palette.Danger;
        Scheduler.Run(Blink(gameObject));
    }

    static IEnumerator Blink(GameObject target)
    {
        yield return Wait.RealSeconds(0.04f);
        for (int i = 0; i < 6; i++)
        {
            if (target.IsDestroyed) yield break;
            target.SetActive(!target.activeSelf);
            if (i < 5) yield return Wait.RealSeconds(0.09f);
        }
    }

    public virtual void Reset()
    {
        ScoreEarned = 0;
        Pressed = false;
        hitPlayback = false;
        hitMiss = false;
        invisible = false;
    }

    public abstract void Hide();

    /// <summary>The key that pressed the tile was let go: what a finger leaving it would do.</summary>
    public virtual void KeyRelease() => OnRelease?.Invoke(this);

    /// <summary>Grows the object to a factor of its scale at the moment of the call.</summary>
    protected static void GrowBy(Transform target, float factor, float duration) =>
        Tweens.Scale(target, target.localScale * factor, duration);
}
