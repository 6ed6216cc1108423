namespace KelpinScripts.Devices;

/// <summary>Where the application runs, as the device manager reports it.</summary>
public enum RuntimeType
{
    Android = 0,
    Ios = 1,
    Editor = 2,
    NotSupported = 3,
}

public enum DeviceTarget
{
    Android = 0,
    Ios = 1,
    NotSupported = 2,
}
