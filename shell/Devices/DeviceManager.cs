using KelpinScripts.Devices;

namespace Zelvo.Core;

// The interfaces keep the names their implementers know, without an I.
#pragma warning disable IDE1006

/// <summary>Facts about the device the application runs on.</summary>
public interface DeviceManager
{
    string GetDeviceType();
    string GetDeviceCountry();
    bool IsIpad();
    bool IsIphoneWithNotch();
    bool IsEditor();
    bool IsDevelopmentBuild();
    RuntimeType GetRuntimeType();
    DeviceTarget GetDeviceTarget();
}
