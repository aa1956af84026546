using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The confirmation popup ("Confirm"): a title, a message and Yes and No, each closing the popup
/// before running its action. Closing it any other way runs neither.
/// </summary>
public class ConfirmPopup : Controller
{
    public const string NAME = "Confirm";

    public PopupData? popupData;
    public Text title = null!;
    /// <summary>The message; the widget root is the base's content, which this hides.</summary>
    public new Text content = null!;
    Button yesButton = null!;

    protected internal override void Awake()
    {
        var panel = Widgets.PopupPanel(this, new Vector2(880, 700), "", "", out title);
        content = Text.Create(panel.transform, "Content", "", 44, Palette.Muted);
        content.rectTransform.Stretch(70, 230, 70, 180);
        content.wrap = true;
        content.shrinkToFit = true;

        var no = Widgets.TextButton(panel.transform, "No", "no", "No", Palette.Button, 48);
        no.rectTransform.Place(RectTransform.Bottom, new Vector2(-200, 60), new Vector2(340, 120));
        no.onClick += No;
        yesButton = Widgets.TextButton(panel.transform, "Yes", "yes", "Yes", Palette.Primary, 48);
        yesButton.rectTransform.Place(RectTransform.Bottom, new Vector2(200, 60), new Vector2(340, 120));
        yesButton.onClick += Yes;
    }

    /// <summary>Opening it without a PopupData is the caller's mistake: it shows nothing and does nothing.</summary>
    public override void OnSet(object? data)
    {
        popupData = data as PopupData;
        if (popupData == null) Log.Error("The confirmation popup was opened without a PopupData.");
        title.text = popupData?.Title ?? "";
        content.text = popupData?.Content ?? "";
    }

    public void Yes()
    {
        ScreenManager.Instance?.Close();
        popupData?.yesAction?.Invoke();
    }

    public void No()
    {
        ScreenManager.Instance?.Close();
        popupData?.noAction?.Invoke();
    }

    public override Selectable? Primary => yesButton;
}
