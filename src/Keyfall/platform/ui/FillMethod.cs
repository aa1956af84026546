namespace Keyfall.Platform.UI;

/// <summary>How an image shows only a part of itself: none, from the left edge, or clockwise from the top like a clock hand.</summary>
public enum FillMethod { None, Horizontal, Radial }
