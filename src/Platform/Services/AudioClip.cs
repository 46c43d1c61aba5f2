namespace Cardroom.Platform.Services;

/// <summary>A sound effect, named by its resource path; the audio player knows how to load and play it.</summary>
public sealed record AudioClip(string Id);
