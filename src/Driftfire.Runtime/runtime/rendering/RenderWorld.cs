namespace Driftfire.Runtime;

/// <summary>
/// What there is to draw: every renderer, line, light, camera and sky in the world, the live
/// particles and the on-screen pass. Components join and leave it as they enter and leave the
/// world; the desktop backend reads it each frame. It works headless, where nothing draws it.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<LineRenderer> lines = new();
    private readonly List<Light> lights = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Sky> skies = new();

    internal RenderWorld(int seed) { Particles = new Particles(seed); }

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    /// <summary>The same list for the renderer's per-object loop, indexed without an interface call per object.</summary>
    internal List<MeshRenderer> RendererList => renderers;
    public IReadOnlyList<LineRenderer> Lines => lines;
    public IReadOnlyList<Light> Lights => lights;
    public Particles Particles { get; }
    public ScreenPass ScreenPass { get; } = new();

    /// <summary>The camera tagged "MainCamera", else the first camera that joined; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras) if (c.Object.Tag == Camera.MainTag) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The first directional light: the sun.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in lights) if (l.Kind == LightKind.Directional) return l;
            return null;
        }
    }

    public Sky? Sky => skies.Count > 0 ? skies[0] : null;

    internal void Add(MeshRenderer r) { r.WorldIndex = renderers.Count; renderers.Add(r); }

    internal void Remove(MeshRenderer r)
    {
        int i = r.WorldIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        var last = renderers[^1];
        renderers[i] = last;
        last.WorldIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.WorldIndex = -1;
    }

    internal void Add(LineRenderer l) => lines.Add(l);
    internal void Remove(LineRenderer l) => lines.Remove(l);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Sky s) => skies.Add(s);
    internal void Remove(Sky s) => skies.Remove(s);

    internal void Clear() => Particles.Clear();
}
