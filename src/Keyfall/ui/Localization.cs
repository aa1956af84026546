using CsvHelper;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// The interface texts: one packaged table with a text per language for every id, the current
/// language (kept under "language"), look-ups, and the callbacks told when the language changes.
/// </summary>
public class Localization : Singleton<Localization>
{
    public const string LANGUAGE_KEY = "language";

    static readonly string[] LanguageNames = Enum.GetNames<SystemLanguage>();

    public string localizationPath = "Localization";
    public Dictionary<string, Dictionary<string, string>> data = new();
    public SystemLanguage lang = SystemLanguage.Unknown;
    public bool Initialized;

    /// <summary>Called, in the order subscribed, after each change of language.</summary>
    public event Action? onChangeLanguages;

    protected internal override void Awake() => Init();

    public void Init()
    {
        lang = (SystemLanguage)PlayerPrefs.GetInt(LANGUAGE_KEY, (int)SystemLanguage.Unknown);
        ReadTable();
        ChangeLanguage(lang == SystemLanguage.Unknown ? Application.systemLanguage : lang);
        Initialized = true;
    }

    public SystemLanguage Language
    {
        get
        {
            if (!Initialized) Init();
            return lang;
        }
    }

    /// <summary>The text of an id in the current language, or the empty string.</summary>
    public string Get(string id)
    {
        if (!Initialized) Init();
        if (!data.TryGetValue(id, out var texts)) return "";
        return texts.GetValueOrDefault(NameOf(lang)) ?? "";
    }

    /// <summary>The text of an id in the current language, or the fallback when the table has none.</summary>
    public string Get(string id, string fallback)
    {
        string text = Get(id);
        return text.Length > 0 ? text : fallback;
    }

    public void ChangeLanguage(SystemLanguage language)
    {
        if (language == lang) return;
        lang = language;
        PlayerPrefs.SetInt(LANGUAGE_KEY, (int)language);
        onChangeLanguages?.Invoke();
    }

    static string NameOf(SystemLanguage language)
    {
        int i = (int)language;
        return i >= 0 && i < LanguageNames.Length ? LanguageNames[i] : language.ToString();
    }

    /// <summary>
    /// Reads the table: a header of language names, then one record per id; a later record of the
    /// same id replaces the earlier. A table that is missing or cannot be parsed leaves no texts; a
    /// record shorter than the header keeps the texts it has. Either way one error is logged.
    /// </summary>
    void ReadTable()
    {
        data = new Dictionary<string, Dictionary<string, string>>();
        string? table = Resources.LoadText(localizationPath);
        if (table == null)
        {
            Log.Error($"The localization table \"{localizationPath}\" is missing; texts stay as laid out.");
            return;
        }
        var read = new Dictionary<string, Dictionary<string, string>>();
        int shortRecords = 0;
        long firstShort = 0;
        try
        {
            var options = new CsvReaderOptions { HasHeader = false, Separator = ',', Quote = '"', MalformedData = CsvMalformedDataHandling.Throw };
            using var reader = CsvReader.FromText(table, options);
            string[]? header = null;
            while (reader.Read())
            {
                string[] record = reader.Current.ToArray();
                if (header == null)
                {
                    header = record;
                    continue;
                }
                if (record.Length < header.Length && shortRecords++ == 0) firstShort = reader.RowNumber;
                var texts = new Dictionary<string, string>();
                for (int i = 1; i < header.Length && i < record.Length; i++) texts[header[i]] = record[i];
                read[record[0]] = texts;
            }
        }
        catch (CsvFormatException e)
        {
            Log.Error($"The localization table \"{localizationPath}\" cannot be read; texts stay as laid out. {e.Message}");
            return;
        }
        data = read;
        if (shortRecords > 0)
            Log.Error($"The localization table \"{localizationPath}\" has {shortRecords} record(s) with fewer fields than its header, the first at record {firstShort}; their missing texts stay as laid out.");
    }
}
