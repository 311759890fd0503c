/*
 * Holds the GLSL source for drawing the scene: two vertex stages and one fragment stage. Both
 * vertex stages hand on the same three outputs (world position, normal and vertex colour), so
 * either one links with Fragment, and a change to those names or types has to be made in all three
 * strings. Lighting and fog are worked out per pixel in world space.
 */
namespace Reedwater.Desktop;

/// <summary>The scene's one shader: vertex colour times material colour, lit by a sun and ambient light, with a little rim light and distance fog.</summary>
internal static class LitShader
{
    /// <summary>
    /// The normal is multiplied with w = 0, so a translation in matNormal cannot shift it. Its
    /// length is left as it comes, because the fragment stage normalizes it.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same vertex stage for many copies of one mesh drawn at once: each copy brings its own model matrix
    /// as a vertex attribute, and <c>mvp</c> holds only the view and projection.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // The inverse transpose of the model's 3x3 part, up to its determinant's size (the fragment
            // stage normalizes): its columns are cross products of the model's columns.
            mat3 m = mat3(instanceTransform);
            mat3 cofactors = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float side = dot(m[0], cross(m[1], m[2])) < 0.0 ? -1.0 : 1.0;
            fragPosition = world.xyz;
            fragNormal = side * (cofactors * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// sunDirection points from the sun into the scene and is not normalized here, so it must
    /// arrive with length 1; fogRange.x must be below fogRange.y, or smoothstep is undefined. With
    /// lambert at 1 the light is the larger of shade and sunColor per channel, so a white sun
    /// leaves the painted colour at factor 1 before the rim is added. Ambient runs from 0.8 for a
    /// face pointing down to 1.0 for one pointing up. Unlit surfaces skip all this but still take
    /// fog, which covers at most 85 percent and leaves alpha alone.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int unlit;

        out vec4 finalColor;

        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 color = base.rgb;
            float distanceToEye = length(viewPosition - fragPosition);
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 toEye = (viewPosition - fragPosition) / max(distanceToEye, 0.0001);
                float lambert = max(dot(n, -sunDirection), 0.0);
                // Faces turned from the sun get the ambient light (a little more from the sky above);
                // a face turned full to the sun shows its colour as painted, never washed out.
                float sky = 0.5 + 0.5 * n.y;
                vec3 shade = ambientColor * (0.8 + 0.2 * sky);
                vec3 light = shade + max(sunColor - shade, vec3(0.0)) * lambert;
                float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.12 * lambert;
                color = base.rgb * light + rim * sunColor;
            }

            float fog = smoothstep(fogRange.x, fogRange.y, distanceToEye);
            color = mix(color, fogColor, fog * 0.85);
            finalColor = vec4(color, base.a);
        }
        """;
}
