using Keyfall.Platform;

namespace Keyfall;

/// <summary>The hold zone of a long tile: a hold ends when the pointer leaves it or is released on it.</summary>
public class HoldingDetect : Component
{
    public bool _holding;
    public bool _mouseUp;
    public Action? onRelease;

    public bool Holding
    {
        get => _holding && !_mouseUp;
        set => _holding = value;
    }

    public bool MouseUp => _mouseUp;

    public void Reset()
    {
        _holding = false;
        _mouseUp = false;
    }

    protected internal override void OnPointerOver() => _holding = true;

    protected internal override void OnPointerExit()
    {
        _holding = false;
        _mouseUp = true;
        onRelease?.Invoke();
    }

    protected internal override void OnPointerUp()
    {
        _mouseUp = true;
        onRelease?.Invoke();
    }
}
