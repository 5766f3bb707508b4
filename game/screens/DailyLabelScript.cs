/*
 * Writes the label in Start and again only when DailyState.counts differs from the value last
 * shown, so the text follows a late answer without being rebuilt each frame.
 */
using System.Globalization;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The line about the day's run: which day, and whether it counts or is practice.</summary>
public class DailyLabelScript : Behaviour
{
    private UiText? label;
    private bool? shown;

    public override void Start()
    {
        label = GetComponent<UiText>();
        Show(GameObject.World!.State<DailyState>());
    }

    public override void Update()
    {
        var daily = GameObject.World!.State<DailyState>();
        if (daily.counts != shown)
            Show(daily);
    }

    private void Show(DailyState daily)
    {
        shown = daily.counts;
        var day = daily.day.ToString("d MMM yyyy", CultureInfo.InvariantCulture);
        // Only an explicit false reads as PRACTICE; null, no answer yet, shows DAILY.
        label!.Text = daily.counts == false ? $"PRACTICE  {day}" : $"DAILY  {day}";
    }
}
