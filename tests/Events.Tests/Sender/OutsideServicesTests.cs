using KelpinScripts.Devices;
using Microsoft.Extensions.Time.Testing;

namespace Zelvo.GameEventProto.Tests.Sender;

public sealed class OutsideServicesTests
{
    [Theory]
    [InlineData(null, true, true)]
    [InlineData("0", true, true)]
    [InlineData("1", true, false)]
    [InlineData("true", true, false)]
    [InlineData(null, false, false)]
    [InlineData("0", false, true)]
    [InlineData("false", false, true)]
    public void Reachability_follows_the_network_unless_forced_offline_or_online(string? offline, bool networkUp, bool reachable)
    {
        // The lookup answers for OfflineVariable alone. Unset follows the network, "1" and "true"
        // force offline, and "0" and "false" count as reachable even with the network down.
        var r = new DesktopReachability(name => name == DesktopReachability.OfflineVariable ? offline : null, () => networkUp);
        Assert.Equal(reachable, r.IsInternetReachable);
    }

    [Fact]
    public void Reachability_asks_the_network_again_after_its_refresh_time()
    {
        bool up = false;
        int asked = 0;
        var clock = new FakeTimeProvider();
        var r = new DesktopReachability(_ => null, () => { asked++; return up; }, clock);
        Assert.False(r.IsInternetReachable);
        up = true;
        // One millisecond short of the refresh time: the network is up by now, but the old answer
        // still stands.
        clock.Advance(TimeSpan.FromMilliseconds(DesktopReachability.RefreshMilliseconds - 1));
        Assert.False(r.IsInternetReachable); // the answer is reused for a moment
        // Reaches the refresh time exactly, which is already enough to ask again. Three reads thus
        // cost two probes.
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(r.IsInternetReachable);
        Assert.Equal(2, asked);
    }

    [Theory]
    [InlineData("en_US.UTF-8", "US")]
    [InlineData("de_AT@euro", "AT")]
    [InlineData("pt-br", "br")]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_country_is_read_from_a_posix_locale_name(string? locale, string? country)
    {
        // The country is what follows "_" or "-", up to "." or "@", with its case unchanged; a
        // name without such a part gives null.
        Assert.Equal(country, DesktopDeviceFacts.CountryOf(locale));
    }

    [Fact]
    public void The_device_manager_answers_from_its_two_texts()
    {
        var m = new DeviceManagerImpl("Desktop Linux X64", "US");
        Assert.Equal(("Desktop Linux X64", "US"), (m.GetDeviceType(), m.GetDeviceCountry()));
        Assert.False(m.IsIpad() || m.IsIphoneWithNotch() || m.IsEditor() || m.IsDevelopmentBuild());
        Assert.Equal((RuntimeType.Android, DeviceTarget.Android), (m.GetRuntimeType(), m.GetDeviceTarget()));
        Assert.Equal(DeviceModule.GetLocaleCode(), DeviceModule.ProvideDeviceCountry());
        // Upper-casing must change nothing, which tests the case without knowing this machine's
        // country.
        Assert.Equal(DeviceModule.GetLocaleCode().ToUpperInvariant(), DeviceModule.GetLocaleCode());
    }
}
