namespace Tavo.Engine.Platform;

/// <summary>The operating system family the game runs on.</summary>
public enum DevicePlatform
{
    Unknown = 0,
    Windows = 1,
    Linux = 2,
    MacOS = 3,
    Android = 4,
    IOS = 5,
}
