using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The audio offset calibration ("Calibration"): a click on every beat of a steady count, Space
/// pressed on each, and the offset the presses show, which the player accepts or counts again for.
/// Opened with what to do once an offset is accepted.
/// </summary>
public class CalibrationPopup : Controller
{
    public const string NAME = "Calibration";
    /// <summary>The click: a high piano key, clear over any instrument.</summary>
    public const int CLICK_KEY = 96;

    public readonly CalibrationCount count = new();
    CalibrationLayout layout = null!;
    Action? accepted;
    int? proposed;
    bool counting;

    protected internal override void Awake()
    {
        layout = new CalibrationLayout(this);
        layout.accept.onClick += Accept;
        layout.retry.onClick += Retry;
    }

    public override void OnSet(object? data)
    {
        accepted = data as Action;
        Retry();
    }

    /// <summary>Starts the count afresh.</summary>
    public void Retry()
    {
        count.Start(Time.unscaledTime);
        counting = true;
        proposed = null;
        ShowCount();
    }

    /// <summary>Stores the proposed offset and closes.</summary>
    public void Accept()
    {
        if (proposed is not int ms) return;
        AudioOffset.Milliseconds = ms;
        Close();
        accepted?.Invoke();
    }

    protected internal override void Update()
    {
        if (!IsOpen || !counting) return;
        float now = Time.unscaledTime;
        if (ScreenManager.Instance?.Top == this && Input.GetKeyDown(KeyCode.Space)) count.Press(now);
        if (count.ClickDue(now))
        {
            SongPlayer.Instance.PlayNote(CLICK_KEY, 1f);
            ShowCount();
        }
        if (!count.Finished(now)) return;
        counting = false;
        proposed = count.ProposedMilliseconds();
        ShowCount();
    }

    void ShowCount()
    {
        layout.beat.text = count.Clicks + " / " + CalibrationCount.BEATS;
        layout.proposal.text = counting ? ""
            : proposed is int ms ? Localization.Instance.Get("proposed_offset", "Proposed offset:") + " " + AudioOffset.Show(ms)
            : Localization.Instance.Get("no_presses", "No presses were heard.");
        layout.accept.gameObject.SetActive(proposed != null);
        layout.retry.gameObject.SetActive(!counting);
    }
}
