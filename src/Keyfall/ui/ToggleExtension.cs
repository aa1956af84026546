using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>A toggle with a picture of its own for the off state, shown exactly while it is off.</summary>
public class ToggleExtension : Toggle
{
    public GameObject? offGraphic;

    protected internal override void Start()
    {
        base.Start();
        onValueChanged += ShowOffGraphic;
        ShowOffGraphic(isOn);
    }

    /// <summary>A value set without a notice (a screen redrawing itself) shows too, by the end of the frame.</summary>
    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        ShowOffGraphic(isOn);
    }

    void ShowOffGraphic(bool on) => offGraphic?.SetActive(!on);
}
