/*
 * Holds the shader programs as source text, so mistakes in them surface only when the graphics
 * driver compiles them. The world pair lights instanced meshes; the screen vertex shader and the
 * blur serve full-screen passes. The outputs of a vertex stage must match the inputs of its
 * fragment stage by name and type, and uniforms such as viewProjection and blurStep must be set
 * under these exact names. InstanceLocation has to agree with the literal locations 10 to 15 in
 * WorldVertex. The blur works along one direction per pass, needs bilinear filtering, and its
 * weights add up to 1, so brightness is kept.
 */
namespace Engine.Desktop;

/// <summary>GLSL 330 sources of the backend's own shaders.</summary>
internal static class Shaders
{
    /// <summary>First attribute location of the per-instance data (six consecutive locations).</summary>
    public const uint InstanceLocation = 10;

    /// <summary>
    /// Each matrix row carries its translation in w: row (2, 0, 0, 5) moves x 0.5 to 6. For the
    /// normals, a cone stretched 4 times in X has the cofactor columns (1, 0, 0) and (0, 4, 0),
    /// which turn the side normal (0.97, 0.24) into (0.97, 0.97), the right 45° lean. A mirroring
    /// matrix has a negative determinant and would leave the normals pointing inwards, hence the
    /// handedness sign. The result is not unit length; the fragment stage normalises it.
    /// </summary>
    public const string WorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // Per instance: the three rows of the affine model matrix, colour, overlay, unlit flag.
        layout(location = 10) in vec4 instanceRow0;
        layout(location = 11) in vec4 instanceRow1;
        layout(location = 12) in vec4 instanceRow2;
        layout(location = 13) in vec4 instanceColor;
        layout(location = 14) in vec4 instanceOverlay;
        layout(location = 15) in float instanceUnlit;

        uniform mat4 viewProjection;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragOverlay;
        out float fragUnlit;

        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(instanceRow0, p), dot(instanceRow1, p), dot(instanceRow2, p));

            // Normals go through the cofactor matrix (inverse transpose up to scale), so scaled
            // boxes keep their faces lit correctly.
            vec3 a0 = vec3(instanceRow0.x, instanceRow1.x, instanceRow2.x);
            vec3 a1 = vec3(instanceRow0.y, instanceRow1.y, instanceRow2.y);
            vec3 a2 = vec3(instanceRow0.z, instanceRow1.z, instanceRow2.z);
            vec3 c0 = cross(a1, a2);
            vec3 c1 = cross(a2, a0);
            vec3 c2 = cross(a0, a1);
            float handedness = dot(a0, c0) < 0.0 ? -1.0 : 1.0;
            fragNormal = (vertexNormal.x * c0 + vertexNormal.y * c1 + vertexNormal.z * c2) * handedness;

            fragPosition = world;
            fragColor = vertexColor * instanceColor;
            fragOverlay = instanceOverlay;
            fragUnlit = instanceUnlit;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// The order matters: light first, then the overlay, then fog, so an overlay tint is not shaded
    /// but still fades with distance. Unlit instances skip only the lighting and mottling.
    /// lightDirection must arrive with unit length, as it is not normalised here. Ambient blends by
    /// the normal's Y, so a vertical wall gets half sky and half ground. Fog from 20 to 60 at
    /// distance 40 gives (40 - 20) / 40 = 0.5; the max avoids dividing by zero when start equals
    /// end. Alpha is unaffected by overlay and fog.
    /// </summary>
    public const string WorldFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragOverlay;
        in float fragUnlit;

        uniform vec3 lightDirection;   // the way the light travels
        uniform vec3 lightColor;       // colour times intensity
        uniform vec3 ambientColor;
        uniform vec3 skyAmbient;       // hemispheric ambient: multiplier facing up
        uniform vec3 groundAmbient;    // and facing down
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;        // start, end, enabled

        out vec4 finalColor;

        void main()
        {
            vec3 color = fragColor.rgb;
            if (fragUnlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDirection), 0.0);
                vec3 ambient = ambientColor * mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                color *= ambient + lightColor * diffuse;

                // Broad faint mottling on floors, so wide flat ground does not read as one flat tone.
                if (n.y > 0.9)
                {
                    vec2 q = fragPosition.xz * 0.35;
                    float m = sin(q.x * 1.7 + sin(q.y * 1.3)) * sin(q.y * 1.9 + sin(q.x * 0.7));
                    color *= 1.0 + 0.045 * m;
                }
            }

            color = mix(color, fragOverlay.rgb, clamp(fragOverlay.a, 0.0, 1.0));

            if (fogParams.z > 0.5)
            {
                float d = distance(fragPosition, cameraPosition);
                float f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }

            finalColor = vec4(color, fragColor.a);
        }
        """;

    /// <summary>raylib's default textured vertex shader, for the full-screen passes.</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A 9-tap Gaussian along <c>blurStep</c> done in five bilinear fetches.</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 blurStep;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270270;
            c += texture(texture0, fragTexCoord + blurStep * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, fragTexCoord - blurStep * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, fragTexCoord + blurStep * 3.2307692308).rgb * 0.0702702703;
            c += texture(texture0, fragTexCoord - blurStep * 3.2307692308).rgb * 0.0702702703;
            finalColor = vec4(c, 1.0);
        }
        """;
}
