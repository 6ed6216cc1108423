namespace FourSides.Engine;

/// <summary>A sound file from the assets.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? filePath, float length = 0f) { Name = name; FilePath = filePath; Length = length; }
    public string Name { get; }
    public string? FilePath { get; }
    public float Length { get; }
    /// <summary>Backend data (a loaded sound), set by the audio backend.</summary>
    public object? Handle { get; set; }
    public override string ToString() => $"AudioClip({Name})";
}
