namespace Keyfall.Platform;

/// <summary>
/// The buttons of a gamepad, by place: the face buttons on the right (south, east, west, north),
/// the D-pad, the shoulders and triggers, and Start.
/// </summary>
public enum GamepadButton
{
    South, East, West, North,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Start,
}
