using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Driftfire.Desktop;

/// <summary>
/// Glow around bright things: fireworks, flames, lasers, muzzle flashes, lamps and stars. After the
/// 3D scene is drawn, the screen is copied, its bright parts are kept at half resolution, blurred
/// there and once more at quarter resolution for a wide soft halo, and both are added back over the
/// scene. Widgets are painted afterwards, so text stays crisp.
/// </summary>
internal sealed unsafe class BloomPass : IDisposable
{
    // Only what is brighter than this (brightest channel, 0..1) glows; the knee makes it fade in softly.
    private const float Threshold = 0.62f;
    private const float NearGlow = 0.9f;
    private const float WideGlow = 0.75f;
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x00004000;

    private readonly Shader bright, blur;
    private readonly int locBrightTexel, locThreshold, locBlurTexel, locDirection;
    private RenderTexture2D copy, halfA, halfB, quarterA, quarterB;
    private int width, height;

    public BloomPass()
    {
        bright = Raylib.LoadShaderFromMemory(null, BrightFragment);
        blur = Raylib.LoadShaderFromMemory(null, BlurFragment);
        locBrightTexel = Raylib.GetShaderLocation(bright, "texel");
        locThreshold = Raylib.GetShaderLocation(bright, "threshold");
        locBlurTexel = Raylib.GetShaderLocation(blur, "texel");
        locDirection = Raylib.GetShaderLocation(blur, "direction");
    }

    /// <summary>Draw calls the last pass took (for the overlay).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Adds the glow to what has been drawn so far; call between the 3D scene and the widgets.</summary>
    public void Apply(float strength = 1f)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        strength = Math.Clamp(strength, 0f, 1f);
        if (w < 8 || h < 8 || strength == 0f) { DrawCalls = 0; return; }
        if (w != width || h != height) Resize(w, h);
        Rlgl.DrawRenderBatchActive();

        // The screen as drawn, copied at full size (a multisampled screen is resolved by the copy).
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, copy.Id);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);

        Raylib.SetShaderValue(bright, locThreshold, Threshold, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(bright, locBrightTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Pass(copy, halfA, bright);
        Blur(halfA, halfB);
        Raylib.SetShaderValue(bright, locThreshold, 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(bright, locBrightTexel, new Vector2(1f / halfA.Texture.Width, 1f / halfA.Texture.Height), ShaderUniformDataType.Vec2);
        Pass(halfA, quarterA, bright);
        Blur(quarterA, quarterB);

        Raylib.BeginBlendMode(BlendMode.Additive);
        Composite(halfA, NearGlow * strength, w, h);
        Composite(quarterA, WideGlow * strength, w, h);
        Raylib.EndBlendMode();
        DrawCalls = 8;
    }

    private void Blur(RenderTexture2D target, RenderTexture2D scratch)
    {
        var texel = new Vector2(1f / target.Texture.Width, 1f / target.Texture.Height);
        Raylib.SetShaderValue(blur, locBlurTexel, texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(blur, locDirection, new Vector2(1f, 0f), ShaderUniformDataType.Vec2);
        Pass(target, scratch, blur);
        Raylib.SetShaderValue(blur, locDirection, new Vector2(0f, 1f), ShaderUniformDataType.Vec2);
        Pass(scratch, target, blur);
    }

    /// <summary>Draws the whole of one texture into another through a program.</summary>
    private static void Pass(RenderTexture2D from, RenderTexture2D to, Shader shader)
    {
        Raylib.BeginTextureMode(to);
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginShaderMode(shader);
        var source = new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height);
        Raylib.DrawTexturePro(from.Texture, source, new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private static void Composite(RenderTexture2D glow, float strength, int w, int h)
    {
        byte s = (byte)Math.Clamp(strength * 255f, 0f, 255f);
        var source = new Rectangle(0, 0, glow.Texture.Width, -glow.Texture.Height);
        Raylib.DrawTexturePro(glow.Texture, source, new Rectangle(0, 0, w, h), Vector2.Zero, 0f, new Color(s, s, s, (byte)255));
    }

    private void Resize(int w, int h)
    {
        Unload();
        width = w;
        height = h;
        copy = Target(w, h);
        halfA = Target(Math.Max(1, w / 2), Math.Max(1, h / 2));
        halfB = Target(Math.Max(1, w / 2), Math.Max(1, h / 2));
        quarterA = Target(Math.Max(1, w / 4), Math.Max(1, h / 4));
        quarterB = Target(Math.Max(1, w / 4), Math.Max(1, h / 4));
    }

    private static RenderTexture2D Target(int w, int h)
    {
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    private void Unload()
    {
        if (width == 0) return;
        Raylib.UnloadRenderTexture(copy);
        Raylib.UnloadRenderTexture(halfA);
        Raylib.UnloadRenderTexture(halfB);
        Raylib.UnloadRenderTexture(quarterA);
        Raylib.UnloadRenderTexture(quarterB);
        width = height = 0;
    }

    public void Dispose()
    {
        Unload();
        Raylib.UnloadShader(bright);
        Raylib.UnloadShader(blur);
    }

    // Raylib-cs 7.0.2 binds rlBlitFramebuffer without its arguments; the library's own entry takes nine.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    // A 2×2 box average on the way down (so single bright pixels such as stars are kept), then a soft knee.
    private const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float threshold;
        out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, fragTexCoord + texel * vec2(-0.5, -0.5)).rgb
                   + texture(texture0, fragTexCoord + texel * vec2(0.5, -0.5)).rgb
                   + texture(texture0, fragTexCoord + texel * vec2(-0.5, 0.5)).rgb
                   + texture(texture0, fragTexCoord + texel * vec2(0.5, 0.5)).rgb;
            c *= 0.25;
            float peak = max(c.r, max(c.g, c.b));
            float k = clamp((peak - threshold) / max(1.0 - threshold, 0.0001), 0.0, 1.0);
            finalColor = vec4(c * (threshold > 0.0 ? k * k * (3.0 - 2.0 * k) : 1.0), 1.0);
        }
        """;

    // Nine taps of a Gaussian, folded into five bilinear samples.
    private const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform vec2 direction;
        out vec4 finalColor;
        void main() {
            vec2 step = texel * direction;
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270270;
            c += texture(texture0, fragTexCoord + step * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, fragTexCoord - step * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, fragTexCoord + step * 3.2307692308).rgb * 0.0702702703;
            c += texture(texture0, fragTexCoord - step * 3.2307692308).rgb * 0.0702702703;
            finalColor = vec4(c, 1.0);
        }
        """;
}
