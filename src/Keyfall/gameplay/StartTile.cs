using Keyfall.Platform;

namespace Keyfall;

/// <summary>The tile that starts the scroll when pressed; it stays with the play screen and comes back on a revive.</summary>
public class StartTile : TileObject
{
    public GameObject startSprite = null!;

    public override void Press(int touchIndex)
    {
        if (!Pressed)
        {
            Pressed = true;
            this.touchIndex = touchIndex;
        }
        Hide();
    }

    public override void Reset()
    {
        base.Reset();
        sprite.color = new Color(0, 0, 0, 0.75f);
        startSprite.SetActive(true);
    }

    /// <summary>Fades the body and takes the label away until the next reset.</summary>
    public override void Hide()
    {
        sprite.color = sprite.color.WithAlpha(0.2f);
        startSprite.SetActive(false);
    }
}
