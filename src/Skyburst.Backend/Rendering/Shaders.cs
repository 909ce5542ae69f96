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
        out vec4 finalColor;
        void main() {
            vec4 albedo = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw) * baseColor;
            vec3 col = albedo.rgb;
            if (unlit == 0) {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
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
                    light += lightColor[i].rgb * att * max(dot(n, l), 0.0);
                }
                col *= light;
            }
            col += emission;
            float f = 1.0 - exp(-fogDensity * length(viewPos - fragPosition));
            finalColor = vec4(mix(col, fogColor, clamp(f, 0.0, 1.0)), albedo.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 skyDir;
        void main() {
            skyDir = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyDir;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform float starDensity;
        out vec4 finalColor;
        float hash(vec3 p) { return fract(sin(dot(p, vec3(12.9898, 78.233, 37.719))) * 43758.5453); }
        void main() {
            vec3 d = normalize(skyDir);
            float up = max(d.y, 0.0);
            vec3 col = mix(horizon, zenith, sqrt(up));
            if (d.y < 0.0) col = horizon * mix(1.0, 0.6, min(-d.y * 4.0, 1.0));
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
            finalColor = vec4(col, 1.0);
        }
        """;

    public const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float l = max(c.r, max(c.g, c.b));
            finalColor = vec4(c * max(l - threshold, 0.0) / max(l, 1e-4), 1.0);
        }
        """;

    /// <summary>The scene and its glow in one full-screen pass.</summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloomTexture;
        out vec4 finalColor;
        void main() {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb + texture(bloomTexture, fragTexCoord).rgb, 1.0);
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
            finalColor = vec4(c * 1.6, 1.0);
        }
        """;
}
