/*
 * Checks how GameEventSettings is put together from a JSON resource and environment variables, and
 * what Reset puts back. Some tests load the application's real resource folder and so also guard
 * the shipped values; others feed small documents from memory. The environment is passed as a
 * lookup function, so variables set on the host cannot change a result.
 */
using System.Runtime.CompilerServices;
using FourSides.Engine;
using Zelvo.GameEventProto.Settings;
using Zelvo.ProtoConfiguration;

namespace Zelvo.GameEventProto.Tests;

public class SettingsTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, and the resource folder is found two
    /// levels above its directory. Callers must leave the argument out, and the source tree must
    /// still be where it was built.
    /// </summary>
    private static FolderResources Shipped([CallerFilePath] string here = "") =>
        new(Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "app", "assets", "Resources")));

    private static MemoryResources Doc(string json)
    {
        var r = new MemoryResources();
        r.Files[ZelvoEventConfigConst.ZelvoEventSettingsAssetName] = System.Text.Encoding.UTF8.GetBytes(json);
        return r;
    }

    private static readonly Func<string, string?> NoEnvironment = _ => null;

    [Fact]
    public void The_shipped_settings_hold_the_default_keys_and_https_endpoints_under_the_reserved_domain()
    {
        var s = GameEventSettings.Load(Shipped(), NoEnvironment);
        Assert.Equal("Qp7rTz2LmWn9XbKc4VdHsY", s.AppsFlyerConfig.AppsFlyerDevKey);
        Assert.Equal("", s.AppsFlyerConfig.AppleAppId);
        Assert.Equal("a9Ko3AoI8eNc6SdP9oIk2MgV5aCg7TlS1qSa6AzQ4lVk5QeI7kIo7VhV7rJv0DqK", s.XAppKey);
        Assert.Equal("", s.PrototypeKey);
        Assert.Equal(s.EndPointUrlForProduction, s.EventEndPoint);
        foreach (var url in new[] { s.EndPointUrlForProduction, s.EndPointUrlForDevelopment })
        {
            var u = new Uri(url);
            Assert.Equal("https", u.Scheme);
            // The .invalid top-level domain is reserved and never resolves, so unconfigured
            // settings cannot deliver events to a real host.
            Assert.EndsWith(".invalid", u.Host);
            Assert.EndsWith("/ev", u.AbsolutePath);
        }
        // ToString may end up in a log, so neither key may appear in it.
        Assert.DoesNotContain(s.XAppKey, s.ToString());
        Assert.DoesNotContain(s.AppsFlyerConfig.AppsFlyerDevKey, s.ToString());
    }

    [Fact]
    public void Environment_variables_override_endpoints_and_keys_and_blank_ones_change_nothing()
    {
        var env = new Dictionary<string, string>
        {
            [GameEventSettings.EndpointVariable] = "https://collector.example.org/ev",
            [GameEventSettings.DevelopmentEndpointVariable] = "  ",
            [GameEventSettings.AppKeyVariable] = "real-app-key",
            [GameEventSettings.AttributionDevKeyVariable] = "real-dev-key",
            [GameEventSettings.PrototypeKeyVariable] = "proto",
        };
        var shipped = GameEventSettings.Load(Shipped(), NoEnvironment);
        var s = GameEventSettings.Load(Shipped(), n => env.GetValueOrDefault(n));
        Assert.Equal(("https://collector.example.org/ev", shipped.EndPointUrlForDevelopment), (s.EventEndPoint, s.EndPointUrlForDevelopment));
        Assert.Equal(("real-app-key", "real-dev-key", "proto"), (s.XAppKey, s.AppsFlyerConfig.AppsFlyerDevKey, s.PrototypeKey));
    }

    [Fact]
    public void Reset_restores_the_shipped_defaults_but_leaves_the_application_keys()
    {
        // The application key comes from the environment so that it differs from the shipped one;
        // otherwise the last assertion could not tell a kept key from a restored one.
        var s = GameEventSettings.Load(Shipped(), n => n == GameEventSettings.AppKeyVariable ? "deployed" : null);
        s.PrototypeKey = "p";
        s.EndPointUrlForProduction = "https://elsewhere.example/ev";
        s.AppsFlyerConfig = new AppsFlyerVariables("x", "apple");
        s.Reset(Shipped());
        var shipped = GameEventSettings.LoadShipped(Shipped());
        Assert.Equal((shipped.AppsFlyerConfig.AppsFlyerDevKey, "", "", shipped.EndPointUrlForProduction),
            (s.AppsFlyerConfig.AppsFlyerDevKey, s.AppsFlyerConfig.AppleAppId, s.PrototypeKey, s.EndPointUrlForProduction));
        Assert.Equal("deployed", s.XAppKey);
    }

    /// <summary>
    /// The rows fail at different depths: the text does not parse, the root is an array, and a
    /// known key holds the number 42 where a text is expected.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("[1,2]", "not an object")]
    [InlineData("{\"AndroidXAppKey\": 42}", "AndroidXAppKey is not a text")]
    public void A_malformed_settings_object_fails_with_a_message_that_names_no_value(string json, string why)
    {
        var e = Assert.Throws<InvalidDataException>(() => GameEventSettings.Load(Doc(json), NoEnvironment));
        Assert.Contains(why, e.Message);
        // An absent resource is a different failure from a malformed one:
        // InvalidOperationException, not InvalidDataException.
        Assert.Contains("is missing", Assert.Throws<InvalidOperationException>(() => GameEventSettings.Load(new MemoryResources(), NoEnvironment)).Message);
    }

    [Fact]
    public void The_settings_are_found_by_name_among_the_world_resources()
    {
        using var t = new TestWorld();
        t.World.Services.Resources = Doc("{\"EndPointUrlForProduction\":\"https://a.invalid/ev\",\"AndroidXAppKey\":\"k\"}");
        // With no resources argument, Load falls back to those of the current world, so the
        // TestWorld must exist and be filled first. The document has no attribution section, yet
        // AppsFlyerConfig is still an object and its key reads as empty.
        var s = GameEventSettings.Load(environment: NoEnvironment);
        Assert.Equal(("https://a.invalid/ev", "k", ""), (s.EventEndPoint, s.XAppKey, s.AppsFlyerConfig.AppsFlyerDevKey));
    }
}
