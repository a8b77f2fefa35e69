namespace Slimeherd.Engine.Input;

/// <summary>Finds the platform of the machine the program runs on; the desktop host hands it to the runtime.</summary>
public static class PlatformDetection
{
    public static RuntimePlatform OfThisMachine()
    {
        if (OperatingSystem.IsBrowser()) return RuntimePlatform.Browser;
        if (OperatingSystem.IsAndroid()) return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS()) return RuntimePlatform.IOS;
        if (OperatingSystem.IsWindows()) return RuntimePlatform.Windows;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.MacOS;
        if (OperatingSystem.IsLinux()) return RuntimePlatform.Linux;
        return RuntimePlatform.Other;
    }
}
