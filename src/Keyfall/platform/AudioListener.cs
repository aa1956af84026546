namespace Keyfall.Platform;

/// <summary>Marks the object that hears the game's sound; the device plays what sources play.</summary>
public class AudioListener : Component
{
}
