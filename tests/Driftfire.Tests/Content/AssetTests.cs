/*
 * Checks that materials.yaml and the files under sounds become named assets that scene fields can
 * refer to. Both tests write the same scene into a temporary content folder. The first opens it in
 * a headless host, loads the level and compares the live components; the second only runs the
 * checker over faulty assets and compares its problem lines. Wav builds the small sound that the
 * good case needs.
 */
namespace Driftfire.Tests.Content;

public class AssetTests
{
    private const string Materials = """
        Gold: {Color: "#FFD700", Metallic: 1}
        Water: {Color: [0.2, 0.4, 0.9, 0.5], Transparent: true, Water: true}
        Plain: ~
        """;

    private const string Scene = """
        objects:
          - name: Coin
            components:
              - MeshRenderer: {Mesh: Sphere, Material: Gold}
              - AudioSource: {Clip: Ding, Volume: 0.5}
          - name: Pond
            components:
              - MeshRenderer: {Material: Water}
          - name: Another
            components:
              - MeshRenderer: {Material: Gold, CastShadows: false}
        """;

    [Fact]
    public void Materials_and_sounds_are_shared_assets_found_by_name()
    {
        using var folder = new ContentFolder(("materials.yaml", Materials), ("scenes/Level.yaml", Scene));
        // ContentFolder makes only scenes and templates, so the sounds folder is made here, before
        // Open reads the content.
        Directory.CreateDirectory(System.IO.Path.Combine(folder.Path, "sounds"));
        File.WriteAllBytes(System.IO.Path.Combine(folder.Path, "sounds", "Ding.wav"), Wav(new short[] { 0, 16384, -16384, 0 }, 8000));
        var (host, library) = folder.Open();
        Assert.Empty(library.Problems);
        host.Runtime.Scenes.LoadNow("Level");

        // Material fields come from materials.yaml, the rest keep Material's defaults; every user shares one object.
        var gold = host.Scene.FindByPath("/Coin").Get<MeshRenderer>().Material;
        Assert.Equal(("Gold", 1f, false), (gold.Name, gold.Metallic, gold.Transparent));
        Assert.Equal(PrimitiveMesh.Sphere, host.Scene.FindByPath("/Coin").Get<MeshRenderer>().Mesh);
        Assert.Same(gold, host.Scene.FindByPath("/Another").Get<MeshRenderer>().Material);
        Assert.True(host.Scene.FindByPath("/Pond").Get<MeshRenderer>().Material.Water);

        // A sound is the WAV file of that name.
        var clip = host.Scene.FindByPath("/Coin").Get<AudioSource>().Clip;
        Assert.Equal(("Ding", 8000, 4), (clip.Name, clip.SampleRate, clip.Samples.Length));
        // 16384 is half of the 16-bit full scale of 32768, so the second sample reads as 0.5.
        Assert.Equal(0.5f, clip.Samples[1], 3);
    }

    [Fact]
    public void Bad_assets_are_problems_of_their_files_and_of_their_users()
    {
        // Gold is present but faulty while Water is absent, which gives two different messages for
        // the fields naming them.
        using var folder = new ContentFolder(("materials.yaml", "Gold: {Metalic: 1}"), ("scenes/Level.yaml", Scene));
        Directory.CreateDirectory(System.IO.Path.Combine(folder.Path, "sounds"));
        File.WriteAllText(System.IO.Path.Combine(folder.Path, "sounds", "Ding.wav"), "not a sound");
        var problems = ContentLibrary.CheckAll(folder.Path).Select(p => p.ToString()).ToList();

        // The misspelt field, the unreadable sound, and each scene field that names them.
        Assert.Contains("content/materials.yaml:1:8: Gold.Metalic: Material has no field 'Metalic' (did you mean 'Metallic'?)", problems);
        Assert.Contains(problems, p => p == "content/sounds/Ding.wav:1:1: cannot be read as a sound: not a WAV file (no RIFF header)");
        Assert.Contains("content/scenes/Level.yaml:4:48: /Coin MeshRenderer.Material: material 'Gold' has problems (see content/materials.yaml)", problems);
        Assert.Contains("content/scenes/Level.yaml:5:29: /Coin AudioSource.Clip: sound 'Ding' has problems (see content/sounds)", problems);
        Assert.Contains("content/scenes/Level.yaml:8:34: /Pond MeshRenderer.Material: there is no material 'Water' in content/materials.yaml", problems);
    }

    /// <summary>A mono 16-bit PCM WAV file.</summary>
    private static byte[] Wav(short[] samples, int rate)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The RIFF length leaves out its own 8-byte header: 4 bytes for WAVE, 24 for the fmt chunk
        // and 8 for the data header make 36, plus 2 per sample. Four samples give 44.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8.ToArray());
        // In order: chunk length 16, format 1 for PCM, one channel, sample rate, bytes per second,
        // bytes per frame, bits per sample. At 8000 Hz the byte rate is 16000.
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return stream.ToArray();
    }
}
