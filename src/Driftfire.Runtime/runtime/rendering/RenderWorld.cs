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
    private readonly List<BoxOutline> outlines = new();
    private readonly List<Light> lights = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Sky> skies = new();

    internal RenderWorld(int seed) { Particles = new Particles(seed); }

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    /// <summary>The same list for the renderer's per-object loop, indexed without an interface call per object.</summary>
    internal List<MeshRenderer> RendererList => renderers;
    public IReadOnlyList<LineRenderer> Lines => lines;
    public IReadOnlyList<BoxOutline> Outlines => outlines;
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

    // One flag per renderer, beside the list: set by whatever may change how it is drawn (from the
    // physics write-back's threads too, each for its own renderers), cleared when the layout takes it in.
    private byte[] changed = new byte[64];
    private DrawLayout? layout;

    /// <summary>The renderers kept sorted into instanced batches; made when something first draws this world.</summary>
    internal DrawLayout Layout => layout ??= new DrawLayout(this);

    internal Span<byte> ChangedFlags => changed.AsSpan(0, renderers.Count);

    internal void MarkChanged(MeshRenderer r)
    {
        int i = r.WorldIndex;
        if (i >= 0) changed[i] = 1;
    }

    internal void MarkAllChanged() => ChangedFlags.Fill(1);

    internal void Add(MeshRenderer r)
    {
        if (r.WorldIndex >= 0 && r.WorldIndex < renderers.Count && renderers[r.WorldIndex] == r) return;
        r.WorldIndex = renderers.Count;
        renderers.Add(r);
        if (changed.Length < renderers.Count) Array.Resize(ref changed, renderers.Count * 2);
        changed[r.WorldIndex] = 1;
        r.DrawnIn = this;
        var t = r.Transform;
        r.NextOnObject = t.FirstDrawn;
        t.FirstDrawn = r;
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.WorldIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        layout?.Remove(r);
        int lastIndex = renderers.Count - 1;
        var last = renderers[lastIndex];
        renderers[i] = last;
        last.WorldIndex = i;
        changed[i] = changed[lastIndex];
        changed[lastIndex] = 0;
        renderers.RemoveAt(lastIndex);
        r.WorldIndex = -1;
        r.DrawnIn = null;
        Unlink(r);
    }

    private static void Unlink(MeshRenderer r)
    {
        var t = r.Transform;
        if (t.FirstDrawn == r) t.FirstDrawn = r.NextOnObject;
        else
            for (var p = t.FirstDrawn; p != null; p = p.NextOnObject)
                if (p.NextOnObject == r) { p.NextOnObject = r.NextOnObject; break; }
        r.NextOnObject = null;
    }

    internal void Add(LineRenderer l) => lines.Add(l);
    internal void Remove(LineRenderer l) => lines.Remove(l);
    internal void Add(BoxOutline o) => outlines.Add(o);
    internal void Remove(BoxOutline o) => outlines.Remove(o);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Sky s) => skies.Add(s);
    internal void Remove(Sky s) => skies.Remove(s);

    internal void Clear() => Particles.Clear();
}
