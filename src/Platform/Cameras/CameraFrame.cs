namespace Cardroom.Platform.Cameras;

/// <summary>One picture from a camera: 8-bit RGBA pixels with the rows from the bottom up, as textures hold them.</summary>
public sealed record CameraFrame(int Width, int Height, byte[] Pixels);
