using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>One row of the language popup: a toggle of the popup's exclusive group and the language it stands for.</summary>
public class LanguageItemView : Component
{
    public Toggle toggle = null!;
    public SystemLanguage lang;
}
