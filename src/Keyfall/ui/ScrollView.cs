using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// A recycling list of song rows. It is set up when first shown; a list that remembers its place
/// keeps its scroll position in the key-value store under its object's name. Shown again, it
/// redraws its rows, so a row never offers what was bought or unlocked meanwhile.
/// </summary>
public class ScrollView : Component
{
    const float SPACING = 14;

    public List<SongData> list = new();
    public bool RememberPosition;
    /// <summary>Makes a new row for the list.</summary>
    public Func<Transform, SongItemView> rowTemplate = SongItemView.Create<SongItemView>;
    public RecyclingList? listView;
    public ScrollRect scrollRect = null!;

    readonly Dictionary<RectTransform, SongItemView> rows = new();
    /// <summary>The position last scrolled to, kept as it moves: while the game quits, the list's parts go before the list.</summary>
    float position = 1f;

    /// <summary>A list filling its rectangle, named for its stored position.</summary>
    public static ScrollView Create(Transform parent, string name, Func<Transform, SongItemView> rowTemplate, bool rememberPosition)
    {
        var scroll = ScrollRect.Create(parent, name);
        var view = scroll.gameObject.AddComponent<ScrollView>();
        view.scrollRect = scroll;
        view.rowTemplate = rowTemplate;
        view.RememberPosition = rememberPosition;
        return view;
    }

    public void Init(List<SongData> songs) => list = songs;

    protected internal override void Start()
    {
        listView = RecyclingList.Create(scrollRect, SongItemView.ROW_HEIGHT, CreateRow, BindRow);
        listView.spacing = SPACING;
        scrollRect.onValueChanged += moved => position = moved.Y;
        listView.Reset(list.Count);
        if (RememberPosition) scrollRect.verticalNormalizedPosition = PlayerPrefs.GetFloat(name, 1f);
    }

    protected internal override void OnEnable() => listView?.RefreshRows();

    protected internal override void OnDisable()
    {
        if (RememberPosition && listView != null) PlayerPrefs.SetFloat(name, position);
    }

    RectTransform CreateRow(int index)
    {
        var view = rowTemplate(scrollRect.content.transform);
        rows[view.rectTransform] = view;
        return view.rectTransform;
    }

    void BindRow(RectTransform row, int index)
    {
        var view = rows[row];
        view.Index = index;
        view.Model = list[index];
        view.RefreshView();
    }
}
