/*
 * Gives a Touch its phase: down, moving, still or lifted.
 */
namespace Keyfall.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended }
