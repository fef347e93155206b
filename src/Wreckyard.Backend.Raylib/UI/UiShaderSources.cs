using Wreckyard.Backend.Raylib.Rendering;

namespace Wreckyard.Backend.Raylib.UI;

/// <summary>Fragment programs of the named UI shaders. Texture coordinates arrive with v up, as the UI sends them.</summary>
internal static class UiShaderSources
{
    private const string Head = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        """;

    /// <summary>
    /// The garage's colour picker: inside the centred square of the box, a ring of every hue from
    /// _HueCircleInner out to 0.5 (hue 0 to the right, growing counter-clockwise) around a saturation–value
    /// square of half side _SVSquareSize for the hue in _HSV, with a marker on each at the current colour.
    /// _AspectRatio (width / height) keeps the ring round.
    /// </summary>
    public const string ColorPicker = Head + ShaderSources.HsvFunctions + """

        uniform vec4 _HSV;
        uniform float _AspectRatio;
        uniform float _HueCircleInner;
        uniform float _SVSquareSize;

        vec4 over(vec4 under, vec4 top) { return vec4(mix(under.rgb, top.rgb, top.a), max(under.a, top.a)); }

        vec4 marker(vec2 p, vec2 at, float radius, float aa) {
            float d = length(p - at);
            float dark = smoothstep(radius + 0.012 + aa, radius + 0.012, d) * smoothstep(radius - 0.012 - aa, radius - 0.012, d);
            float light = smoothstep(radius + 0.006 + aa, radius + 0.006, d) * smoothstep(radius - 0.006 - aa, radius - 0.006, d);
            return over(vec4(0.0, 0.0, 0.0, dark * 0.8), vec4(1.0, 1.0, 1.0, light));
        }

        void main() {
            vec2 q = fragTexCoord - 0.5;
            float aspect = max(_AspectRatio, 1.0e-4);
            vec2 p = aspect >= 1.0 ? vec2(q.x * aspect, q.y) : vec2(q.x, q.y / aspect);
            float r = length(p);
            float aa = max(fwidth(r), 1.0e-4) * 1.2;
            vec4 col = vec4(0.0);

            float inner = clamp(_HueCircleInner, 0.0, 0.5);
            float ring = smoothstep(0.5, 0.5 - aa, r) * smoothstep(inner - aa, inner, r);
            float hue = fract(atan(p.y, p.x) / 6.2831853 + 1.0);
            col = over(col, vec4(hsv2rgb(vec3(hue, 1.0, 1.0)), ring));

            float b = max(_SVSquareSize, 0.0);
            if (b > 0.0) {
                vec2 e = abs(p) - vec2(b);
                float inside = smoothstep(aa, 0.0, max(e.x, e.y));
                vec2 sv = clamp((p + b) / (2.0 * b), 0.0, 1.0);
                col = over(col, vec4(hsv2rgb(vec3(_HSV.x, sv.x, sv.y)), inside));
                vec2 at = vec2(_HSV.y, _HSV.z) * 2.0 * b - b;
                col = over(col, marker(p, at, 0.025, aa));
            }
            float a = _HSV.x * 6.2831853;
            col = over(col, marker(p, vec2(cos(a), sin(a)) * (inner + 0.5) * 0.5, max((0.5 - inner) * 0.42, 0.015), aa));
            finalColor = vec4(col.rgb, col.a * fragColor.a);
        }
        """;

    /// <summary>The image's own colours turned by _HSV: x adds to the hue (a full turn is 1), y and z scale saturation and value.</summary>
    public const string HsvShift = Head + ShaderSources.HsvFunctions + """

        uniform vec4 _HSV;
        void main() {
            vec4 t = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(shiftHsv(t.rgb, _HSV.xyz), t.a);
        }
        """;

    /// <summary>
    /// A radial fill: the part of the image swept clockwise from the top up to _FillAmount (0..1), its colour
    /// drifting towards _EdgeColor (by its alpha) along the sweep, so a timer ring reads at a glance.
    /// </summary>
    public const string RadialFill = Head + """
        uniform float _FillAmount;
        uniform vec4 _EdgeColor;
        void main() {
            vec2 p = fragTexCoord * 2.0 - 1.0;
            float turn = fract(atan(p.x, p.y) / 6.2831853 + 1.0);
            float aa = max(fwidth(turn), 1.0e-4) * 1.5;
            float shown = _FillAmount >= 1.0 ? 1.0 : smoothstep(_FillAmount + aa, _FillAmount, turn);
            vec4 t = texture(texture0, fragTexCoord) * fragColor;
            vec3 rgb = mix(t.rgb, _EdgeColor.rgb * t.rgb, _EdgeColor.a * turn);
            finalColor = vec4(rgb, t.a * shown);
        }
        """;

    /// <summary>A radial gradient from the image's colour at the centre to _EdgeColor at the rim.</summary>
    public const string RadialGradient = Head + """
        uniform vec4 _EdgeColor;
        void main() {
            float r = clamp(length(fragTexCoord * 2.0 - 1.0), 0.0, 1.0);
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = mix(fragColor, _EdgeColor, r) * t;
        }
        """;
}
