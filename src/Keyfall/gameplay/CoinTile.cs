namespace Keyfall;

/// <summary>A coin of the run between passes: tapped, it vanishes and counts a coin.</summary>
public class CoinTile : TileObject
{
    public override void Press(int touchIndex)
    {
        base.Press(0);
        Hide();
    }

    public override void Miss() { }

    public override void Hide() => gameObject.SetActive(false);
}
