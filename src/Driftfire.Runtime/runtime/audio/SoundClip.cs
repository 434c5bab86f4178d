namespace Driftfire.Runtime;

/// <summary>
/// A sound: mono samples from -1 to 1 at a sample rate. It is made in code from samples, or read
/// from a PCM WAV file (the content folder's sounds/*.wav, by file name); a clip with only a name
/// is <see cref="Length"/> seconds of silence (a stand-in that still plays for its length). Clips are shared assets, like materials.
/// </summary>
public sealed class SoundClip
{
    private float[]? samples;
    private readonly int sampleRate = 22050;

    public SoundClip(string name) { Name = name; }

    public SoundClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a sound needs a positive sample rate");
        Name = name;
        this.samples = samples ?? throw new ArgumentNullException(nameof(samples));
        this.sampleRate = sampleRate;
    }

    public string Name { get; set; }
    /// <summary>How long a clip with only a name lasts, in seconds.</summary>
    public float Length { get; set; } = 0.4f;

    public float[] Samples => samples ??= new float[Math.Max(1, (int)(Math.Clamp(Length, 0.02f, 30f) * sampleRate))];
    public int SampleRate { get { _ = Samples; return sampleRate; } }
    public float Duration => Samples.Length / (float)SampleRate;

    /// <summary>Builds a clip from a function of time in seconds.</summary>
    public static SoundClip Generate(string name, float seconds, Func<float, float> wave, int sampleRate = 22050)
    {
        var s = new float[Math.Max(1, (int)(seconds * sampleRate))];
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(wave(i / (float)sampleRate), -1f, 1f);
        return new SoundClip(name, s, sampleRate);
    }

    /// <summary>Reads a PCM WAV file (8 or 16 bit, mono or stereo; stereo is mixed down).</summary>
    public static SoundClip LoadWav(string path, string? name = null)
    {
        var (s, rate) = ReadWav(path);
        return new SoundClip(name ?? Path.GetFileNameWithoutExtension(path), s, rate);
    }

    private static (float[] samples, int sampleRate) ReadWav(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        void Fail(string why) => throw new InvalidDataException($"{path}: {why}");
        if (new string(reader.ReadChars(4)) != "RIFF") Fail("not a WAV file (no RIFF header)");
        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE") Fail("not a WAV file (no WAVE tag)");
        int channels = 0, rate = 0, bits = 0;
        while (reader.BaseStream.Position + 8 <= reader.BaseStream.Length)
        {
            var id = new string(reader.ReadChars(4));
            int size = reader.ReadInt32();
            if (id == "fmt ")
            {
                if (reader.ReadInt16() != 1) Fail("only uncompressed PCM sound is supported");
                channels = reader.ReadInt16();
                rate = reader.ReadInt32();
                reader.ReadBytes(6);
                bits = reader.ReadInt16();
                reader.ReadBytes(size - 16);
            }
            else if (id == "data")
            {
                if (channels is < 1 or > 2 || bits is not (8 or 16) || rate <= 0) Fail($"unsupported format: {channels} channels, {bits} bits, {rate} Hz");
                int frames = size / (bits / 8 * channels);
                var s = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                        sum += bits == 16 ? reader.ReadInt16() / 32768f : (reader.ReadByte() - 128) / 128f;
                    s[f] = sum / channels;
                }
                return (s, rate);
            }
            else reader.ReadBytes(size + (size & 1));
        }
        throw new InvalidDataException($"{path}: no sound data in the file");
    }

    public override string ToString() => Name;
}
