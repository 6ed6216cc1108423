/*
 * Checks how RunSettings turns named text values into settings. Read takes a lookup function, so
 * the tests never touch the environment of the process, and it adds one line to an optional list
 * for a value it cannot use as given. Results are compared with RunSettings.Defaults by value. One
 * test walks the Variables table with reflection and ties each writable property to a single
 * variable, so a setting added without a variable fails there.
 */
namespace FourSides.Engine.Tests.Services;

public sealed class RunSettingsTests
{
    /// <summary>
    /// Any other name gets null, which counts as unset, so one variable at a time is in play.
    /// </summary>
    private static RunSettings Read(string name, string value, List<string>? problems = null) =>
        RunSettings.Read(n => n == name ? value : null, problems);

    /// <summary>
    /// Case and surrounding spaces do not matter, as "NAIVE", " false " and "/tmp/x " show.
    /// EventsOff is the reverse of its variable: "off" makes it true and "Yes" makes it false. Zero
    /// is a valid debug side, but not a valid crowd.
    /// </summary>
    [Theory]
    [InlineData("FOURSIDES_RENDER", "NAIVE", nameof(RunSettings.NaiveDrawing), true)]
    [InlineData("FOURSIDES_MSAA", "0", nameof(RunSettings.Msaa), false)]
    [InlineData("FOURSIDES_MSAA", "on", nameof(RunSettings.Msaa), true)]
    [InlineData("FOURSIDES_AUDIO", "0", nameof(RunSettings.Audio), false)]
    [InlineData("FOURSIDES_PIPELINE", " false ", nameof(RunSettings.Pipelined), false)]
    [InlineData("FOURSIDES_OFFLINE", "1", nameof(RunSettings.Offline), true)]
    [InlineData("FOURSIDES_OFFLINE", "0", nameof(RunSettings.Offline), false)]
    [InlineData("FOURSIDES_EVENTS", "off", nameof(RunSettings.EventsOff), true)]
    [InlineData("FOURSIDES_EVENTS", "Yes", nameof(RunSettings.EventsOff), false)]
    [InlineData("FOURSIDES_BENCH_CROWD", "300", nameof(RunSettings.BenchCrowd), 300)]
    [InlineData("FOURSIDES_DEBUG_SIDE", "0", nameof(RunSettings.DebugSide), 0)]
    [InlineData("FOURSIDES_LOG", "debug", nameof(RunSettings.LogDebug), true)]
    [InlineData("FOURSIDES_DATA_DIR", "/tmp/x ", nameof(RunSettings.DataDir), "/tmp/x")]
    public void Good_values_set_their_setting_and_say_nothing(string name, string value, string property, object expected)
    {
        var problems = new List<string>();
        var s = Read(name, value, problems);
        Assert.Empty(problems);
        // Looking the property up by name lets one test body serve the bool, int and string
        // settings.
        Assert.Equal(expected, typeof(RunSettings).GetProperty(property)!.GetValue(s));
    }

    /// <summary>
    /// A value that cannot be used falls back to the default, while a number above the range is
    /// lowered to its top: 5000 becomes 1000 and 4 becomes 3. A number below the range is not
    /// raised, so a crowd of 0 gives none. The escape character in the last row comes out as '?',
    /// which keeps control codes out of the message.
    /// </summary>
    [Theory]
    [InlineData("FOURSIDES_RENDER", "foo", "FOURSIDES_RENDER: 'foo' is not batched or naive; using batched.")]
    [InlineData("FOURSIDES_BENCH_CROWD", "lots", "FOURSIDES_BENCH_CROWD: 'lots' is not a whole number from 1 to 1000; using none.")]
    [InlineData("FOURSIDES_BENCH_CROWD", "0", "FOURSIDES_BENCH_CROWD: '0' is not a whole number from 1 to 1000; using none.")]
    [InlineData("FOURSIDES_BENCH_CROWD", "5000", "FOURSIDES_BENCH_CROWD: '5000' is more than 1000; using 1000.")]
    [InlineData("FOURSIDES_DEBUG_SIDE", "4", "FOURSIDES_DEBUG_SIDE: '4' is more than 3; using 3.")]
    [InlineData("FOURSIDES_MSAA", "2", "FOURSIDES_MSAA: '2' is not 0 or 1; using neither (as if unset).")]
    [InlineData("FOURSIDES_POST", "maybe", "FOURSIDES_POST: 'maybe' is not 0 or 1; using on.")]
    [InlineData("FOURSIDES_EVENTS", "never", "FOURSIDES_EVENTS: 'never' is not on or off; using on.")]
    [InlineData("FOURSIDES_LOG", "loud\u001b[2J", "FOURSIDES_LOG: 'loud?[2J' is not info or debug; using info.")]
    public void A_bad_value_is_one_line_naming_the_variable_and_what_is_used_instead(string name, string value, string line)
    {
        var problems = new List<string>();
        var s = Read(name, value, problems);
        Assert.Equal(new[] { line }, problems);
        // A lowered number does change its setting, so only the rows that fall back must equal the
        // defaults.
        if (!line.Contains("more than", StringComparison.Ordinal)) Assert.Equal(RunSettings.Defaults, s);
    }

    [Fact]
    public void Empty_values_count_as_unset_and_long_bad_values_are_clipped()
    {
        var problems = new List<string>();
        // The lookup answers two spaces for every name, so this covers all variables at once.
        Assert.Equal(RunSettings.Defaults, RunSettings.Read(_ => "  ", problems));
        Assert.Empty(problems);
        Read("FOURSIDES_RENDER", new string('x', 500), problems);
        // The value alone has 500 characters, so a line under 120 proves it was cut. The second
        // argument prints the line if the check fails.
        Assert.True(problems.Single().Length < 120, problems.Single());
    }

    [Fact]
    public void Every_setting_is_read_by_exactly_one_variable_so_the_usage_cannot_miss_one()
    {
        // A value each form accepts and that differs from the default; applying it must change the one property that variable owns.
        var samples = new Dictionary<string, string> { ["on|off"] = "off", ["N"] = "2" };
        // Tried when the first sample is refused or equals the default. A "0|1" setting that is on
        // by default does not move with "1", so "0" is applied instead.
        var otherSamples = new Dictionary<string, string> { ["0|1"] = "0", ["N"] = "2048" };
        // CanWrite leaves out computed properties, which no variable can own. Properties with an
        // init accessor count as writable.
        var properties = typeof(RunSettings).GetProperties().Where(p => p.CanWrite).ToList();
        var owned = new Dictionary<string, string>();
        foreach (var v in RunSettings.Variables)
        {
            // The form chooses the sample: a form in the table uses its entry, any other form with
            // a bar uses its second choice ("a|b" gives "b"), and the rest get a path.
            string sample = samples.TryGetValue(v.Form, out var s) ? s : v.Form.Contains('|') ? v.Form.Split('|')[1] : "/some/value";
            var changed = v.Apply(RunSettings.Defaults, sample, out var problem);
            if ((problem != null || changed == RunSettings.Defaults) && otherSamples.TryGetValue(v.Form, out var other))
                changed = v.Apply(RunSettings.Defaults, other, out problem);
            Assert.Null(problem);
            var moved = properties.Where(p => !Equals(p.GetValue(changed), p.GetValue(RunSettings.Defaults))).Select(p => p.Name).ToList();
            Assert.True(moved.Count == 1, $"{v.Name} changes {string.Join(", ", moved)}");
            // TryAdd fails when an earlier variable already moved this property, and the message
            // then names both variables.
            Assert.True(owned.TryAdd(moved[0], v.Name), $"{moved[0]} is set by {owned.GetValueOrDefault(moved[0])} and {v.Name}");
        }
        // Compares in full, so a writable property that no variable moved shows up as missing from
        // the owned names.
        Assert.Equal(properties.Select(p => p.Name).OrderBy(n => n), owned.Keys.OrderBy(n => n));
        Assert.Equal(RunSettings.Variables.Count, RunSettings.Variables.Select(v => v.Name).Distinct().Count());
    }

    [Fact]
    public void Keys_stay_out_of_the_record_text()
    {
        var s = RunSettings.Read(n => n == "FOURSIDES_EVENTS_APP_KEY" ? "s3cret-key" : null);
        Assert.Equal("s3cret-key", s.EventsAppKey);
        Assert.Equal("s3cret-key", s.ValueOf("FOURSIDES_EVENTS_APP_KEY"));
        // Only the first part of the key is searched for, so a text that shows the key shortened
        // fails too.
        Assert.DoesNotContain("s3cret", s.ToString());
    }
}
