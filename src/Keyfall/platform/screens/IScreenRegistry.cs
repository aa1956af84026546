namespace Keyfall.Platform.Screens;

/// <summary>What screens, popups and menus are registered with by name: the screen manager, or a list of the names.</summary>
public interface IScreenRegistry
{
    void Register<T>(string name, ScreenKind kind, Func<string, object?>? readData = null) where T : Controller, new();
}
