namespace Keyfall.Content;

/// <summary>One row of the song catalogue, its cells read strictly (the game's reader is lenient; the source should not need it).</summary>
public class CatalogueRow
{
    public int Line;
    public int Id;
    public string Name = "";
    public string Author = "";
    public int Price;
    public string Category = "";
    public string StoreId = "";
    public int Sort;
    public int Level;
    public int Ruby;
    public int Status;
    /// <summary>Greater than 0: the song plays a recorded beat clip; -1 when the cell is empty.</summary>
    public int Beat;

    public bool Published => Status >= 1;
    public bool Free => Price == 0 && Ruby == 0;

    /// <summary>The same row under another title and composer, as another language's catalogue holds it.</summary>
    public CatalogueRow Named(string name, string author)
    {
        var row = (CatalogueRow)MemberwiseClone();
        row.Name = name;
        row.Author = author;
        return row;
    }
}
