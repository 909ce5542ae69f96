namespace Skyburst.Backend.Particles;

/// <summary>GLSL 3.30 sources of the particle drawing.</summary>
internal static class ParticleShaders
{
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
