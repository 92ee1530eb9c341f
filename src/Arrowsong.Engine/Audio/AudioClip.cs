namespace Arrowsong.Engine.Audio;

/// <summary>Encoded audio (WAV, OGG, MP3 or QOA) with its length. The backend decodes it when it is first played.</summary>
public sealed class AudioClip
{
    private AudioClip(string name, byte[] data, string format, double length)
    {
        Name = name;
        Data = data;
        Format = format;
        LengthSeconds = length;
    }

    public string Name { get; }
    public byte[] Data { get; }

    /// <summary>".wav", ".ogg", ".mp3" or ".qoa".</summary>
    public string Format { get; }
    public double LengthSeconds { get; }
    public float Length => (float)LengthSeconds;

    /// <summary>Set by the backend that decoded the clip.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Reads a clip; throws <see cref="InvalidDataException"/> when the bytes are not a WAV, OGG, MP3 or QOA file.</summary>
    public static AudioClip FromBytes(string name, byte[] data, string? format = null)
    {
        var detected = AudioProbe.DetectFormat(data);
        var f = string.IsNullOrEmpty(detected) ? (format ?? "").ToLowerInvariant() : detected;
        if (f is not (".wav" or ".ogg" or ".mp3" or ".qoa"))
            throw new InvalidDataException($"'{name}' is not a WAV, OGG, MP3 or QOA file");
        double length = AudioProbe.Length(data, f);
        return new AudioClip(name, data, f, length);
    }

    public static AudioClip FromFile(string path) =>
        FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), Path.GetExtension(path));

    public override string ToString() => Name;
}
