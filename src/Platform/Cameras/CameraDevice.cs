namespace Cardroom.Platform.Cameras;

/// <summary>A camera the device offers: the name its driver gives and where it is opened ("/dev/video0").</summary>
public sealed record CameraDevice(string Name, string Address);
