namespace Skyburst.Backend.Particles;

/// <summary>GLSL 3.30 sources of the particle drawing.</summary>
internal static class ParticleShaders
{
    /// <summary>
    /// Composites the splatted stars: decodes the shared-scale pack (light = rgb × a × range), filtering the decoded
    /// light by hand because filtering the packed bytes would mix multipliers. Output is premultiplied: by day the
    /// alpha is the share of the sky the light covers.
    /// </summary>
    public const string SplatFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float range;
        uniform float daylight;
        uniform vec2 cover;
        out vec4 finalColor;
        vec3 decode(ivec2 p, ivec2 size) {
            vec4 t = texelFetch(texture0, clamp(p, ivec2(0), size - 1), 0);
            return t.rgb * (t.a * range);
        }
        void main() {
            ivec2 size = textureSize(texture0, 0);
            vec2 p = fragTexCoord * vec2(size) - 0.5;
            ivec2 i = ivec2(floor(p));
            vec2 f = p - floor(p);
            vec3 top = mix(decode(i, size), decode(i + ivec2(1, 0), size), f.x);
            vec3 bottom = mix(decode(i + ivec2(0, 1), size), decode(i + ivec2(1, 1), size), f.x);
            vec3 c = mix(top, bottom, f.y);
            float m = max(c.r, max(c.g, c.b));
            finalColor = vec4(c, daylight * min(m * cover.x, cover.y));
        }
        """;

    /// <summary>Batched quads with their world position (the batch's vertices are already in world axes).</summary>
    public const string SmokeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 worldPos;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            worldPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Smoke thins out over <c>softness</c> above the ground (y = 0) and over nearFade.y past the near plane.</summary>
    public const string SmokeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 worldPos;
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform float softness;
        uniform vec2 nearFade;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float ground = smoothstep(0.0, softness, worldPos.y);
            float near = smoothstep(nearFade.x, nearFade.x + nearFade.y, length(worldPos - viewPos));
            finalColor = vec4(c.rgb, c.a * ground * near);
        }
        """;
}
