/*
 * Turns a RenderWorld and a camera into one finished frame. Prepare comes first: it fits the
 * shadow cascades and has the batcher cull and group the renderers. The mesh passes read those
 * batches, so SubmitPrepared needs a Prepare before it, while Draw makes that call itself. Draw
 * then fills the shadow maps, draws the sky and runs the camera passes, changing raylib's depth,
 * culling and texture state between them and putting it back at the end. One lit program serves
 * both the shadow and the camera passes, so its uniforms carry over from one to the next.
 */
using System.Numerics;
using Driftfire.Runtime;
using Raylib_cs;
using Color = Driftfire.Runtime.Color;
using Material = Driftfire.Runtime.Material;

namespace Driftfire.Desktop;

/// <summary>
/// Draws the 3D scene from the main camera: the sky, the sun's shadow map, every mesh renderer
/// by instanced mesh × material batches (opaque, then transparent and water), then beams and
/// particles. Counts its draw calls for the overlay and benchmarks.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Texture units above the material maps, which raylib binds and unbinds around every mesh draw.
    private const int ShadowMapUnit = 14;

    private readonly MeshLibrary meshes = new();
    private readonly FrameBatcher batcher = new();
    private readonly EffectsRenderer effects = new();
    private readonly Material fallbackMaterial = new("Default", new Color(0.8f, 0.8f, 0.8f));
    private readonly Shader lit, sky;
    private Raylib_cs.Material litMaterial, casterMaterial, skyMaterial;
    private readonly Mesh skyMesh;
    private readonly ShadowCascades cascades = new();
    /// <summary>
    /// These locations belong to the lit program only; used with the sky program, the same number
    /// would address some other uniform.
    /// </summary>
    private readonly int locBase, locDepthOnly, locEmission, locMetallic, locReceive, locWater, locTime, locViewPos, locShadowsOn, locPointCount, locPointLights, locPointColors;
    private readonly int[] locLightViewProjections = new int[ShadowCascades.Count];
    /// <summary>
    /// Scratch arrays that SetPointLights refills each frame, position in xyz and range in w. Only
    /// the first n entries are current, and the shader stops at pointCount, so older values behind
    /// them are not read.
    /// </summary>
    private readonly Vector4[] pointLights = new Vector4[PointLightChoice.MaxLights];
    private readonly Vector3[] pointColors = new Vector3[PointLightChoice.MaxLights];
    private readonly Light?[] chosenLights = new Light?[PointLightChoice.MaxLights];

    public SceneRenderer()
    {
        lit = LoadInstanced(Shaders.LitVertex, Shaders.LitFragment);
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        locBase = Raylib.GetShaderLocation(lit, "baseColor");
        for (int c = 0; c < ShadowCascades.Count; c++) locLightViewProjections[c] = Raylib.GetShaderLocation(lit, $"lightVP{c}");
        locDepthOnly = Raylib.GetShaderLocation(lit, "depthOnly");
        locEmission = Raylib.GetShaderLocation(lit, "emission");
        locMetallic = Raylib.GetShaderLocation(lit, "metallic");
        locReceive = Raylib.GetShaderLocation(lit, "receiveShadows");
        locWater = Raylib.GetShaderLocation(lit, "water");
        locTime = Raylib.GetShaderLocation(lit, "time");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locShadowsOn = Raylib.GetShaderLocation(lit, "shadowsOn");
        locPointCount = Raylib.GetShaderLocation(lit, "pointCount");
        locPointLights = Raylib.GetShaderLocation(lit, "pointLights");
        locPointColors = Raylib.GetShaderLocation(lit, "pointColors");
        // A sampler uniform holds a texture unit, not a texture: shadowMap0 gets 14 and shadowMap1
        // gets 15. BindShadowMaps must fill the same units. The value stays with the program, so
        // setting it once is enough.
        for (int c = 0; c < ShadowCascades.Count; c++)
            Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, $"shadowMap{c}"), ShadowMapUnit + c, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "shadowDistance"), ShadowCascades.ShadowDistance, ShaderUniformDataType.Float);
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        // The shadow pass must not have the shadow map bound while it draws into it.
        casterMaterial = Raylib.LoadMaterialDefault();
        casterMaterial.Shader = lit;
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = sky;
        // A coarse sphere is enough: the fragment shader normalises the interpolated position per
        // pixel, so the facets do not show in the sky colours.
        skyMesh = Raylib.GenMeshSphere(1f, 16, 24);
    }

    /// <summary>Draw calls of the last frame (shadow pass included), and objects that passed culling.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>
    /// Both counters are written only at the end of Draw. SubmitPrepared returns its own count and
    /// leaves them alone.
    /// </summary>
    public int ShadowDrawCalls { get; private set; }
    public int VisibleObjects => batcher.VisibleObjects;
    internal int ShadowBatchCount => batcher.Shadow.Count;
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Culling and batching only (the CPU side, for the benchmark); returns the camera's matrices.</summary>
    public (Matrix4x4 view, Matrix4x4 projection, Matrix4x4? light) Prepare(RenderWorld world, Camera camera, int width, int height)
    {
        var eye = camera.Transform.Position;
        var view = ViewMath.View(eye, camera.Transform.Rotation);
        // A height of 0 counts as 1, which keeps the aspect finite; 1280 by 720 gives about 1.78.
        var projection = ViewMath.Perspective(camera.FieldOfView, width / (float)Math.Max(1, height), camera.Near, camera.Far);
        var sun = world.Sun;
        // Stays null when shadows are switched off, there is no sun, or the sun casts none. That
        // null makes Draw skip the shadow maps and SetCascades and set shadowsOn to 0. The
        // matrices for each cascade are read from cascades.ViewProjections, not from this value.
        Matrix4x4? light = null;
        float aspect = width / (float)Math.Max(1, height);
        if (ShadowsEnabled && sun != null && sun.Shadows)
            light = cascades.Fit(sun.Transform.Forward, eye, camera.Transform.Rotation, camera.FieldOfView, aspect, camera.Near);
        // View times projection is the row-vector order of System.Numerics, so the matrices stay
        // untransposed here; they are transposed only on their way into raylib.
        batcher.Prepare(world, fallbackMaterial, view * projection, light, camera.Object);
        return (view, projection, light);
    }

    public void Draw(RenderWorld world, Camera camera, int width, int height, float time)
    {
        var (view, projection, light) = Prepare(world, camera, width, height);
        var sky = world.Sky ?? DefaultSky;
        var sun = world.Sun;
        // A world without a sun is lit from a fixed slant in light grey. No shadow goes with it,
        // since light is null in that case.
        var sunDir = sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var sunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : new Vector3(0.9f);
        int calls = 0, shadowCalls = 0;

        // The maps must be finished before the lit passes sample them, and drawn before Begin3D
        // below, because each one opens a texture mode and a 3D mode of its own.
        if (light.HasValue)
        {
            for (int c = 0; c < ShadowCascades.Count; c++) shadowCalls += DrawShadowMap(c);
        }

        Raylib.ClearBackground(ToRaylib(sky.FogColor));
        Begin3D(view, projection);
        var eye = camera.Transform.Position;

        // Sky: a sphere around the eye, behind everything.
        SetVec3(this.sky, "skyTop", Rgb(sky.TopColor));
        SetVec3(this.sky, "skyHorizon", Rgb(sky.HorizonColor));
        SetVec3(this.sky, "groundColor", Rgb(sky.GroundColor));
        SetVec3(this.sky, "sunDir", sunDir);
        SetVec3(this.sky, "sunColor", sunColor);
        SetVec3(this.sky, "nebulaColor", Rgb(sky.NebulaColor));
        Raylib.SetShaderValue(this.sky, Raylib.GetShaderLocation(this.sky, "stars"), Math.Clamp(sky.Stars, 0f, 1f), ShaderUniformDataType.Float);
        // The sky writes no depth, so whatever is drawn later covers it, however far away. Culling
        // is off because the eye sits inside the sphere, and half the far distance (250 for a far
        // plane at 500) keeps the sphere from being clipped.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        float skyRadius = camera.Far * 0.5f;
        Raylib.DrawMesh(skyMesh, skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(skyRadius) * Matrix4x4.CreateTranslation(eye)));
        calls++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        SetVec3(lit, "sunDir", sunDir);
        SetVec3(lit, "sunColor", sunColor);
        SetVec3(lit, "ambient", Rgb(sky.Ambient));
        SetVec3(lit, "skyTop", Rgb(sky.TopColor));
        SetVec3(lit, "skyHorizon", Rgb(sky.HorizonColor));
        SetVec3(lit, "groundColor", Rgb(sky.GroundColor));
        SetVec3(lit, "fogColor", Rgb(sky.FogColor));
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "fogRange"), new Vector2(sky.FogStart, sky.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(lit, locViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locTime, time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, locShadowsOn, light.HasValue ? 1f : 0f, ShaderUniformDataType.Float);
        if (light.HasValue) SetCascades();
        SetPointLights(world, eye);

        // The mirror to raylib's right-handed meshes turns their front faces clockwise.
        BindShadowMaps(true);
        // In rlgl 0 selects GL's front faces for culling, which after the mirror are the sides
        // turned away from the eye. The setting is global and has to go back to 1 before raylib
        // draws anything else.
        Rlgl.SetCullFace(0);
        Rlgl.EnableBackfaceCulling();
        foreach (var b in batcher.Opaque) { DrawBatch(b); calls++; }
        // See-through surfaces still test against the opaque depth but write none, so one pane
        // cannot blot out another drawn after it. With culling off both of their sides show. The
        // effects start from this same state.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var b in batcher.Transparent) { DrawBatch(b); calls++; }
        calls += effects.Draw(world, camera, eye, width / (float)Math.Max(1, height));
        calls += DrawHeld(camera, width, height);
        BindShadowMaps(false);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        DrawCalls = calls + shadowCalls;
        ShadowDrawCalls = shadowCalls;
    }

    /// <summary>
    /// Renders the casters into one cascade's target and returns the draw calls made. The depth
    /// texture of that target is what the lit shader samples later.
    /// </summary>
    private int DrawShadowMap(int cascade)
    {
        int calls = 0;
        Raylib.BeginTextureMode(cascades.Target(cascade));
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Begin3D(ViewMath.LookAlong(Vector3.Zero, Vector3.UnitZ), Matrix4x4.Identity);
        // Replaces the matrices Begin3D has just set. The cascade's whole view-projection goes
        // into the projection slot, so the model-view must be identity or the view would be
        // applied twice.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cascades.ViewProjections[cascade]));
        Rlgl.DisableBackfaceCulling();
        // The lit program draws depth only here: a separate depth program drew nothing into this target on Mesa.
        Raylib.SetShaderValue(lit, locDepthOnly, 1f, ShaderUniformDataType.Float);
        foreach (var b in batcher.Shadow) { Raylib.DrawMeshInstanced(meshes[b.Mesh], casterMaterial, b.VisibleTransforms, b.VisibleCount); calls++; }
        // Must be reset, because the camera passes use the same program and would come out plain
        // white with the flag still at 1.
        Raylib.SetShaderValue(lit, locDepthOnly, 0f, ShaderUniformDataType.Float);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return calls;
    }

    /// <summary>
    /// Each vec2 carries the first cascade in x and the second in y, matching cascadeTexel[c] and
    /// cascadeDepth[c] in the shader. The matrices must be the ones the maps were drawn with, or
    /// shadows would shift away from their casters.
    /// </summary>
    private void SetCascades()
    {
        for (int c = 0; c < ShadowCascades.Count; c++)
            Raylib.SetShaderValueMatrix(lit, locLightViewProjections[c], Matrix4x4.Transpose(cascades.ViewProjections[c]));
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "cascadeTexel"), new Vector2(cascades.TexelSizes[0], cascades.TexelSizes[1]), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "cascadeDepth"), new Vector2(cascades.DepthRanges[0], cascades.DepthRanges[1]), ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Ends on unit 0, since raylib's later texture calls act on whichever unit is active.
    /// </summary>
    private void BindShadowMaps(bool bind)
    {
        for (int c = 0; c < ShadowCascades.Count; c++)
        {
            Rlgl.ActiveTextureSlot(ShadowMapUnit + c);
            if (bind) Rlgl.EnableTexture(cascades.Target(c).Depth.Id); else Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>The held objects, each in its own projection at the front of the depth buffer: opaque parts, then see-through ones.</summary>
    private int DrawHeld(Camera camera, int width, int height)
    {
        if (batcher.Held.Count == 0) return 0;
        var view = ViewMath.View(camera.Transform.Position, camera.Transform.Rotation);
        float aspect = width / (float)Math.Max(1, height);
        int calls = 0;
        // Flushes whatever is still queued in raylib's own batch before the matrices change;
        // otherwise it would be drawn with a held object's projection.
        Rlgl.DrawRenderBatchActive();
        for (int pass = 0; pass < 2; pass++)
        {
            bool seeThrough = pass == 1;
            if (seeThrough) { Rlgl.DisableDepthMask(); Rlgl.DisableBackfaceCulling(); }
            else { Rlgl.EnableDepthMask(); Rlgl.EnableBackfaceCulling(); }
            foreach (var b in batcher.Held)
            {
                if (b.Material!.Transparent != seeThrough) continue;
                // Set again for each batch, because the projection depends on that batch's anchor.
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(HeldView.Projection(camera.FieldOfView, aspect, b.Anchor)));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
                DrawBatch(b);
                calls++;
            }
        }
        // Hands back the state Draw had on entry, with depth writes off; culling is already off
        // after the second pass.
        Rlgl.DisableDepthMask();
        return calls;
    }

    /// <summary>Submits the prepared batches only (no sky, effects or shadows): the benchmark's measured path.</summary>
    internal int SubmitPrepared(Matrix4x4 view, Matrix4x4 projection)
    {
        // Submits the opaque batches alone; transparent and held ones are left out. Sun, fog and
        // other scene uniforms keep the values they already have, as only DrawBatch sets any here.
        Begin3D(view, projection);
        Rlgl.SetCullFace(0);
        int calls = 0;
        foreach (var b in batcher.Opaque) { DrawBatch(b); calls++; }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        return calls;
    }

    /// <summary>
    /// Lent to the benchmark so that its bare side draws the same meshes with the same material.
    /// They remain this renderer's to release.
    /// </summary>
    internal MeshLibrary Meshes => meshes;
    internal Raylib_cs.Material LitMaterial => litMaterial;
    internal Shader LitShader => lit;

    private void DrawBatch(InstanceBatch b)
    {
        var m = b.Material!; // camera and held batches always have one
        // Alpha counts only for transparent materials; an opaque one is forced to 1 whatever its
        // colour says. Since the uniforms outlive the draw, each batch sets all five, or it would
        // inherit the previous batch's look.
        Raylib.SetShaderValue(lit, locBase, new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Transparent ? m.Color.A : 1f), ShaderUniformDataType.Vec4);
        // The alpha of the emission colour acts as its strength: (1, 0.5, 0) with alpha 2 sends
        // (2, 1, 0).
        Raylib.SetShaderValue(lit, locEmission, Rgb(m.Emission) * m.Emission.A, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locMetallic, Math.Clamp(m.Metallic, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, locReceive, b.ReceiveShadows ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, locWater, m.Water ? 1f : 0f, ShaderUniformDataType.Float);
        // The count is passed separately from the array, so only the first VisibleCount matrices
        // are drawn.
        Raylib.DrawMeshInstanced(meshes[b.Mesh], litMaterial, b.VisibleTransforms, b.VisibleCount);
    }

    private void SetPointLights(RenderWorld world, Vector3 eye)
    {
        int n = PointLightChoice.Pick(world.Lights, eye, chosenLights);
        for (int i = 0; i < n; i++)
        {
            var l = chosenLights[i]!;
            // The shader divides by the range, so it is kept at 0.01 or more.
            pointLights[i] = new Vector4(l.Transform.Position, Math.Max(0.01f, l.Range));
            pointColors[i] = Rgb(l.Color) * l.Intensity;
        }
        Raylib.SetShaderValue(lit, locPointCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            Raylib.SetShaderValueV(lit, locPointLights, pointLights, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(lit, locPointColors, pointColors, ShaderUniformDataType.Vec3, n);
        }
    }

    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        // This camera only opens raylib's 3D mode; its values never reach the screen, as both
        // matrices are replaced straight after. The replacement must follow BeginMode3D, which
        // loads its own.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    private static Shader LoadInstanced(string vs, string fs)
    {
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        // DrawMeshInstanced takes the attribute for the per-instance matrices from the MatrixModel
        // slot, so it must hold an attribute location rather than a uniform one. Locs is a
        // pointer, so the writes reach the array that every copy of this Shader shares.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        return shader;
    }

    private static readonly Sky DefaultSky = new();

    private static void SetVec3(Shader s, string name, Vector3 v) =>
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    internal static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Clamping comes before the cast, so bright colours saturate instead of wrapping: 1.5 becomes
    /// 255. Fractions are cut off, so 0.5 becomes 127.
    /// </summary>
    internal static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255),
        (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));

    /// <summary>Each shadow cascade's side in texels: more is sharper and costs more.</summary>
    public int ShadowMapSize
    {
        get => cascades.MapSize;
        set => cascades.MapSize = value;
    }

    public void Dispose()
    {
        // Must run while the window is open, since the unload calls need its GL context. The
        // benchmark gets this order by declaring the renderer inside the try whose finally closes
        // the window.
        effects.Dispose();
        meshes.Dispose();
        Raylib.UnloadMesh(skyMesh);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(sky);
        cascades.Dispose();
    }
}
