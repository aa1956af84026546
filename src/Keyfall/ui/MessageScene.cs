using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>A screen that says why the game cannot go on, instead of stopping half way.</summary>
public class MessageScene : Controller
{
    public const string NAME = "Message";

    public Text messageText = null!;

    protected internal override void Awake()
    {
        var root = content.transform;
        Image.Create(root, "Background", Style.Background).rectTransform.Stretch();
        var title = Text.Create(root, "Title", "Keyfall cannot start", 72, Style.TextColor, bold: true);
        title.rectTransform.TopBand(640, 120, 60, 60);
        title.shrinkToFit = true;
        LocalizationText.Add(title, "cannot_start");
        messageText = Text.Create(root, "Message", "", 48, Style.MutedText);
        messageText.rectTransform.TopBand(800, 400, 80, 80);
        messageText.wrap = true;
        messageText.alignment = TextAnchor.UpperCenter;
    }

    public override void OnSet(object? data) => messageText.text = data as string ?? "";
}
