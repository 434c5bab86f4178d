/*
 * Holds the GLSL source that SceneRenderer compiles in its constructor: a lit pair for meshes and
 * a sky pair for the background sphere. The names of uniforms and attributes are the contract with
 * the C# side, which looks them up as strings, so a rename has to be made in both places. The lit
 * pair also fills the shadow maps, switched by depthOnly. The sky gradient is written out twice,
 * in skyAt for reflections and in the sky program itself, and the two must change together for
 * metal and water to mirror the visible sky.
 */
namespace Driftfire.Desktop;

/// <summary>
/// The GLSL 330 programs. Every instanced program puts instanceTransform at location 12: raylib
/// leaves instancing attribute state in each mesh's vertex array, and two programs with the
/// transform at different locations would break each other.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The instance matrix alone carries a mesh into the world, so mvp holds only view and
    /// projection, or the cascade's matrix during the shadow pass. The world position is handed on
    /// because lighting, fog and shadow lookup all work in world space. Normals use the inverse
    /// transpose so that they stay perpendicular under uneven scale: with a scale of (2, 1, 1) the
    /// normal (1, 1, 0) becomes (0.5, 1, 0) before normalising, where the plain matrix would tilt
    /// it the wrong way to (2, 1, 0). A scale of 0 on an axis has no inverse.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Shadow dims only the sun's diffuse light and highlight; sky light, point lights and emission
    /// ignore it. Cascade 0 is tried first, cascade 1 only where the point lies outside it or
    /// within 3 texels of its edge, and a point in neither counts as lit. In filteredShadow the
    /// weights of each axis add up to (1 - f) + 1 + f = 2, so the nine products total 4, hence the
    /// division. Point lights fall off squared, to a quarter at half their range. Fog is mixed in
    /// last so that it also covers emission, and alpha is left out of it.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform sampler2D shadowMap0;
        uniform sampler2D shadowMap1;
        uniform mat4 lightVP0;
        uniform mat4 lightVP1;
        // Per cascade: world size of a texel, and depth range in metres.
        uniform vec2 cascadeTexel;
        uniform vec2 cascadeDepth;
        uniform float shadowDistance;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float metallic;
        uniform float receiveShadows;
        uniform float water;
        uniform float depthOnly;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform float time;
        uniform float shadowsOn;
        uniform int pointCount;
        // As many as PointLightChoice.MaxLights: the renderer hands over the ones nearest the eye.
        uniform vec4 pointLights[8];
        uniform vec3 pointColors[8];
        out vec4 finalColor;

        // Four comparisons half a texel either side, each blended bilinearly between its texels:
        // 9 fetches over a 3x3 block, with even, soft edges instead of texel steps.
        float filteredShadow(sampler2D map, vec3 p, float bias) {
            float texel = 1.0 / float(textureSize(map, 0).x);
            vec2 q = p.xy / texel - 1.0;
            vec2 f = fract(q);
            vec2 base = (floor(q) + 0.5) * texel;
            vec3 wx = vec3(1.0 - f.x, 1.0, f.x);
            vec3 wy = vec3(1.0 - f.y, 1.0, f.y);
            float lit = 0.0;
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++) {
                    float d = texture(map, base + vec2(float(i), float(j)) * texel).r;
                    lit += wx[i] * wy[j] * ((p.z - bias > d) ? 0.0 : 1.0);
                }
            return lit / 4.0;
        }

        bool inMap(vec3 p, float margin) {
            return p.x > margin && p.x < 1.0 - margin && p.y > margin && p.y < 1.0 - margin && p.z < 1.0;
        }

        float shadowAt(vec3 n, vec3 l, float dist) {
            if (shadowsOn < 0.5 || receiveShadows < 0.5 || dist > shadowDistance) return 1.0;
            float cosine = clamp(dot(n, l), 0.0, 1.0);
            float sine = sqrt(1.0 - cosine * cosine);
            // Receivers are looked up a little out along their normals, more where the sun grazes them,
            // and compared with a bias that grows with the slope: no acne on lit faces, no gap at contacts.
            float slope = min(sine / max(cosine, 0.05), 4.0);
            float shadow = 1.0;
            for (int c = 0; c < 2; c++) {
                vec3 offsetPos = fragPosition + n * cascadeTexel[c] * (0.6 + 1.2 * sine);
                vec4 clip = (c == 0 ? lightVP0 : lightVP1) * vec4(offsetPos, 1.0);
                vec3 p = clip.xyz / clip.w * 0.5 + 0.5;
                float margin = 3.0 / float(c == 0 ? textureSize(shadowMap0, 0).x : textureSize(shadowMap1, 0).x);
                if (!inMap(p, margin)) continue;
                float bias = cascadeTexel[c] * (0.4 + 0.6 * slope) / cascadeDepth[c];
                shadow = c == 0 ? filteredShadow(shadowMap0, p, bias) : filteredShadow(shadowMap1, p, bias);
                break;
            }
            // Fade out over the last tenth of the shadowed distance instead of ending on a line.
            return mix(shadow, 1.0, smoothstep(shadowDistance * 0.9, shadowDistance, dist));
        }

        vec3 skyAt(vec3 dir) {
            float h = dir.y;
            return h > 0.0 ? mix(skyHorizon, skyTop, pow(h, 0.6)) : mix(skyHorizon, groundColor, pow(-h, 0.5));
        }

        void main() {
            if (depthOnly > 0.5) { finalColor = vec4(1.0); return; }
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / dist;
            // The mirror into raylib turns the real front faces clockwise, which GL calls back faces.
            if (gl_FrontFacing) n = -n;
            if (water > 0.5) {
                vec2 q = fragPosition.xz;
                float a = sin(q.x * 0.9 + time * 1.6) + sin(q.y * 1.3 - time * 1.1) * 0.7 + sin((q.x + q.y) * 2.3 + time * 2.7) * 0.3;
                float b = cos(q.x * 0.9 + time * 1.6) * 0.9 - cos(q.y * 1.3 - time * 1.1) * 0.6;
                n = normalize(n + vec3(b, 0.0, a) * 0.07);
            }
            vec3 l = -normalize(sunDir);
            float diffuse = max(dot(n, l), 0.0);
            float shadow = shadowAt(n, l, dist);
            vec3 base = baseColor.rgb;
            vec3 hemi = mix(groundColor * 0.6, ambient, n.y * 0.5 + 0.5);
            vec3 color = base * (hemi + sunColor * diffuse * shadow) * (1.0 - metallic * 0.6);
            for (int i = 0; i < pointCount; i++) {
                vec3 d = pointLights[i].xyz - fragPosition;
                float fall = clamp(1.0 - length(d) / pointLights[i].w, 0.0, 1.0);
                color += base * pointColors[i] * max(dot(n, normalize(d)), 0.0) * fall * fall;
            }
            vec3 h = normalize(l + v);
            float gloss = mix(24.0, 90.0, metallic);
            float highlight = pow(max(dot(n, h), 0.0), gloss) * shadow;
            vec3 highlightTint = mix(vec3(0.25), base * 1.6, metallic);
            float highlightAmount = max(metallic, water * 0.9) + 0.08;
            color += highlightTint * sunColor * highlight * highlightAmount * 2.0;
            // Metal mirrors the sky: a tinted reflection that makes gold read as gold.
            vec3 r = reflect(-v, n);
            float fresnel = pow(1.0 - max(dot(n, v), 0.0), 4.0);
            color += skyAt(r) * base * metallic * (0.55 + 0.45 * fresnel);
            float alpha = baseColor.a;
            if (water > 0.5) {
                color = mix(color, skyAt(r), 0.25 + 0.5 * fresnel);
                alpha = clamp(alpha + fresnel * 0.4, 0.0, 1.0);
            }
            color += emission;
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(color, alpha);
        }
        """;

    /// <summary>
    /// The vertex position itself serves as the view direction. That holds only while the sphere is
    /// centred on the eye, evenly scaled and not rotated, as SceneRenderer.Draw places it; a
    /// rotation in its matrix would turn the mesh but not the colours. The sphere goes through
    /// DrawMesh rather than the instanced call, so mvp already contains the model matrix and no
    /// instanceTransform is needed. The direction is passed on without normalising, because
    /// interpolation across a flat triangle shortens it anyway and the fragment shader has to
    /// restore its length.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main() {
            direction = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// With stars at 0 the whole night block is skipped, nebula included. Otherwise stars scales
    /// how many cells hold one: at 1, about 8 percent of the fine grid and 5 percent of the coarse
    /// one. A star's centre stays between 0.25 and 0.75 of its cell and its radius is 0.22, so it
    /// never reaches the border, where it would be cut off. The sun is a tight disc plus a wide
    /// glow: 5 degrees off its centre the disc term has dropped from 2.5 to about 0.08, while the
    /// glow still gives about 0.17 of its 0.18.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 nebulaColor;
        uniform float stars;
        out vec4 finalColor;
        float hash(vec3 p) { return fract(sin(dot(p, vec3(127.1, 311.7, 74.7))) * 43758.5453); }
        float noise(vec3 p) {
            vec3 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x), mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x), mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }
        // One star at most per cell of a grid over the directions, at a random spot in the cell.
        float starLayer(vec3 d, float cells, float density) {
            vec3 p = d * cells, cell = floor(p);
            float h = hash(cell);
            if (h > density) return 0.0;
            vec3 spot = cell + 0.25 + 0.5 * vec3(hash(cell + 17.0), hash(cell + 31.0), hash(cell + 47.0));
            float r = length(p - spot);
            return smoothstep(0.22, 0.0, r) * (0.45 + 0.55 * hash(cell + 5.0));
        }
        void main() {
            vec3 d = normalize(direction);
            float h = d.y;
            vec3 c = h > 0.0 ? mix(skyHorizon, skyTop, pow(h, 0.6)) : mix(skyHorizon, groundColor, pow(-h, 0.5));
            if (stars > 0.0) {
                float n = noise(d * 2.2) * 0.6 + noise(d * 5.1) * 0.3 + noise(d * 11.0) * 0.1;
                float cloud = smoothstep(0.45, 0.85, n);
                c += nebulaColor * cloud;
                float s = starLayer(d, 160.0, 0.08 * stars) + starLayer(d, 70.0, 0.05 * stars) * 1.4;
                vec3 tint = mix(vec3(0.75, 0.85, 1.0), vec3(1.0, 0.9, 0.75), hash(floor(d * 160.0) + 3.0));
                c += tint * s * (1.0 - cloud * 0.5);
            }
            float s = max(dot(d, -normalize(sunDir)), 0.0);
            c += sunColor * (pow(s, 900.0) * 2.5 + pow(s, 12.0) * 0.18);
            finalColor = vec4(c, 1.0);
        }
        """;
}
