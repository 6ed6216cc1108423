/*
 * Drives a countdown label: ResetGo puts it back to 3, and each NextGo call steps it down, so the
 * caller sets the pace.
 */
using System.Globalization;

/// <summary>A countdown label: 3, 2, 1, then "Go".</summary>
public class UIGo : Component
{
    public UiText? txt_currentLevelTMP;
    public int courent = 3;

    public void ResetGo()
    {
        courent = 3;
        Show("3");
    }

    public void NextGo()
    {
        courent--;
        // From 3, successive calls show 2, 1, then "Go"; further calls keep "Go" as the count goes
        // below zero.
        Show(courent < 1 ? "Go" : courent.ToString(CultureInfo.InvariantCulture));
    }

    private void Show(string text)
    {
        if (txt_currentLevelTMP != null) txt_currentLevelTMP.Text = text;
    }
}
