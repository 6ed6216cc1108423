namespace FourSides.Engine;

public static class AudioResources
{
    /// <summary>
    /// Loads a WAV resource ("Sounds/Win") as a clip named after the file, with its length read from the file.
    /// Returns null when there is no such resource or it is not a PCM WAV file.
    /// </summary>
    public static AudioClip? LoadAudioClip(this IResources resources, string path)
    {
        var bytes = resources.LoadBytes(path);
        if (bytes == null) return null;
        WavInfo info;
        try { info = Wav.ReadInfo(bytes); }
        catch (InvalidDataException) { return null; }
        int slash = path.LastIndexOf('/');
        return new AudioClip(slash >= 0 ? path[(slash + 1)..] : path, resources.FilePath(path), info.Length);
    }
}
