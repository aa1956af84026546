/*
 * Tests a RecyclingList of 1,000 rows, of which only those near the view may exist. MakeList
 * builds the list in a scroll view, and AssertOnlyTheRowsInViewAreAlive works out from the scroll
 * offset which rows must be there and compares them with the live ones. The tests scroll by wheel,
 * by drag and by setting the normalized position, where 1 is the top and 0 the bottom.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.UI;

namespace Keyfall.Tests.platform.ui;

public class RecyclingListTests
{
    /// <summary>
    /// Ten rows fill the view exactly. The content is 100,000 units high, so the offset runs from 0
    /// to 99,000.
    /// </summary>
    const float ROW = 100f, VIEW_HEIGHT = 1000f;
    const int ROWS = 1000;

    /// <summary>A list of 1,000 rows in a view 1,000 units high, at x 100..980, y 400..1400; each row shows its index.</summary>
    static RecyclingList MakeList(List<string>? clicks = null)
    {
        var canvas = Canvas.Create("Canvas", 0);
        var scroll = ScrollRect.Create(canvas.transform, "List");
        scroll.rectTransform.Place(RectTransform.BottomLeft, new Vector2(100, 400), new Vector2(880, VIEW_HEIGHT));
        // Without inertia the content moves exactly as far as the pointer, so the tests can
        // compare offsets with drag lengths.
        scroll.inertia = false;
        var list = RecyclingList.Create(scroll, ROW, _ =>
        {
            var button = Button.Create(canvas.transform, "Row", "", Palette.Button);
            // Reads the label at the time of the click, because a row is bound to other items as
            // the list scrolls; an index kept from its creation would go stale.
            button.onClick += () => clicks?.Add(button.label!.text);
            return button.rectTransform;
        }, (row, index) => row.GetComponent<Button>()!.label!.text = index.ToString());
        list.Reset(ROWS);
        return list;
    }

    /// <summary>Every row in view is alive and shows its own item; nothing beyond the margin is alive.</summary>
    static void AssertOnlyTheRowsInViewAreAlive(RecyclingList list)
    {
        float offset = list.scrollRect.content.anchoredPosition.Y;
        int firstInView = (int)MathF.Floor(offset / ROW);
        // The 0.01 leaves out a row that only touches the bottom edge: at offset 0 the last row is
        // 9, at offset 150 it is 11.
        int lastInView = Math.Min(ROWS - 1, (int)MathF.Floor((offset + VIEW_HEIGHT - 0.01f) / ROW));
        for (int i = firstInView; i <= lastInView; i++)
        {
            var row = list.RowOf(i);
            Assert.NotNull(row);
            Assert.True(row.gameObject.activeInHierarchy);
            Assert.Equal(i.ToString(), row.GetComponent<Button>()!.label!.text);
        }
        // One row past the last in view is allowed besides the margin on both sides, so at offset
        // 0 at most 11 rows plus two margins may live.
        foreach (int index in list.LiveIndices)
            Assert.InRange(index, firstInView - list.margin, lastInView + 1 + list.margin);
        Assert.InRange(list.LiveRowCount, 1, (lastInView - firstInView + 2) + 2 * list.margin);
    }

    [Fact]
    public void ScrollingFromTopToBottomKeepsOnlyTheRowsInViewAlive()
    {
        using var host = new HeadlessHost();
        var list = MakeList();
        host.Step();
        AssertOnlyTheRowsInViewAreAlive(list);
        Assert.Equal(1f, list.scrollRect.verticalNormalizedPosition);

        // The wheel over the list, a notch at a time, all the way down.
        host.Input.Pointer = Screen.ScreenToWindow(new Vector2(500, 900));
        // Shared by both loops as a stop: if scrolling got stuck, the loop would end and the
        // assertion after it would fail.
        int frames = 0;
        while (list.scrollRect.verticalNormalizedPosition > 0 && frames++ < 2000)
        {
            host.Input.Scroll(-1);
            host.Step();
            AssertOnlyTheRowsInViewAreAlive(list);
        }
        Assert.Equal(0f, list.scrollRect.verticalNormalizedPosition);
        Assert.NotNull(list.RowOf(ROWS - 1));
        Assert.Null(list.RowOf(0));

        // And back up by dragging.
        while (list.scrollRect.verticalNormalizedPosition < 1 && frames++ < 4000)
        {
            host.PointerDown(new Vector2(500, 600));
            host.PointerMove(new Vector2(500, 700));
            // Pulling the pointer down moves the content back towards the top. A pass gains about
            // 500 units, so some 200 passes cover the 99,000.
            host.PointerMove(new Vector2(500, 100));
            host.PointerUp();
            AssertOnlyTheRowsInViewAreAlive(list);
        }
        Assert.Equal(1f, list.scrollRect.verticalNormalizedPosition);
        // Ten rows are the least that fill the view; at most 16 after going through all 1,000
        // items shows that they are reused.
        Assert.InRange(list.CreatedRowCount, 10, 16);
    }

    [Fact]
    public void AStoredPositionIsRestoredWithTheSameRows()
    {
        using var host = new HeadlessHost();
        var list = MakeList();
        list.scrollRect.verticalNormalizedPosition = 0.4f;
        host.Step();
        float stored = list.scrollRect.verticalNormalizedPosition;
        float offset = list.scrollRect.content.anchoredPosition.Y;
        var rows = list.LiveIndices.Order().ToList();
        Assert.Equal(0.4f, stored, 4);
        // Position counts from the bottom and offset from the top, hence 0.6 for a position of
        // 0.4: 0.6 × 99,000 = 59,400.
        Assert.Equal(0.6f * (ROWS * ROW - VIEW_HEIGHT), offset, 1);

        list.gameObject.transform.parent!.gameObject.SetActive(false);
        var again = MakeList();
        again.scrollRect.verticalNormalizedPosition = stored;
        host.Step();
        Assert.Equal(offset, again.scrollRect.content.anchoredPosition.Y, 2);
        Assert.Equal(rows, again.LiveIndices.Order());
    }

    [Fact]
    public void ADragOnARowScrollsWithoutClickingButATapClicks()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var list = MakeList(clicks);
        host.Step();

        host.PointerDown(new Vector2(500, 1350));
        host.PointerMove(new Vector2(500, 1500));
        host.PointerUp();
        Assert.Empty(clicks);
        Assert.Equal(150f, list.scrollRect.content.anchoredPosition.Y, 1);

        // Row 2 now starts 50 units below the top of the view (y 1400).
        host.Tap(new Vector2(500, 1320));
        // At offset 150, row 2 spans y 1250 to 1350, so the tap at 1320 falls on it.
        Assert.Equal(["2"], clicks);
    }

    [Fact]
    public void AShorterResetClampsThePositionAndRebindsTheRows()
    {
        using var host = new HeadlessHost();
        var list = MakeList();
        list.scrollRect.verticalNormalizedPosition = 0;
        list.Reset(15);
        host.Step();
        // Fifteen rows are 1,500 units high, which leaves 500 to scroll in a view of 1,000; the
        // old offset of 99,000 is cut to that.
        Assert.Equal(500f, list.scrollRect.content.anchoredPosition.Y, 1);
        Assert.NotNull(list.RowOf(14));
        Assert.Null(list.RowOf(15));
        Assert.Equal("14", list.RowOf(14)!.GetComponent<Button>()!.label!.text);

        list.Reset(3);
        // Three rows are lower than the view, so nothing can scroll and the position reads as the
        // top. No frame is stepped here: Reset itself has bound the rows.
        Assert.Equal(1f, list.scrollRect.verticalNormalizedPosition);
        Assert.Equal([0, 1, 2], list.LiveIndices.Order());
    }
}
