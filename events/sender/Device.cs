using Zelvo.Core;
using Zelvo.GameEventProto;

namespace KelpinScripts.Devices
{
    /// <summary>Answers the device questions from the two texts it was made with.</summary>
    public sealed class DeviceManagerImpl : DeviceManager
    {
        private readonly string _deviceType;
        private readonly string _deviceCountry;

        /// <summary>A device manager answering with <paramref name="deviceType"/> and <paramref name="deviceCountry"/>.</summary>
        public DeviceManagerImpl(string deviceType, string deviceCountry)
        {
            _deviceType = deviceType ?? throw new ArgumentNullException(nameof(deviceType));
            _deviceCountry = deviceCountry ?? throw new ArgumentNullException(nameof(deviceCountry));
        }

        /// <summary>The device type it was made with.</summary>
        public string GetDeviceType() => _deviceType;
        /// <summary>The country it was made with.</summary>
        public string GetDeviceCountry() => _deviceCountry;
        /// <summary>False: not a tablet of the other mobile platform.</summary>
        public bool IsIpad() => false;
        /// <summary>False: not a phone of the other mobile platform.</summary>
        public bool IsIphoneWithNotch() => false;
        /// <summary>False: not running in an editor.</summary>
        public bool IsEditor() => false;
        /// <summary>False: a release build.</summary>
        public bool IsDevelopmentBuild() => false;
        /// <summary><see cref="RuntimeType.Android"/>, the runtime the reports name.</summary>
        public RuntimeType GetRuntimeType() => RuntimeType.Android;
        /// <summary><see cref="DeviceTarget.Android"/>, the target the reports name.</summary>
        public DeviceTarget GetDeviceTarget() => DeviceTarget.Android;
    }

    /// <summary>Builds the device manager from the device model and the default locale's country.</summary>
    public sealed class DeviceModule
    {
        /// <summary>A device manager of this device's model and country.</summary>
        public DeviceManager ProvideDeviceManager() => new DeviceManagerImpl(ProvideDeviceType(), ProvideDeviceCountry());

        /// <summary>The device's model.</summary>
        public static string ProvideDeviceType() => OutsideServices.Device.DeviceModel;

        /// <summary>The default locale's country in upper case, or the empty text.</summary>
        public static string ProvideDeviceCountry() => GetLocaleCode() is { Length: > 0 } code ? code : "";

        /// <summary>The default locale's country in upper case, or the empty text when there is no locale.</summary>
        public static string GetLocaleCode()
        {
            var country = OutsideServices.Device.LocaleCountry;
            return country == null ? "" : country.ToUpperInvariant();
        }
    }
}
