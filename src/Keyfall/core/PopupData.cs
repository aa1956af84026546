namespace Keyfall;

/// <summary>What the confirmation popup shows and does.</summary>
public class PopupData(string Title, string Content, Action? yesAction, Action? noAction)
{
    public string Title = Title;
    public string Content = Content;
    public Action? yesAction = yesAction;
    public Action? noAction = noAction;
}
