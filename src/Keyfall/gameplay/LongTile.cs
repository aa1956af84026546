using System.Numerics;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// A hold tile: pressed, its fill grows from the bottom with the climbing camera under the
/// finger, its cap riding on top; released, it hands over points for how far it was held.
/// </summary>
public class LongTile : TileObject
{
    public SpriteRenderer fill = null!;
    public SpriteRenderer button = null!;
    public BoxCollider2D boxCollider = null!;
    public HoldingDetect holdingDetect = null!;
    public bool holding;
    public bool release;
    public Vector3 pressPosition;
    public Vector3 point;
    public bool _mouseUp;
    /// <summary>The theme's colour of the body, which a miss turns red until the tile is placed again.</summary>
    public Color bodyColor = Color.white;

    /// <summary>How far the hold zone reaches above the tile, so a press from above still holds.</summary>
    public float holdZoneMargin = 1f;

    protected internal override void Start() => holdingDetect.onRelease = Release;

    public override void Press(int touchIndex)
    {
        base.Press(0);
        fill.gameObject.SetActive(true);
        if (touchIndex < Input.touchCount)
        {
            var p = Input.GetTouch(touchIndex).position;
            pressPosition = new Vector3(p.X, p.Y, 0);
        }
        GrowBy(button.transform, 1.05f, 0.2f);
    }

    public override void SetWidth(float width)
    {
        base.SetWidth(width);
        var s = transform.localScale;
        button.transform.localScale = new Vector3(originScale.X / s.X, s.Y, s.Z);
    }

    public override void SetHeight(float height)
    {
        base.SetHeight(height);
        boxCollider.size = new Vector2(boxCollider.size.X, height);
        boxCollider.offset = new Vector2(0, height * 0.5f);
        sprite.size = new Vector2(sprite.size.X, height);
        var cap = button.transform.localPosition;
        button.transform.localPosition = new Vector3(cap.X, 0.4f, cap.Z);
        var zone = holdingDetect.GetComponent<BoxCollider2D>()!;
        zone.size = new Vector2(zone.size.X, height + holdZoneMargin);
        zone.offset = new Vector2(0, (height + holdZoneMargin) * 0.5f);
    }

    public override void Tick()
    {
        base.Tick();
        if (Pressed && (holdingDetect.Holding || holding) && !_mouseUp) Hold();
    }

    /// <summary>One frame of holding: the fill reaches up to the finger's point in the world.</summary>
    public void Hold()
    {
        var camera = Game.Instance?.Camera;
        if (camera == null) return;
        point = camera.ScreenToWorldPoint(pressPosition);
        if (fill.size.Y >= Height) return;
        float fillHeight = point.Y - transform.localPosition.Y + 0.5f;
        fill.size = new Vector2(fill.size.X, fillHeight);
        var cap = button.transform.localPosition;
        button.transform.localPosition = new Vector3(cap.X, fillHeight - 0.4f, cap.Z);
    }

    /// <summary>Hands over the points once per placement.</summary>
    public void Release()
    {
        if (release) return;
        release = true;
        ScoreEarned = (int)MathF.Ceiling(fill.size.Y / Height / Height * GameConstanst.scoreRate);
        OnRelease?.Invoke(this);
    }

    public override void Reset()
    {
        base.Reset();
        sprite.color = bodyColor;
        holdingDetect.Reset();
        _mouseUp = false;
        if (fill != null)
        {
            fill.size = new Vector2(fill.size.X, 1);
            fill.gameObject.SetActive(false);
        }
        Tweens.Kill(button.transform);
        var s = transform.localScale;
        button.transform.localScale = new Vector3(originScale.X / s.X, s.Y, s.Z);
        release = false;
    }

    public override void Hide() => sprite.color = new Color(0, 0, 0, 0);

    protected internal override void OnPointerOver() => holding = true;
    protected internal override void OnPointerExit() => holding = false;

    protected internal override void OnPointerUp()
    {
        _mouseUp = true;
        Release();
    }

    protected internal override void OnDisable() => _mouseUp = true;

    public override void KeyRelease()
    {
        holding = false;
        _mouseUp = true;
        Release();
    }
}
