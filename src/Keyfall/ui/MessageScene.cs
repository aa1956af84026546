using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// A screen that says why the game cannot go on, instead of stopping half way: what stopped
/// start-up (a text), or an error nobody handled during the run (the exception).
/// </summary>
public class MessageScene : Controller
{
    public const string NAME = "Message";
    public const string CANNOT_START = "cannot_start";
    public const string CANNOT_GO_ON = "cannot_go_on";

    public Text messageText = null!;
    LocalizationText title = null!;

    protected internal override void Awake()
    {
        var root = content.transform;
        Image.Create(root, "Background", Palette.Background).rectTransform.Stretch();
        var titleText = Text.Create(root, "Title", "Keyfall cannot start", 72, Palette.Text, bold: true);
        titleText.rectTransform.TopBand(640, 120, 60, 60);
        titleText.shrinkToFit = true;
        title = LocalizationText.Add(titleText, CANNOT_START);
        messageText = Text.Create(root, "Message", "", 48, Palette.Muted);
        messageText.rectTransform.TopBand(800, 400, 80, 80);
        messageText.wrap = true;
        messageText.alignment = TextAnchor.UpperCenter;
    }

    public override void OnSet(object? data)
    {
        if (data is Exception e)
        {
            if (title.text != null) title.text.text = "Keyfall cannot go on";
            title.id = CANNOT_GO_ON;
            messageText.text = $"{e.Message}\n\nThe details are in {Path.Combine(Application.persistentDataPath, Log.FILE_NAME)}";
        }
        else
        {
            messageText.text = data as string ?? "";
        }
        title.UpdateLocalization();
    }

    /// <summary>Nothing behind this screen can be used: the back key leaves it up.</summary>
    public override void OnKeyBack() { }
}
