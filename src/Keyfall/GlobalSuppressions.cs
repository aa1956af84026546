using System.Diagnostics.CodeAnalysis;

// Established names of the game that break the naming rules of .editorconfig, kept as they are
// because other code, saved files and the game's documents use them: the synthesizer's six
// calls, the event bus's parameters, the confirmation record's fields, the tile-height and
// pass letters of the level formulas, the tiles' and state machine's backing fields, and the
// toolkit's widget events (named like the button's onClick).
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Keyfall.LibFluidSynth")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Keyfall.EventManager")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Keyfall.OnEvent")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Keyfall.PopupData")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Keyfall.PlayField")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Keyfall.Game.PassOffset(System.Single,System.Int32)~System.Single")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Keyfall.Game.TileAtTouchPoint~Keyfall.TileObject")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Keyfall.ProfileUI.OnCoinChange(Keyfall.GameEvent,Keyfall.Platform.Component,System.Object)")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Keyfall.ProfileUI.OnLevelChange(Keyfall.GameEvent,Keyfall.Platform.Component,System.Object)")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Keyfall.ProfileUI.OnRubyChange(Keyfall.GameEvent,Keyfall.Platform.Component,System.Object)")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Keyfall.Profile.SetStars(System.Int32,System.Int32)")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Keyfall.StateManager._stateKey")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Keyfall.TileObject._index")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Keyfall.TileObject._pressed")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Keyfall.TileObject._scoreEarned")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Keyfall.TileObject._isStart")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~E:Keyfall.Localization.onChangeLanguages")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~E:Keyfall.Platform.UI.Button.onClick")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~E:Keyfall.Platform.UI.InputField.onValueChanged")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~E:Keyfall.Platform.UI.InputField.onEndEdit")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~E:Keyfall.Platform.UI.ScrollRect.onValueChanged")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~E:Keyfall.Platform.UI.Slider.onValueChanged")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~E:Keyfall.Platform.UI.Toggle.onValueChanged")]
