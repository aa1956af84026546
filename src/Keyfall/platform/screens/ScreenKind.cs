namespace Keyfall.Platform.Screens;

/// <summary>A screen replaces the one before it; a popup opens over the screen; a menu is a bar that stays over screens.</summary>
public enum ScreenKind { Screen, Popup, Menu }
