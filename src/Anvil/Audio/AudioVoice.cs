namespace Anvil;

/// <summary>One clip playing on one source: where it is, whether it loops or is paused, and its backend voice.</summary>
internal struct AudioVoice
{
    public bool Active;
    public AudioSource Source;
    public AudioClip Clip;
    public float VolumeScale;
    public bool Loop;
    public bool OneShot;
    /// <summary>Held by the source's own pause (the global pause is kept apart).</summary>
    public bool Paused;
    /// <summary>Seconds into the clip.</summary>
    public double Position;
    /// <summary>Frame the voice started in; it does not advance in that frame.</summary>
    public int StartFrame;
    /// <summary>Handle in the backend, or -1 when the backend could not play it.</summary>
    public int BackendVoice;
}
