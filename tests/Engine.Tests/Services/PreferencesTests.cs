/*
 * Exercises FilePreferences on real files in a test world's data folder, together with the
 * SafeFile write call. Most tests write through one instance and read through a second one on the
 * same path, so the values checked come from disk and not from memory. Damage shows at two levels:
 * a file that cannot be used as a whole is moved aside, while a single value of the wrong kind
 * only reads as its default. Tests that provoke warnings announce them with Expect before the file
 * is opened, then count the log lines.
 */
namespace FourSides.Engine.Tests.Services;

public class PreferencesTests
{
    [Fact]
    public void Values_survive_a_reload_and_delete_all_clears_them()
    {
        using var t = new TestWorld();
        var path = System.IO.Path.Combine(t.DataPath, "prefs.json");
        var p = new FilePreferences(path, t.Log);
        Assert.Equal(1, p.GetInt("level", 1));
        p.SetInt("level", 7); p.SetInt("vibration", 0);
        var again = new FilePreferences(path, t.Log);
        Assert.Equal(7, again.GetInt("level", 1));
        // The default passed here is 1, so a stored 0 that was mistaken for a missing value would
        // fail.
        Assert.Equal(0, again.GetInt("vibration", 1));
        again.DeleteAll();
        // A third instance reads the path, so the deletion must have reached the disk and not just
        // the memory of the second one.
        Assert.False(new FilePreferences(path, t.Log).HasKey("level"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Text that does not parse and well-formed JSON with an array at its root must end the same
    /// way: neither offers named values to read.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void A_corrupted_file_gives_defaults_is_kept_aside_and_logged_once(string content)
    {
        using var t = new TestWorld();
        t.Expect("Preferences file", LogKind.Warning);
        var path = System.IO.Path.Combine(t.DataPath, "prefs.json");
        File.WriteAllText(path, content);
        var p = new FilePreferences(path, t.Log);
        Assert.Equal(1, p.GetInt("level", 1));
        Assert.Single(t.Log.Lines);
        Assert.Equal(LogKind.Warning, t.Log.Lines[0].Kind);
        // The text after "bad-" is not fixed by the test, so the file is found by pattern. Its
        // content must be unchanged, which lets someone recover it by hand.
        var aside = Directory.GetFiles(t.DataPath, "prefs.json.bad-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        p.SetInt("level", 2);
        Assert.Equal(2, new FilePreferences(path, t.Log).GetInt("level", 1));
        // Still one line after a write and a reload: the file written in place of the bad one
        // opens without a warning.
        Assert.Single(t.Log.Lines);
    }

    [Fact]
    public void Texts_lists_and_tables_survive_a_reload_beside_the_numbers()
    {
        using var t = new TestWorld();
        var path = System.IO.Path.Combine(t.DataPath, "prefs.json");
        var p = new FilePreferences(path, t.Log);
        p.SetInt("wallet", 120);
        p.SetString("skin", "mint");
        p.SetStrings("owned_skins", new[] { "classic", "mint" });
        p.SetIntTable("best_scores", new Dictionary<string, int> { ["10"] = 5, ["2"] = 644 });
        var again = new FilePreferences(path, t.Log);
        Assert.Equal(120, again.GetInt("wallet"));
        Assert.Equal("mint", again.GetString("skin"));
        Assert.Equal(new[] { "classic", "mint" }, again.GetStrings("owned_skins"));
        Assert.Equal(644, again.GetIntTable("best_scores")!["2"]);
        Assert.Equal(5, again.GetIntTable("best_scores")!["10"]);
        Assert.Empty(t.Log.Lines);
    }

    [Fact]
    public void A_value_of_another_kind_reads_as_the_default_with_one_line_and_the_rest_of_the_file_is_kept()
    {
        using var t = new TestWorld();
        t.Expect("Preferences: \"", LogKind.Warning);
        var path = System.IO.Path.Combine(t.DataPath, "prefs.json");
        t.Expect("\"wallet\" holds").Expect("\"skin\" holds").Expect("\"best_scores\" holds");
        // Only "level" fits the getter that reads it: "wallet" is text, "skin" a number and
        // "best_scores" holds a fraction. No getter asks for "odd", so it must cause no warning.
        File.WriteAllText(path, "{\"version\":1,\"values\":{\"level\":4,\"wallet\":\"lots\",\"skin\":7,\"odd\":[1,{\"a\":true}],\"best_scores\":{\"1\":2.5}}}");
        var p = new FilePreferences(path, t.Log);
        Assert.Equal(4, p.GetInt("level", 1));
        Assert.Equal(0, p.GetInt("wallet", 0));
        // The repeated read adds no line. Four reads of three bad keys give the three warnings
        // counted below.
        Assert.Equal(0, p.GetInt("wallet", 0));
        Assert.Null(p.GetString("skin"));
        Assert.Null(p.GetIntTable("best_scores"));
        Assert.Equal(3, t.Log.Lines.Count);
        Assert.All(t.Log.Lines, l => Assert.Equal(LogKind.Warning, l.Kind));
        Assert.Contains("\"wallet\" holds \"lots\", not a whole number", t.Log.Lines[0].Message);
        Assert.Empty(Directory.GetFiles(t.DataPath, "prefs.json.bad-*"));
        // Writing another value keeps a value nobody read as it was; setting the bad one replaces it.
        p.SetInt("wallet", 0);
        var again = new FilePreferences(path, t.Log);
        // The default is 5 here, so the 0 can only be the value just stored over the text "lots".
        Assert.Equal(0, again.GetInt("wallet", 5));
        Assert.Equal(4, again.GetInt("level", 1));
        // The input had no space after the colon, so this match shows the file was written anew
        // with the unread value carried along.
        Assert.Contains("\"odd\": [", File.ReadAllText(path));
        Assert.Equal(3, t.Log.Lines.Count);
    }

    [Fact]
    public void A_directory_where_the_file_belongs_is_kept_aside_and_the_preferences_are_written_again_without_a_temporary_file_left()
    {
        using var t = new TestWorld();
        t.Expect("Preferences:", LogKind.Warning);
        var path = System.IO.Path.Combine(t.DataPath, "prefs.json");
        Directory.CreateDirectory(path);
        var p = new FilePreferences(path, t.Log);
        // Nothing but the constructor has run yet, so opening alone must move the directory away.
        Assert.Single(Directory.GetDirectories(t.DataPath, "prefs.json.bad-*"));
        p.SetInt("level", 3);
        Assert.Equal(3, new FilePreferences(path, t.Log).GetInt("level", 1));
        Assert.Empty(Directory.GetFiles(t.DataPath, "*.tmp"));
    }

    [Fact]
    public void A_write_that_cannot_replace_its_file_leaves_no_temporary_file_and_keeps_what_was_there()
    {
        using var t = new TestWorld();
        var path = System.IO.Path.Combine(t.DataPath, "data.bin");
        Directory.CreateDirectory(path);
        // Unlike FilePreferences, SafeFile moves nothing aside: the directory stays in place, the
        // write throws, and the temporary file must be gone afterwards.
        Assert.Throws<IOException>(() => SafeFile.WriteAllBytes(path, new byte[] { 1, 2, 3 }));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.True(Directory.Exists(path));
    }
}
