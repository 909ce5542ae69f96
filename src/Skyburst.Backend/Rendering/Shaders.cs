namespace Skyburst.Backend.Rendering;

/// <summary>GLSL 3.30 sources of the renderer.</summary>
internal static class Shaders
{
    public const int MaxLights = 8;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec4 uvTransform;
        uniform int unlit;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform int lightCount;
        uniform vec4 lightPosRange[8];
        uniform vec4 lightDirCos[8];
        uniform vec4 lightColor[8];
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 flashAmbient;
        // 1 when the texture holds premultiplied colour (laid-over marks): the fog then covers only what they cover.
        uniform int premultiplied;
        out vec4 finalColor;
        void main() {
            vec4 albedo = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw) * baseColor;
            vec3 col = albedo.rgb;
            if (unlit == 0) {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                // Bursts light the whole place a little, however far: the flash lights' reach past their range.
                vec3 light = ambient + flashAmbient + sunColor * max(dot(n, -sunDir), 0.0);
                vec3 flash = vec3(0.0);
                for (int i = 0; i < 8; i++) {
                    if (i >= lightCount) break;
                    vec3 d = lightPosRange[i].xyz - fragPosition;
                    float dist = length(d);
                    vec3 l = d / max(dist, 1e-4);
                    float att = clamp(1.0 - dist / lightPosRange[i].w, 0.0, 1.0);
                    att *= att;
                    if (lightColor[i].w > 0.5) {
                        float outer = lightDirCos[i].w;
                        att *= smoothstep(outer, mix(outer, 1.0, 0.25), dot(-l, lightDirCos[i].xyz));
                    }
                    vec3 c = lightColor[i].rgb * att * max(dot(n, l), 0.0);
                    if (lightColor[i].w > 0.5) light += c; else flash += c;
                }
                // Bursts flashing together light the field hard but never glaring: their sum bends toward a limit,
                // all channels alike, so it keeps its colour.
                light += flash / (1.0 + 0.5 * max(flash.r, max(flash.g, flash.b)));
                col *= light;
            }
            col += emission;
            float fd = fogDensity * length(viewPos - fragPosition);
            float f = 1.0 - exp(-fd * fd);
            finalColor = vec4(mix(col, premultiplied == 1 ? fogColor * albedo.a : fogColor, clamp(f, 0.0, 1.0)), albedo.a);
        }
        """;

    /// <summary>A see-through mark laid into the marks' picture: its colour premultiplied by its cover.</summary>
    public const string DecalBakeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec4 uvTransform;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw) * baseColor;
            finalColor = vec4(c.rgb * c.a, c.a);
        }
        """;

    /// <summary>
    /// Water: the reflected view ray, turned a little by moving ripples, is looked up in the last frame's picture where
    /// that direction lies on screen (the sky, the hills' crests, the bursts: all far away, so the direction is enough),
    /// and in the sky's own gradient where it lies off screen; mixed over the deep water by a Fresnel term.
    /// </summary>
    public const string WaterFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform mat4 viewProj;
        uniform vec3 viewPos;
        uniform vec4 baseColor;
        uniform vec3 ambient;
        uniform vec3 flashAmbient;
        uniform vec3 skyHorizon;
        uniform vec3 skyZenith;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float time;
        uniform float hasReflection;
        out vec4 finalColor;
        void main() {
            vec3 v = normalize(fragPosition - viewPos);
            vec2 p = fragPosition.xz;
            vec2 slope = vec2(
                0.030 * sin(p.x * 0.31 + time * 1.3) + 0.020 * sin(p.x * 0.17 + p.y * 0.53 + time * 0.8) + 0.010 * sin(p.y * 1.7 - time * 2.1),
                0.030 * cos(p.y * 0.27 - time * 1.1) + 0.020 * cos(p.x * 0.45 - p.y * 0.21 + time * 1.6) + 0.010 * cos(p.x * 1.9 + time * 2.3));
            vec3 n = normalize(vec3(slope.x, 1.0, slope.y));
            vec3 r = reflect(v, n);
            r.y = max(r.y, 0.004);
            vec3 refl = mix(skyHorizon, skyZenith, sqrt(r.y));
            vec4 c = viewProj * vec4(viewPos + r * 1500.0, 1.0);
            if (hasReflection > 0.5 && c.w > 0.0) {
                vec2 uv = c.xy / c.w * 0.5 + 0.5;
                // Fade to the sky's gradient toward the picture's edges, where the reflected direction leaves the screen.
                vec2 edge = smoothstep(vec2(0.0), vec2(0.06), uv) * smoothstep(vec2(0.0), vec2(0.06), 1.0 - uv);
                float inside = edge.x * edge.y;
                if (inside > 0.0) refl = mix(refl, texture(texture0, clamp(uv, 0.0, 1.0)).rgb, inside);
            }
            float cosT = clamp(dot(-v, n), 0.0, 1.0);
            float fresnel = 0.04 + 0.96 * pow(1.0 - cosT, 5.0);
            vec3 deep = baseColor.rgb * (ambient + flashAmbient);
            vec3 col = mix(deep, refl, clamp(0.25 + 0.75 * fresnel, 0.0, 1.0));
            float fd = fogDensity * length(viewPos - fragPosition);
            float f = 1.0 - exp(-fd * fd);
            finalColor = vec4(mix(col, fogColor, clamp(f, 0.0, 1.0)), 1.0);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 skyDir;
        void main() {
            skyDir = vertexPosition;
            // On the far plane, so the sky lies behind everything drawn, however far.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    /// <summary>
    /// The sky dome: the gradient from horizon to zenith with a glow low on the horizon, clouds by day, stars and the
    /// moon at night, the fog colour below the horizon, and the bursts' flash over all of it.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 skyDir;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 below;
        uniform vec3 horizonGlow;
        uniform float starDensity;
        uniform vec3 moonDir;
        uniform vec2 moonSize;
        uniform vec3 moonColor;
        uniform float cloudCover;
        uniform vec3 flash;
        out vec4 finalColor;
        float hash(vec3 p) { return fract(sin(dot(p, vec3(12.9898, 78.233, 37.719))) * 43758.5453); }
        float hash2(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p) {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash2(i), hash2(i + vec2(1, 0)), f.x), mix(hash2(i + vec2(0, 1)), hash2(i + vec2(1, 1)), f.x), f.y);
        }
        float fbm(vec2 p) {
            float v = 0.0, a = 0.5;
            for (int i = 0; i < 4; i++) { v += a * noise(p); p = p * 2.03 + vec2(1.7, 9.2); a *= 0.5; }
            return v;
        }
        void main() {
            vec3 d = normalize(skyDir);
            vec3 col;
            if (d.y >= 0.0) {
                col = mix(horizon, zenith, sqrt(d.y)) + horizonGlow * exp(-d.y * 14.0);
                float cloud = 0.0;
                if (cloudCover > 0.0 && d.y > 0.005) {
                    // Clouds on a plane overhead: near the horizon they crowd together and thin out.
                    vec2 p = d.xz / (d.y + 0.06) * 1.4;
                    float n = fbm(p + vec2(3.1, 7.7));
                    cloud = smoothstep(1.0 - cloudCover, 1.0 - cloudCover + 0.28, n) * smoothstep(0.005, 0.15, d.y);
                    float shade = 0.78 + 0.28 * smoothstep(0.35, 0.9, fbm(p * 2.1 + vec2(5.0)));
                    col = mix(col, mix(horizon, vec3(1.0), 0.55) * shade, cloud * 0.9);
                }
                if (starDensity > 0.0 && d.y > 0.03) {
                    vec3 p = d * 260.0;
                    vec3 c = floor(p);
                    float h = hash(c);
                    if (h > 1.0 - starDensity) {
                        vec3 centre = c + 0.5 + (vec3(hash(c + 1.7), hash(c + 3.1), hash(c + 5.3)) - 0.5) * 0.5;
                        float s = smoothstep(0.35, 0.0, length(p - centre));
                        col += vec3(0.9, 0.92, 1.0) * s * (0.5 + 2.0 * hash(c + 9.0)) * smoothstep(0.03, 0.2, d.y);
                    }
                }
                if (moonSize.x > 0.0) {
                    float m = dot(d, moonDir);
                    // The seas' noise only where the disc is: off it the mix below leaves the colour as it is.
                    if (m > moonSize.y) {
                        float disc = smoothstep(moonSize.y, moonSize.x, m);
                        // Grey seas on the disc, from where the point sits on it.
                        vec3 side = normalize(cross(moonDir, vec3(0.0, 1.0, 0.0)));
                        vec2 q = vec2(dot(d, side), dot(d, cross(side, moonDir))) * 40.0;
                        float seas = 0.78 + 0.22 * smoothstep(0.3, 0.7, fbm(q));
                        col = mix(col, moonColor * 2.2 * seas, disc);
                    }
                    // The moon's halo: below 0.8 it adds less than a millionth, so the powers are not worked out there.
                    if (m > 0.8) col += moonColor * (0.05 * pow(m, 900.0) + 0.012 * pow(m, 40.0));
                }
            } else {
                col = mix(horizon, below, smoothstep(0.0, 0.03, -d.y));
            }
            col += flash * (0.35 + 0.65 * exp(-abs(d.y) * 5.0));
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// The part of each pixel's light above the threshold, with a soft knee so the glow grows in rather than switching on.
    /// </summary>

    /// <summary>
    /// GLSL: deferred star light laid over the scene's light as the premultiplied composite into the 8-bit scene target
    /// would have (light added, its alpha covering that share of what is behind, clipped at 1). The light texture spans
    /// the screen top down; only its lit rows are read.
    /// </summary>
    private const string WithStars = """
        uniform sampler2D starTexture;
        uniform vec2 starRows;
        vec3 withStars(vec3 c, vec2 uv) {
            vec2 s = vec2(uv.x, 1.0 - uv.y);
            if (s.y < starRows.x || s.y >= starRows.y) return c;
            vec4 st = texture(starTexture, s);
            return min(st.rgb + c * (1.0 - st.a), vec3(1.0));
        }
        """;

    /// <summary>
    /// The glow's first pass: the light above the threshold (stars laid over the scene first), blurred across in the
    /// same pass. Each tap reads the scene where the glow buffer's own texel centre lies, so the result is that of a
    /// bright pass into the buffer followed by a blur across it, with one full pass less.
    /// </summary>
    public const string BrightBlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        uniform vec2 texelStep;
        uniform vec2 edge;
        out vec4 finalColor;
        """ + WithStars + """
        vec3 bright(vec2 uv) {
            // The buffer's edge texels stand for what lies past them, as a clamped buffer would read.
            uv = clamp(uv, edge, vec2(1.0) - edge);
            vec3 c = withStars(texture(texture0, uv).rgb, uv);
            float l = max(c.r, max(c.g, c.b));
            float knee = 0.5 * threshold;
            float soft = clamp(l - threshold + knee, 0.0, 2.0 * knee);
            soft = soft * soft / (4.0 * knee + 1e-4);
            float part = max(soft, l - threshold) / max(l, 1e-4);
            return c * part;
        }
        void main() {
            float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec3 c = bright(fragTexCoord) * w[0];
            for (int i = 1; i < 5; i++) {
                c += bright(fragTexCoord + texelStep * float(i)) * w[i];
                c += bright(fragTexCoord - texelStep * float(i)) * w[i];
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelStep;
        out vec4 finalColor;
        void main() {
            float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec3 c = texture(texture0, fragTexCoord).rgb * w[0];
            for (int i = 1; i < 5; i++) {
                c += texture(texture0, fragTexCoord + texelStep * float(i)).rgb * w[i];
                c += texture(texture0, fragTexCoord - texelStep * float(i)).rgb * w[i];
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The frame's last full-screen pass: scene light plus glow, exposed and tone mapped into the screen's range, then
    /// edges smoothed (a fast approximate anti-aliasing over the tone-mapped picture).
    /// The curve is applied to the brightest channel and the colour scaled with it, so overlapping light keeps its
    /// hue instead of clipping channel by channel to white; only very hot light bleaches a little toward white.
    /// </summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloomTexture;
        uniform float bloomStrength;
        uniform float exposure;
        uniform float knee;
        uniform float bleach;
        uniform vec2 texel;
        uniform int antialias;
        out vec4 finalColor;
        """ + WithStars + """

        vec3 toneMap(vec3 hdr) {
            hdr = max(hdr * exposure, vec3(0.0));
            float m = max(hdr.r, max(hdr.g, hdr.b));
            if (m <= knee) return hdr;
            float span = 1.0 - knee;
            float t = knee + span * (1.0 - exp(-(m - knee) / span));
            vec3 c = hdr * (t / m);
            return mix(c, vec3(t), bleach * smoothstep(1.0, 8.0, m));
        }

        vec3 scene(vec2 uv) { return texture(texture0, uv).rgb; }

        // Edges are found on the tone-mapped light's luma, as the eye sees them.
        float luma(vec3 hdr) { return dot(toneMap(hdr), vec3(0.299, 0.587, 0.114)); }

        void main() {
            vec2 uv = fragTexCoord;
            // The glow is smooth: it is added once, after the edges are smoothed.
            vec3 glow = bloomStrength * texture(bloomTexture, uv).rgb;
            vec3 m = scene(uv);
            // Deferred stars are soft: they are laid over after the edges are smoothed.
            if (antialias == 0) { finalColor = vec4(toneMap(withStars(m, uv) + glow), 1.0); return; }
            vec3 nw = scene(uv + vec2(-1.0, -1.0) * texel);
            vec3 ne = scene(uv + vec2(1.0, -1.0) * texel);
            vec3 sw = scene(uv + vec2(-1.0, 1.0) * texel);
            vec3 se = scene(uv + vec2(1.0, 1.0) * texel);
            float lm = luma(m), lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            // Flat areas keep their pixel; only edges with real contrast are smoothed.
            if (hi - lo < max(0.04, hi * 0.125)) { finalColor = vec4(toneMap(withStars(m, uv) + glow), 1.0); return; }
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (scene(uv + dir * (1.0 / 3.0 - 0.5)) + scene(uv + dir * (2.0 / 3.0 - 0.5)));
            vec3 b = a * 0.5 + 0.25 * (scene(uv - dir * 0.5) + scene(uv + dir * 0.5));
            float lb = luma(b);
            finalColor = vec4(toneMap(withStars((lb < lo || lb > hi) ? a : b, uv) + glow), 1.0);
        }
        """;
}
