using System.Numerics;

namespace Keyfall.Platform.UI;

/// <summary>
/// A long vertical list in a scroll view that keeps alive only the rows in view and a few beyond
/// each edge. Rows of equal height are made by createRow, laid out from the top, and bound to
/// their item by bindRow whenever they come into view; rows that leave it wait, inactive, for reuse.
/// </summary>
public class RecyclingList : Component
{
    public ScrollRect scrollRect = null!;
    public float rowHeight = 120f;
    public float spacing;
    /// <summary>Rows kept alive beyond each edge of the view.</summary>
    public int margin = 2;
    /// <summary>Makes a new row object for the first item it will show.</summary>
    public Func<int, RectTransform> createRow = null!;
    /// <summary>Shows an item in a row, new or reused.</summary>
    public Action<RectTransform, int>? bindRow;

    readonly Dictionary<int, RectTransform> live = new();
    readonly Stack<RectTransform> spare = new();
    readonly List<int> leaving = new();
    int count;
    int firstShown = 0, lastShown = -1;

    public int Count => count;
    /// <summary>Rows alive now (bound to an item).</summary>
    public int LiveRowCount => live.Count;
    /// <summary>Rows ever made.</summary>
    public int CreatedRowCount { get; private set; }

    float Stride => rowHeight + spacing;

    /// <summary>Adds a list to a scroll view (vertical only from then on).</summary>
    public static RecyclingList Create(ScrollRect scrollRect, float rowHeight, Func<int, RectTransform> createRow, Action<RectTransform, int> bindRow)
    {
        var list = scrollRect.gameObject.AddComponent<RecyclingList>();
        list.scrollRect = scrollRect;
        list.rowHeight = rowHeight;
        list.createRow = createRow;
        list.bindRow = bindRow;
        scrollRect.vertical = true;
        scrollRect.horizontal = false;
        scrollRect.onValueChanged += _ => list.Refresh();
        return list;
    }

    /// <summary>Shows count items: every live row is bound again, the position stays where it can.</summary>
    public void Reset(int itemCount)
    {
        count = Math.Max(0, itemCount);
        foreach (var row in live.Values) Retire(row);
        live.Clear();
        firstShown = 0;
        lastShown = -1;
        scrollRect.content.sizeDelta = new Vector2(0, count == 0 ? 0 : count * Stride - spacing);
        // Clamp the position to the new length.
        scrollRect.verticalNormalizedPosition = scrollRect.verticalNormalizedPosition;
        Refresh();
    }

    /// <summary>The live row of an item, or none when it is out of view.</summary>
    public RectTransform? RowOf(int index) => live.GetValueOrDefault(index);

    public IEnumerable<int> LiveIndices => live.Keys;

    /// <summary>The row of the first item wholly in view, or none when the list is empty.</summary>
    public RectTransform? FirstRowInView() =>
        RowOf(Math.Min(count - 1, (int)MathF.Ceiling(scrollRect.content.anchoredPosition.Y / Stride)));

    /// <summary>Binds every live row again (their items changed).</summary>
    public void RefreshRows()
    {
        foreach (var (index, row) in live) bindRow?.Invoke(row, index);
    }

    protected internal override void LateUpdate() => Refresh();

    /// <summary>Brings the live rows in line with the view.</summary>
    public void Refresh()
    {
        if (createRow == null || scrollRect == null) return;
        float offset = scrollRect.content.anchoredPosition.Y;
        float height = scrollRect.viewport.size.Y;
        int first = Math.Max(0, (int)MathF.Floor(offset / Stride) - margin);
        int last = Math.Min(count - 1, (int)MathF.Floor((offset + height) / Stride) + margin);
        if (first == firstShown && last == lastShown) return;
        firstShown = first;
        lastShown = last;

        leaving.Clear();
        foreach (int index in live.Keys)
            if (index < first || index > last) leaving.Add(index);
        foreach (int index in leaving)
        {
            Retire(live[index]);
            live.Remove(index);
        }
        for (int index = first; index <= last; index++)
            if (!live.ContainsKey(index)) live[index] = Bring(index);
    }

    RectTransform Bring(int index)
    {
        RectTransform row;
        if (spare.Count > 0)
        {
            row = spare.Pop();
            row.gameObject.SetActive(true);
        }
        else
        {
            row = createRow(index);
            row.transform.SetParent(scrollRect.content.transform);
            CreatedRowCount++;
        }
        row.anchorMin = RectTransform.TopLeft;
        row.anchorMax = RectTransform.TopRight;
        row.pivot = RectTransform.Top;
        row.sizeDelta = new Vector2(0, rowHeight);
        row.anchoredPosition = new Vector2(0, -index * Stride);
        bindRow?.Invoke(row, index);
        return row;
    }

    void Retire(RectTransform row)
    {
        row.gameObject.SetActive(false);
        spare.Push(row);
    }
}
