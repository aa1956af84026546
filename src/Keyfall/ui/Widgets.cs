using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The game's own widgets, built from the toolkit's: localized labels and buttons that click,
/// popup panels, and small pictures drawn from shapes (the font has no star, heart or gem glyphs).
/// </summary>
public static class Widgets
{
    /// <summary>A text in the current language (its own text stays where the table has none), shrinking to fit.</summary>
    public static Text Label(Transform parent, string name, string id, string text, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = Text.Create(parent, name, text, fontSize, color, alignment, bold);
        label.shrinkToFit = true;
        if (id.Length > 0) LocalizationText.Add(label, id);
        return label;
    }

    /// <summary>A rounded button with a label in the current language; every click plays the button melody.</summary>
    public static Button TextButton(Transform parent, string name, string id, string label, Color background, float fontSize = 44f)
    {
        var button = Button.Create(parent, name, label, background, fontSize);
        if (id.Length > 0) LocalizationText.Add(button.label!, id);
        button.gameObject.AddComponent<ButtonSFX>();
        return button;
    }

    /// <summary>A button with no label, for a picture placed inside it.</summary>
    public static Button IconButton(Transform parent, string name, Color background, float cornerRadius)
    {
        var image = Image.Create(parent, name, background, cornerRadius);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.gameObject.AddComponent<ButtonSFX>();
        return button;
    }

    /// <summary>A popup's rounded panel, its title and a close cross in its top right corner.</summary>
    public static Image PopupPanel(Controller popup, Vector2 size, string titleId, string title, out Text titleText)
    {
        var panel = Image.Create(popup.content.transform, "Panel", Palette.Panel, 48);
        panel.rectTransform.sizeDelta = size;
        titleText = Label(panel.transform, "Title", titleId, title, 64, Palette.Text, bold: true);
        titleText.rectTransform.TopBand(44, 110, 140, 140);
        var cross = Button.Create(panel.transform, "Close Cross", "×", Palette.PanelRaised, 64, 44);
        cross.rectTransform.Place(RectTransform.TopRight, new Vector2(-36, -44), new Vector2(96, 96));
        cross.gameObject.AddComponent<ButtonSFX>();
        cross.onClick += popup.Close;
        return panel;
    }

    static Image Shape(Transform parent, string name, Color color, Vector2 position, float size, float rotation = 0, float cornerRadius = 0)
    {
        var image = Image.Create(parent, name, color, cornerRadius);
        image.rectTransform.Place(RectTransform.Center, position, new Vector2(size, size));
        image.transform.localRotationZ = rotation;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>An invisible picture that holds the shapes of an icon, so the icon can be a toggle's graphic.</summary>
    static Image IconRoot(Transform parent, string name, float size)
    {
        var root = Image.Create(parent, name, Color.clear);
        root.rectTransform.sizeDelta = new Vector2(size, size);
        root.raycastTarget = false;
        return root;
    }

    /// <summary>The player's level in a round badge at the top of a popup panel; returns its figure.</summary>
    public static Text LevelBadge(Image panel, float size, float top, string level)
    {
        var badge = Image.Create(panel.transform, "Badge", Palette.Primary, size / 2);
        badge.rectTransform.Place(RectTransform.Top, new Vector2(0, top), new Vector2(size, size));
        var figure = Text.Create(badge.transform, "Level", level, size / 2, Palette.Text, bold: true);
        figure.rectTransform.Stretch(10, 10, 10, 10);
        figure.shrinkToFit = true;
        return figure;
    }

    /// <summary>An eight-pointed star of two squares, one turned by 45 degrees; its colour is the root image's.</summary>
    public static Image StarIcon(Transform parent, string name, float size, Color color)
    {
        float side = size * 0.72f;
        var star = Image.Create(parent, name, color);
        star.rectTransform.sizeDelta = new Vector2(side, side);
        star.raycastTarget = false;
        Shape(star.transform, "Turned", color, Vector2.Zero, side, 45);
        return star;
    }

    /// <summary>A heart: a square turned by 45 degrees under two circles on its upper edges.</summary>
    public static Image HeartIcon(Transform parent, string name, float size, Color color)
    {
        var root = IconRoot(parent, name, size);
        float side = size / 1.71f, half = side / (2 * MathF.Sqrt(2));
        float lift = -0.07f * side;
        Shape(root.transform, "Point", color, new Vector2(0, lift), side, 45);
        Shape(root.transform, "Left", color, new Vector2(-half, half + lift), side, 0, side / 2);
        Shape(root.transform, "Right", color, new Vector2(half, half + lift), side, 0, side / 2);
        return root;
    }

    public static Image CoinIcon(Transform parent, string name, float size)
    {
        var root = IconRoot(parent, name, size);
        Shape(root.transform, "Rim", Palette.Coin, Vector2.Zero, size, 0, size / 2);
        Shape(root.transform, "Face", Palette.CoinLight, Vector2.Zero, size * 0.7f, 0, size * 0.35f);
        Shape(root.transform, "Mark", Palette.Coin, Vector2.Zero, size * 0.3f, 45);
        return root;
    }

    public static Image DiamondIcon(Transform parent, string name, float size)
    {
        var root = IconRoot(parent, name, size);
        Shape(root.transform, "Gem", Palette.Diamond, Vector2.Zero, size * 0.7f, 45);
        Shape(root.transform, "Shine", Palette.DiamondLight, new Vector2(0, size * 0.1f), size * 0.3f, 45);
        return root;
    }

    /// <summary>A triangle: the half of a turned square that a mask lets through, pointing right or down.</summary>
    public static Image TriangleIcon(Transform parent, string name, float size, Color color, bool down = false)
    {
        var root = IconRoot(parent, name, size);
        var cut = RectTransform.Create(root.transform, "Cut");
        cut.gameObject.AddComponent<Mask>();
        float reach = size / 2;
        if (down) cut.Place(RectTransform.Center, new Vector2(0, -reach / 2), new Vector2(size, reach));
        else cut.Place(RectTransform.Center, new Vector2(reach / 2, 0), new Vector2(reach, size));
        Shape(cut.transform, "Square", color, down ? new Vector2(0, reach / 2) : new Vector2(-reach / 2, 0), reach * MathF.Sqrt(2), 45);
        return root;
    }

    /// <summary>A heart-shaped favourite switch: a dim heart, with a bright one over it while on.</summary>
    public static Toggle HeartToggle(Transform parent, string name, float size)
    {
        var area = Image.Create(parent, name, Color.clear);
        area.rectTransform.sizeDelta = new Vector2(size, size);
        var toggle = area.gameObject.AddComponent<Toggle>();
        HeartIcon(area.transform, "Off", size * 0.8f, Palette.Empty);
        toggle.graphic = HeartIcon(area.transform, "On", size * 0.8f, Palette.Heart);
        toggle.targetGraphic = area;
        toggle.graphic.gameObject.SetActive(false);
        return toggle;
    }

    /// <summary>A popup's balance under its title: an icon and a large figure.</summary>
    public static Text BalanceFigure(Transform panel, Image icon)
    {
        icon.rectTransform.Place(RectTransform.Top, new Vector2(-110, -185), icon.rectTransform.sizeDelta);
        var figure = Text.Create(panel, "Balance", "0", 90, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        figure.rectTransform.Place(RectTransform.Top, new Vector2(150, -170), new Vector2(360, 130));
        figure.shrinkToFit = true;
        return figure;
    }
}
