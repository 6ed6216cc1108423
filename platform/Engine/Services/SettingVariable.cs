using System.Globalization;

namespace FourSides.Engine;

/// <summary>
/// One environment variable of <see cref="RunSettings"/>: its name, the form of its value and what it does (for
/// the usage text), and how its text changes the settings.
/// </summary>
public sealed class SettingVariable
{
    /// <summary>Changes <paramref name="settings"/> by the variable's text; <paramref name="problem"/> is the line to report when the text cannot be used.</summary>
    private delegate RunSettings Applier(RunSettings settings, string text, out string? problem);

    private readonly Applier _apply;

    private SettingVariable(string name, string form, string meaning, bool secret, Applier apply)
    {
        Name = name;
        Form = form;
        Meaning = meaning;
        IsSecret = secret;
        _apply = apply;
    }

    /// <summary>The variable's name, such as FOURSIDES_RENDER.</summary>
    public string Name { get; }
    /// <summary>The form of its value as the usage shows it: "0|1", "N", "DIR", "batched|naive"...</summary>
    public string Form { get; }
    /// <summary>What it does, in a few words.</summary>
    public string Meaning { get; }
    /// <summary>A key: its value is never repeated in a message.</summary>
    public bool IsSecret { get; }

    /// <summary>The settings with this variable's <paramref name="text"/> applied; a text that cannot be used leaves them as they are and says why.</summary>
    public RunSettings Apply(RunSettings settings, string text, out string? problem) => _apply(settings, text, out problem);

    /// <summary>A value taken as it is (a path, a URL).</summary>
    internal static SettingVariable Text(string name, string form, string meaning, Func<RunSettings, string, RunSettings> set) =>
        new(name, form, meaning, false, (RunSettings s, string text, out string? problem) => { problem = null; return set(s, text.Trim()); });

    /// <summary>A key: taken as it is, never shown.</summary>
    internal static SettingVariable Secret(string name, string meaning, Func<RunSettings, string, RunSettings> set) =>
        new(name, "KEY", meaning, true, (RunSettings s, string text, out string? problem) => { problem = null; return set(s, text.Trim()); });

    /// <summary>
    /// On or off: 1, on, true or yes; 0, off, false or no (any case). <paramref name="byDefault"/> is what an unusable
    /// value falls back to (null: the run decides).
    /// </summary>
    internal static SettingVariable Switch(string name, string meaning, bool? byDefault, Func<RunSettings, bool?, RunSettings> set, string form = "0|1") =>
        new(name, form, meaning, false, (RunSettings s, string text, out string? problem) =>
        {
            problem = null;
            switch (text.Trim().ToLowerInvariant())
            {
                case "1" or "on" or "true" or "yes": return set(s, true);
                case "0" or "off" or "false" or "no": return set(s, false);
            }
            string fallback = byDefault switch { true => "on", false => "off", null => "neither (as if unset)" };
            problem = $"{name}: {Show(text)} is not {form.Replace("|", " or ", StringComparison.Ordinal)}; using {fallback}.";
            return s;
        });

    /// <summary>One of a few words (any case); an unknown one falls back to <paramref name="byDefault"/>.</summary>
    internal static SettingVariable Choice(string name, string meaning, string[] words, string byDefault, Func<RunSettings, string, RunSettings> set) =>
        new(name, string.Join('|', words), meaning, false, (RunSettings s, string text, out string? problem) =>
        {
            problem = null;
            string word = text.Trim().ToLowerInvariant();
            if (Array.IndexOf(words, word) >= 0) return set(s, word);
            problem = $"{name}: {Show(text)} is not {string.Join(" or ", words)}; using {byDefault}.";
            return s;
        });

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; a larger one is held to the largest, anything else is left unset.</summary>
    internal static SettingVariable Number(string name, string meaning, int min, int max, Func<RunSettings, int?, RunSettings> set) =>
        new(name, "N", meaning, false, (RunSettings s, string text, out string? problem) =>
        {
            problem = null;
            if (!long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) || n < min)
            {
                problem = $"{name}: {Show(text)} is not a whole number from {min} to {max}; using none.";
                return s;
            }
            if (n > max)
            {
                problem = $"{name}: {Show(text)} is more than {max}; using {max}.";
                return set(s, max);
            }
            return set(s, (int)n);
        });

    /// <summary>A bad value as a message repeats it: quoted, at most 40 characters, control characters as '?'.</summary>
    private static string Show(string text)
    {
        const int most = 40;
        var chars = text.Length > most ? text[..most].ToCharArray() : text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return $"'{new string(chars)}{(text.Length > most ? "..." : "")}'";
    }
}
