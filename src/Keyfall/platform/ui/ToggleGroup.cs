namespace Keyfall.Platform.UI;

/// <summary>
/// Makes its toggles exclusive: switching one on switches the others off, and unless switching off
/// is allowed, a click on the one that is on leaves it on.
/// </summary>
public class ToggleGroup : Component
{
    public bool allowSwitchOff;

    readonly List<Toggle> toggles = new();

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        foreach (var t in toggles)
            if (t != on && t.isOn) t.Set(false, notify);
    }
}
