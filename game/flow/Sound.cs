/// <summary>A named sound with a base volume and pitch and their random variance, set in the scene.</summary>
public class Sound
{
    /// <summary>The key by which the sound is played.</summary>
    public string name = "";
    public AudioClip? clip;
    public float volume = 0.75f;
    public float volumeVariance = 0.1f;
    public float pitch = 1f;
    public float pitchVariance = 0.1f;
    /// <summary>Given to its audio source.</summary>
    public bool loop;
    /// <summary>Not used: every source plays through its manager's group.</summary>
    public string? mixerGroup;
    /// <summary>The audio source, created when the sound is registered.</summary>
    public AudioSource? source;

    public Sound() { }

    public Sound(string name, AudioClip? clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public override string ToString() => $"Sound({name})";
}
