namespace Keyfall.Platform.UI;

/// <summary>A widget that the mouse wheel turns while the pointer is over it.</summary>
internal interface IScrollHandler
{
    /// <summary>Wheel notches, positive away from the player.</summary>
    void Scroll(float notches);
}
