/*
 * Ties a toggle to one instrument number. Each enabling reads the profile again to lock or unlock
 * the toggle and to tick it when its number is the stored one. A change of the toggle reaches
 * OnChangeInstrument, which stores the number and has SongPlayer load it.
 */
using System.Globalization;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>One choice of the instrument panel: locked below its level, and picking it makes it the player's instrument.</summary>
public class InstrumentItemView : Component
{
    public const string LEVEL_TEXT = "Level {0}";

    public int instrument;
    /// <summary>Player level needed to pick it; 0 or less for always.</summary>
    public int levelRequire;
    public GameObject? levelGO;
    public Text? levelText;
    public Toggle? toggle;
    public bool unlocked;

    /// <summary>
    /// The toggle that holds the handler; checking it keeps a second enabling from subscribing
    /// twice.
    /// </summary>
    Toggle? listenedTo;

    protected internal override void OnEnable()
    {
        toggle ??= GetComponent<Toggle>();
        if (toggle == null) return;
        if (listenedTo != toggle)
        {
            if (listenedTo != null) listenedTo.onValueChanged -= OnToggleChanged;
            toggle.onValueChanged += OnToggleChanged;
            listenedTo = toggle;
        }
        Profile profile = Profile.Instance;
        // With levelRequire 5, level 4 locks the item and level 5 opens it.
        if (levelRequire > 0 && profile.Level < levelRequire)
        {
            toggle.interactable = false;
            unlocked = false;
            levelGO?.SetActive(true);
            if (levelText != null) levelText.text = string.Format(CultureInfo.InvariantCulture, LEVEL_TEXT, levelRequire);
        }
        else
        {
            toggle.interactable = true;
            unlocked = true;
            levelGO?.SetActive(false);
        }
        toggle.isOn = instrument == profile.Instrument;
    }

    void OnToggleChanged(bool isOn) => OnChangeInstrument();

    public void OnChangeInstrument()
    {
        // A toggle being switched off stops here, so it cannot store its number over the new
        // choice.
        if (!unlocked || toggle == null || !toggle.isOn) return;
        Profile profile = Profile.Instance;
        // Compared before the stored number is overwritten, so picking the same instrument again
        // logs nothing.
        if (profile.Instrument != instrument) Analytics.Instance.LogEvent("select_instrument_" + instrument.ToString(CultureInfo.InvariantCulture));
        profile.Instrument = instrument;
        SongPlayer.Instance.LoadInstrument(instrument);
    }

    protected internal override void OnDestroy()
    {
        if (listenedTo != null) listenedTo.onValueChanged -= OnToggleChanged;
    }
}
