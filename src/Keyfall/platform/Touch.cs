using System.Numerics;

namespace Keyfall.Platform;

/// <summary>One finger on the screen (on the desktop the mouse is finger 0), in screen coordinates.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
