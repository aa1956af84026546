using System.Numerics;

namespace Keyfall.Platform.UI;

/// <summary>
/// Lines of text in the bundled font, placed in its rectangle by its alignment. It may wrap at
/// spaces and shrink until it fits. The font is rasterised at the size drawn, so it stays sharp.
/// </summary>
public class Text : Graphic
{
    public string text = "";
    public Font? font;
    /// <summary>Size in canvas units.</summary>
    public float fontSize = 48f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Breaks lines at spaces to fit the width.</summary>
    public bool wrap;
    /// <summary>Makes the size smaller, down to minFontSize, until the text fits its rectangle.</summary>
    public bool shrinkToFit;
    public float minFontSize = 20f;
    public float lineSpacing = 1.25f;

    readonly List<string> lines = new();
    readonly List<float> lineWidths = new();
    string? laidText;
    Font? laidFont;
    float laidWidth, laidHeight, laidSize, usedSize;
    bool laidWrap, laidShrink;

    public Text() => raycastTarget = false;

    public static Text Create(Transform parent, string name, string text, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = RectTransform.Create(parent, name).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.font = bold ? Style.BoldFont : Style.RegularFont;
        return label;
    }

    /// <summary>The width of a string in canvas units at this text's size, or 0 with no renderer.</summary>
    public float MeasureWidth(string s)
    {
        var renderer = gameObject.engine.Backend?.Renderer;
        float k = Canvas.scaleFactor;
        if (renderer == null || k <= 0 || s.Length == 0) return 0;
        return renderer.MeasureText(font, s, fontSize * k).X / k;
    }

    /// <summary>The size the text was last drawn at, in canvas units (smaller than fontSize when shrunk).</summary>
    public float drawnFontSize => Canvas.scaleFactor <= 0 ? fontSize : usedSize / Canvas.scaleFactor;

    /// <summary>The lines of the last drawing.</summary>
    public IReadOnlyList<string> drawnLines => lines;

    internal override void Draw(IRenderer renderer, Rect window, float pixelScale, float groupAlpha, float rotation)
    {
        Color c = DrawColor(groupAlpha);
        if (c.a <= 0 || text.Length == 0) return;
        Layout(renderer, window.width, window.height, fontSize * pixelScale);
        float lineHeight = usedSize * lineSpacing;
        float blockHeight = lines.Count * lineHeight;
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch
        {
            0 => window.y,
            1 => window.y + (window.height - blockHeight) / 2,
            _ => window.yMax - blockHeight,
        };
        // The glyph box is the size itself; centre it in its line.
        y += (lineHeight - usedSize) / 2;
        for (int i = 0; i < lines.Count; i++)
        {
            float x = column switch
            {
                0 => window.x,
                1 => window.x + (window.width - lineWidths[i]) / 2,
                _ => window.xMax - lineWidths[i],
            };
            renderer.DrawText(font, lines[i], new Vector2(x, y + i * lineHeight), usedSize, c);
        }
    }

    void Layout(IRenderer renderer, float width, float height, float size)
    {
        if (laidText == text && laidFont == font && laidWidth == width && laidHeight == height && laidSize == size
            && laidWrap == wrap && laidShrink == shrinkToFit) return;
        laidText = text;
        laidFont = font;
        laidWidth = width;
        laidHeight = height;
        laidSize = size;
        laidWrap = wrap;
        laidShrink = shrinkToFit;

        float smallest = shrinkToFit ? MathF.Min(size, minFontSize * size / MathF.Max(fontSize, 1e-3f)) : size;
        usedSize = size;
        while (true)
        {
            BreakLines(renderer, width, usedSize);
            if (!shrinkToFit || usedSize <= smallest || Fits(width, height)) return;
            usedSize = MathF.Max(smallest, usedSize * 0.92f);
        }
    }

    bool Fits(float width, float height)
    {
        if (lines.Count * usedSize * lineSpacing > height + 0.5f) return false;
        foreach (float w in lineWidths)
            if (w > width + 0.5f) return false;
        return true;
    }

    void BreakLines(IRenderer renderer, float width, float size)
    {
        lines.Clear();
        lineWidths.Clear();
        foreach (string paragraph in text.Split('\n'))
        {
            if (!wrap)
            {
                AddLine(renderer, paragraph, size);
                continue;
            }
            string line = "";
            foreach (string word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && renderer.MeasureText(font, candidate, size).X > width)
                {
                    AddLine(renderer, line, size);
                    line = word;
                }
                else line = candidate;
            }
            AddLine(renderer, line, size);
        }
    }

    void AddLine(IRenderer renderer, string line, float size)
    {
        lines.Add(line);
        lineWidths.Add(line.Length == 0 ? 0 : renderer.MeasureText(font, line, size).X);
    }
}
