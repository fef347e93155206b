/*
 * Holds the GLSL sources as constant strings, in vertex and fragment pairs that meet through
 * matching out and in names. SceneRenderer compiles the lit, depth, sky and particle pairs and
 * looks their uniforms up by name, so a renamed uniform must change there too. The fog and HSV
 * helpers are spliced in as text after a fragment shader's declarations and before the functions
 * that call them, which keeps the version line first, as GLSL demands. Fog works on the distance
 * to the eye and returns 0 for clear up to 1 for full fog.
 */
namespace Wreckyard.Backend.Raylib.Rendering;

/// <summary>
/// The GLSL 330 programs of the renderer. Attribute and uniform names follow raylib's so that DrawMesh fills
/// the matrices, the diffuse colour and the texture units for us.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// The position is also passed on in world space, because lighting, shadow lookup and fog all
    /// work there. No normal is read, since the fragment shader derives its own. Texture
    /// coordinates are scaled by texST.xy and then moved by texST.zw: with (2, 2, 0.5, 0) the point
    /// (0.25, 0.5) becomes (1, 1).
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 texST;
        out vec3 worldPos;
        out vec2 uv;
        out vec4 tint;
        void main() {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            uv = vertexTexCoord * texST.xy + texST.zw;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Shared by the lit program and the particles: distance fog that ends in the sky's horizon colour.
    private const string FogFunction = """
        uniform vec4 fogParams;   // x: mode (0 off, 1 linear, 2 exponential, 3 exponential squared), y: density, z: start, w: end
        uniform vec3 fogColor;
        float fogAmount(float dist) {
            if (fogParams.x < 0.5) return 0.0;
            if (fogParams.x < 1.5) return clamp((dist - fogParams.z) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
            if (fogParams.x < 2.5) return 1.0 - exp(-fogParams.y * dist);
            float k = fogParams.y * dist;
            return 1.0 - exp(-k * k);
        }
        """;

    /// <summary>
    /// Converts to hue, saturation and value without branches; the tiny e keeps greys and black
    /// from dividing by zero, so mid grey comes out as hue 0, saturation 0, value 0.5. In shiftHsv
    /// the hue wraps round, so 0.9 plus 0.3 gives 0.2, and a third of a turn takes red to green.
    /// Saturation is held to 0..1 but value is not, so a large factor can go past 1. A factor of
    /// exactly 0 means unchanged, so removing all colour takes a very small factor instead.
    /// </summary>
    internal const string HsvFunctions = """
        vec3 rgb2hsv(vec3 c) {
            vec4 K = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
            vec4 p = mix(vec4(c.bg, K.wz), vec4(c.gb, K.xy), step(c.b, c.g));
            vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
            float d = q.x - min(q.w, q.y);
            float e = 1.0e-10;
            return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + e)), d / (q.x + e), q.x);
        }
        vec3 hsv2rgb(vec3 c) {
            vec3 p = abs(fract(c.xxx + vec3(0.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
            return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
        }
        // shift: x hue turn (0..1 = a full turn), y saturation factor, z value factor (0 means unchanged)
        vec3 shiftHsv(vec3 rgb, vec3 shift) {
            vec3 hsv = rgb2hsv(rgb);
            hsv.x = fract(hsv.x + shift.x);
            hsv.y = clamp(hsv.y * (shift.y == 0.0 ? 1.0 : shift.y), 0.0, 1.0);
            hsv.z = hsv.z * (shift.z == 0.0 ? 1.0 : shift.z);
            return hsv2rgb(hsv);
        }
        """;

    /// <summary>
    /// Any hue shift comes before lighting; unlit surfaces skip the lighting but still get emission
    /// and fog. Local lights fall off as (1 - d²/range²)², 0.5625 at half range and 0 at the range,
    /// so skipping farther lights leaves no visible edge. A spot reaches full strength a quarter of
    /// the way from its edge cosine to 1: an edge of 0.8 is full at 0.85. Points outside the shadow
    /// map count as lit. The filtered lookup averages nine comparisons, giving steps of one ninth,
    /// and faces turned from the sun skip it.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform mat4 lightVP;
        uniform vec3 sunDir;         // from the surface towards the sun
        uniform vec3 sunColor;       // colour times intensity
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 shadowParams;   // x: strength (0 = none), y: map texel in uv, z: map texel in metres, w: 1 for filtered edges
        uniform vec4 emission;       // rgb: emitted light, a: 1 draws unlit
        uniform vec4 hsvShift;       // w: 1 when a shift applies
        uniform int lightCount;      // point and spot lights (floodlights, lamps), at most 8
        uniform vec4 lightPosRange[8];
        uniform vec4 lightColor[8];
        uniform vec4 lightSpot[8];   // xyz: the way the spot points, w: cosine of its half angle (-2 for a point light)
        out vec4 finalColor;
        """ + FogFunction + HsvFunctions + """

        vec3 localLights(vec3 n) {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < lightCount; i++) {
                vec3 toLight = lightPosRange[i].xyz - worldPos;
                float d = length(toLight);
                float range = lightPosRange[i].w;
                if (d >= range) continue;
                vec3 l = toLight / max(d, 1.0e-4);
                float ndl = max(dot(n, l), 0.0);
                float k = 1.0 - (d * d) / (range * range);
                float fall = k * k;
                if (lightSpot[i].w > -1.5) {
                    float c = dot(-l, lightSpot[i].xyz);
                    fall *= smoothstep(lightSpot[i].w, mix(lightSpot[i].w, 1.0, 0.25), c);
                }
                sum += lightColor[i].rgb * ndl * fall;
            }
            return sum;
        }

        float sunVisibility(vec3 n) {
            // Looking the map up a little off the surface, along its face normal, keeps lit faces free of acne.
            vec3 p = worldPos + n * shadowParams.z * 1.5;
            vec4 lp = lightVP * vec4(p, 1.0);
            vec3 s = lp.xyz / lp.w * 0.5 + 0.5;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            float current = s.z - 0.0008;
            if (shadowParams.w < 0.5) return current <= texture(shadowMap, s.xy).r ? 1.0 : 0.0;
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += current <= texture(shadowMap, s.xy + vec2(x, y) * shadowParams.y).r ? 1.0 : 0.0;
            return lit / 9.0;
        }

        void main() {
            // Faceted shading: the face normal comes from the screen-space slope of the position, so a dented
            // mesh lights right whatever its stored normals say. It is turned to face the eye, which also
            // settles its sign under the left-handed mirror.
            vec3 n = normalize(cross(dFdx(worldPos), dFdy(worldPos)));
            vec3 toEye = viewPos - worldPos;
            if (dot(n, toEye) < 0.0) n = -n;
            vec4 albedo = texture(texture0, uv) * colDiffuse * tint;
            if (hsvShift.w > 0.5) albedo.rgb = shiftHsv(albedo.rgb, hsvShift.xyz);
            vec3 color = albedo.rgb;
            if (emission.a < 0.5) {
                float ndl = dot(n, sunDir);
                float lit = 0.0;
                if (ndl > 0.0) lit = shadowParams.x > 0.0 ? mix(1.0, sunVisibility(n), shadowParams.x) * ndl : ndl;
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 local = lightCount > 0 ? localLights(n) : vec3(0.0);
                color = albedo.rgb * (ambient + sunColor * lit + local);
            }
            color += emission.rgb;
            finalColor = vec4(mix(color, fogColor, fogAmount(length(toEye))), albedo.a);
        }
        """;

    /// <summary>
    /// DrawMesh builds mvp from the light's view and projection that Begin3D loaded. The depth
    /// stored here is later compared with a position put through lightVP, so both must describe the
    /// same transform.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Only depth matters in this pass, and the GPU writes that from gl_Position; sunVisibility
    /// reads the depth texture, so the constant colour has no part in the result.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Uses no matrix, so the quad's corners must already span -1 to 1. With z equal to w the depth
    /// is exactly 1, the same as a cleared buffer, and raylib's less-or-equal depth test therefore
    /// lets the sky through there. The position goes on as ndc for the fragment shader to
    /// unproject.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main() {
            ndc = vertexPosition.xy;
            // On the far plane, so that only pixels no geometry covered are shaded.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// Each pixel's direction comes from unprojecting its point on the far plane and subtracting
    /// the eye. The sky rotation turns only stars and clouds; gradient, sun and moon use the
    /// unrotated direction, so the disc stays in line with the light. Adding 0.12 to the height
    /// keeps the cloud coordinates finite at the horizon, where the clouds also fade out. A cover
    /// of 0.4 shows clouds where the noise exceeds 0.6. The fog colour is mixed in last, over
    /// clouds too, strongest at the horizon and down to about a tenth of that at height 0.25.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform mat4 invViewProj;
        uniform vec3 camPos;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 skyParams;   // x: rotation (radians), y: night (0..1), z: cloud cover (0..1), w: time
        uniform vec4 fogMelt;     // rgb: fog colour, a: how far the horizon melts into it
        out vec4 finalColor;

        float hash(vec3 p) { p = fract(p * 0.3183099 + 0.1); p *= 17.0; return fract(p.x * p.y * p.z * (p.x + p.y + p.z)); }
        float hash2(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p) {
            vec2 i = floor(p); vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash2(i), hash2(i + vec2(1, 0)), u.x), mix(hash2(i + vec2(0, 1)), hash2(i + vec2(1, 1)), u.x), u.y);
        }
        float fbm(vec2 p) {
            float v = 0.0, a = 0.5;
            for (int i = 0; i < 4; i++) { v += a * noise(p); p = p * 2.03 + vec2(1.7, 9.2); a *= 0.5; }
            return v;
        }

        void main() {
            vec4 far = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - camPos);
            float c = cos(skyParams.x), s = sin(skyParams.x);
            vec3 rd = vec3(c * dir.x - s * dir.z, dir.y, s * dir.x + c * dir.z);
            float h = dir.y;
            vec3 col = h >= 0.0 ? mix(horizonColor, zenithColor, pow(clamp(h, 0.0, 1.0), 0.55))
                                : mix(horizonColor, groundColor, smoothstep(0.0, 0.12, -h));
            float sd = max(dot(dir, sunDir), 0.0);
            if (skyParams.y < 0.5) {
                col += sunColor * (pow(sd, 10.0) * 0.25 + smoothstep(0.9993, 0.9996, sd) * 1.5);
            } else {
                // Night: stars above the horizon and a pale moon where the light comes from.
                vec3 q = rd * 140.0;
                vec3 id = floor(q);
                float star = hash(id);
                float tw = 0.65 + 0.35 * sin(skyParams.w * 3.0 + star * 50.0);
                // Each lit cell holds one star somewhere inside it, a pixel or two across.
                vec3 at = vec3(hash(id + 1.7), hash(id + 3.1), hash(id + 5.3)) * 0.5 + 0.25;
                float d = length(fract(q) - at);
                float size = 0.12 + 0.18 * fract(star * 37.0);
                col += vec3(0.9, 0.95, 1.0) * step(0.978, star) * smoothstep(size, 0.0, d) * tw * 1.6 * smoothstep(0.02, 0.2, h);
                col += vec3(0.85, 0.88, 0.95) * (smoothstep(0.9990, 0.9993, sd) + pow(sd, 60.0) * 0.15);
            }
            if (skyParams.z > 0.0 && h > 0.0) {
                vec2 p = rd.xz / (rd.y + 0.12) * 1.6 + vec2(skyParams.w * 0.01, skyParams.w * 0.004);
                float n = fbm(p);
                float cover = smoothstep(1.0 - skyParams.z, 1.0 - skyParams.z + 0.35, n) * smoothstep(0.0, 0.18, h);
                vec3 cloud = mix(vec3(1.0), horizonColor, 0.25) * (skyParams.y > 0.5 ? 0.25 : 1.0);
                col = mix(col, cloud, cover * 0.85);
            }
            col = mix(col, fogMelt.rgb, fogMelt.a * exp(-abs(h) * 9.0));
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// The batch holds world-space vertices and is drawn with an identity matrix, so the position
    /// serves directly as worldPos for the fog. Drawing it with another model matrix would move the
    /// quads but leave their fog distance behind. The u coordinate goes through unchanged because
    /// it also carries the sprite kind.
    /// </summary>
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 tint;
        out vec3 worldPos;
        void main() {
            uv = vertexTexCoord;
            tint = vertexColor;
            worldPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The sprite kind is floor(u / 2) and the rest is the position across the quad: u = 4.5 gives
    /// kind 2, sparks, at 0.5. Kinds are two apart so that the right edge, u = 2k + 1, still
    /// belongs to kind k. Textured particles use the same remainder as their texture coordinate.
    /// Kinds above 5 get a plain round glow. Additive particles fade their alpha in fog, since
    /// mixing in the fog colour would add light on top of it; the others are lit and then blended
    /// towards the fog. Nearly invisible pixels are discarded.
    /// </summary>
    public const string ParticleFragment = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        in vec3 worldPos;
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform vec4 particleParams;  // x: 1 for the procedural sprites (no texture), y: 1 when blended additively
        uniform vec3 particleLight;   // the light smoke and dust are seen in (ambient and sun); glowing ones ignore it
        out vec4 finalColor;
        """ + FogFunction + """

        // Sprites by kind: u carries the kind (2k..2k+1) and the position across the quad.
        vec4 sprite(float kind, vec2 p) {
            vec2 d = p * 2.0 - 1.0;
            float r = length(d);
            if (kind < 0.5) {            // smoke: a soft puff with a lumpy rim
                float a = atan(d.y, d.x);
                float rim = 0.85 + 0.12 * sin(a * 5.0 + d.x * 3.0) * cos(a * 3.0);
                return vec4(vec3(1.0 - 0.15 * r), smoothstep(rim, 0.1, r) * 0.9);
            }
            if (kind < 1.5) {            // fire: a hot core fading out
                float core = smoothstep(0.7, 0.0, r);
                return vec4(vec3(1.0) + vec3(0.6, 0.4, 0.2) * core, smoothstep(1.0, 0.25, r));
            }
            if (kind < 2.5) {            // sparks: a bright streak
                float across = 1.0 - abs(d.x);
                float along = 1.0 - d.y * d.y;
                return vec4(vec3(1.0 + across), clamp(across * across * along * 1.5, 0.0, 1.0));
            }
            if (kind < 3.5) {            // dust: faint and very soft
                return vec4(vec3(1.0), smoothstep(1.0, 0.0, r) * 0.6);
            }
            if (kind < 4.5) {            // flash: a glow with rays
                float a = atan(d.y, d.x);
                float rays = pow(abs(cos(a * 4.0)), 12.0) * smoothstep(1.0, 0.2, r);
                return vec4(vec3(1.0), clamp(pow(max(1.0 - r, 0.0), 2.0) * 1.4 + rays * 0.6, 0.0, 1.0));
            }
            if (kind < 5.5) {            // confetti: a crisp little card
                float e = max(abs(d.x), abs(d.y));
                return vec4(vec3(1.0), smoothstep(1.0, 0.9, e));
            }
            return vec4(vec3(1.0), smoothstep(1.0, 0.15, r));
        }

        void main() {
            float kind = floor(uv.x * 0.5);
            vec2 p = vec2(uv.x - kind * 2.0, uv.y);
            vec4 c = tint;
            if (particleParams.x > 0.5) c *= sprite(kind, p);
            else c *= texture(texture0, p);
            float f = fogAmount(length(viewPos - worldPos));
            if (particleParams.y > 0.5) c.a *= 1.0 - f;
            else c.rgb = mix(c.rgb * particleLight, fogColor, f);
            if (c.a <= 0.003) discard;
            finalColor = c;
        }
        """;

    // The UI programs run in raylib's 2D batch, so they take its attributes and matrix.
    public const string UiVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
}
