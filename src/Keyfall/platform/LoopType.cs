/*
 * Names two ways to repeat; Restart, being 0, is the default value.
 */
namespace Keyfall.Platform;

public enum LoopType { Restart, Yoyo }
