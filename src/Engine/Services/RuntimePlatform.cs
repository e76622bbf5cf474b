namespace Engine.Services;

/// <summary>The platform the application runs on (or, for content built for a device, pretends to).</summary>
public enum RuntimePlatform
{
    WindowsPlayer,
    OSXPlayer,
    LinuxPlayer,
    Android,
    IPhonePlayer,
    WebGLPlayer,
    WindowsEditor,
    OSXEditor,
    LinuxEditor,
}
