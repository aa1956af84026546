using System.Globalization;
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// A row of invisible buttons that opens the developer screen: press button 0 as many times as the
/// first digit of the access code, button 1 as many times as the second, and so on (a digit 0 takes
/// one press). A press on any other button starts the pattern over. The access code is a setting.
/// </summary>
public class AdminPanel : Component
{
    public const string PASSWORD_KEY = "adminPassword";
    public const int DEFAULT_PASSWORD = 3142;

    public int password;
    public event Action? OnValid;
    /// <summary>Presses still needed for each digit, the most significant first.</summary>
    public List<int> array = new();
    public int index;
    public int m, n;

    /// <summary>The panel across an area of the screen, one invisible button per digit of the access code.</summary>
    public static AdminPanel Create(RectTransform area)
    {
        var row = RectTransform.Create(area.transform, "Admin panel").Stretch();
        var panel = row.gameObject.AddComponent<AdminPanel>();
        // The area may be hidden now, and the panel wakes only when shown: count the digits here.
        int count = StoredPassword > 0 ? StoredPassword.ToString(CultureInfo.InvariantCulture).Length : 1;
        for (int i = 0; i < count; i++)
        {
            var button = Button.Create(row.transform, "Admin " + i, "", Color.clear, 10, 0);
            var rect = button.rectTransform;
            rect.anchorMin = new Vector2((float)i / count, 0);
            rect.anchorMax = new Vector2((float)(i + 1) / count, 1);
            rect.pivot = RectTransform.Center;
            rect.sizeDelta = Vector2.Zero;
            rect.anchoredPosition = Vector2.Zero;
            int key = i;
            button.onClick += () => panel.Input(key);
        }
        return panel;
    }

    static int StoredPassword => PlayerPrefs.GetInt(PASSWORD_KEY, DEFAULT_PASSWORD);

    protected internal override void Awake() => password = StoredPassword;

    protected internal override void OnEnable() => Setup();

    public void Setup()
    {
        index = 0;
        array.Clear();
        for (m = password; m > 0; m /= 10)
        {
            n = m % 10;
            array.Insert(0, n);
        }
    }

    public void Input(int key)
    {
        if (key != index || index >= array.Count)
        {
            Setup();
            return;
        }
        array[key]--;
        if (array[key] < 1) index++;
        if (index >= array.Count) OnValid?.Invoke();
    }
}
