namespace Keyfall.Platform.UI;

/// <summary>Cuts its widget and everything under it to its rectangle, for drawing and for the pointer.</summary>
public sealed class Mask : Component
{
}
