using System.Globalization;

/// <summary>
/// The best won score of each level number (the preference "best_scores", a table from the level number to
/// its best). Entries that make no sense (a level below 1, a negative score) are dropped with one log line.
/// </summary>
public sealed class BestScores
{
    public const string Pref = "best_scores";

    private readonly IPreferences _prefs;
    private readonly Dictionary<string, int> _best = new(StringComparer.Ordinal);

    public BestScores(IPreferences prefs, ILog log)
    {
        _prefs = prefs;
        var stored = prefs.GetIntTable(Pref);
        if (stored == null) return;
        int dropped = 0;
        foreach (var (key, value) in stored)
        {
            if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level >= 1 && value >= 0)
                _best[Key(level)] = value;
            else dropped++;
        }
        if (dropped > 0)
        {
            log.Warning($"Best scores: {dropped.ToString(CultureInfo.InvariantCulture)} saved entr{(dropped == 1 ? "y" : "ies")} of \"{Pref}\" named no level or held a negative score; dropped.");
            _prefs.SetIntTable(Pref, _best);
        }
    }

    /// <summary>The best score of <paramref name="level"/>, or null before its first win.</summary>
    public int? Of(int level) => _best.TryGetValue(Key(level), out var v) ? v : null;

    /// <summary>
    /// Records a won score: kept (and saved) when the level has none yet or the score beats it. Returns the
    /// best before, and whether the score beat it (a first win beats nothing).
    /// </summary>
    public (int? Before, bool Beaten) Record(int level, int score)
    {
        var before = Of(level);
        if (level < 1 || score < 0) return (before, false);
        if (before is { } b && score <= b) return (before, false);
        _best[Key(level)] = score;
        _prefs.SetIntTable(Pref, _best);
        return (before, before != null);
    }

    private static string Key(int level) => level.ToString(CultureInfo.InvariantCulture);
}
