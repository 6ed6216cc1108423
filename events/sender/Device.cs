using Zelvo.Core;
using Zelvo.GameEventProto;

namespace KelpinScripts.Devices
{
    /// <summary>Answers the device questions from the two texts it was made with.</summary>
    public sealed class DeviceManagerImpl : DeviceManager
    {
        private readonly string _deviceType;
        private readonly string _deviceCountry;

        public DeviceManagerImpl(string deviceType, string deviceCountry)
        {
            _deviceType = deviceType ?? throw new ArgumentNullException(nameof(deviceType));
            _deviceCountry = deviceCountry ?? throw new ArgumentNullException(nameof(deviceCountry));
        }

        public string GetDeviceType() => _deviceType;
        public string GetDeviceCountry() => _deviceCountry;
        public bool IsIpad() => false;
        public bool IsIphoneWithNotch() => false;
        public bool IsEditor() => false;
        public bool IsDevelopmentBuild() => false;
        public RuntimeType GetRuntimeType() => RuntimeType.Android;
        public DeviceTarget GetDeviceTarget() => DeviceTarget.Android;
    }

    /// <summary>Builds the device manager from the device model and the default locale's country.</summary>
    public sealed class DeviceModule
    {
        public DeviceManager ProvideDeviceManager() => new DeviceManagerImpl(ProvideDeviceType(), ProvideDeviceCountry());

        public static string ProvideDeviceType() => OutsideServices.Device.DeviceModel;

        public static string ProvideDeviceCountry() => GetLocaleCode() is { Length: > 0 } code ? code : "";

        /// <summary>The default locale's country in upper case, or the empty text when there is no locale.</summary>
        public static string GetLocaleCode()
        {
            var country = OutsideServices.Device.LocaleCountry;
            return country == null ? "" : country.ToUpperInvariant();
        }
    }
}
