namespace Keyfall;

/// <summary>
/// Something in the editor's world that the primary pointer works on. The level editor tells it
/// when the pointer went down on it, moved while held, went up after that press, and went up on it
/// again without wandering off (a click). Each handler takes only the notices it needs.
/// </summary>
public interface IEditorPointerHandler
{
    void OnPointerPress() { }
    void OnPointerDrag() { }
    void OnPointerRelease() { }
    void OnPointerClick() { }
}
