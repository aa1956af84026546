using Keyfall.Platform;

namespace Keyfall;

/// <summary>A listener of the event bus.</summary>
public delegate void OnEvent(GameEvent Event_Type, Component Sender, object? Param = null);
