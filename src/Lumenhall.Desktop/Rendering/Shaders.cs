namespace Lumenhall.Desktop.Rendering;

/// <summary>The game's lighting: faceted low-poly shading from one sun, sky and ground ambient, a soft
/// rim on silhouettes and distance haze towards the horizon colour.</summary>
internal static class Shaders
{
    /// <summary>
    /// Instanced: each instance's model matrix arrives as a vertex attribute, with its colour packed
    /// into the bottom row that an affine transform leaves unused: red, green and blue in the first
    /// three slots, and 1 + alpha (+ 2 when unlit) in the last.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        flat out float fragUnlit;
        void main()
        {
            mat4 m = instanceTransform;
            float tail = m[3][3] - 1.0;
            fragUnlit = step(1.5, tail);
            fragColor = vec4(m[0][3], m[1][3], m[2][3], tail - 2.0 * fragUnlit);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(transpose(inverse(mat3(m))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        flat in vec4 fragColor;
        flat in float fragUnlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 base = fragColor.rgb;
            // Face normal from the screen-space slope of the surface: every triangle is lit flat.
            vec3 n = cross(dFdx(fragPosition), dFdy(fragPosition));
            float len = length(n);
            n = len > 1e-12 ? n / len : normalize(fragNormal);
            if (dot(n, fragNormal) < 0.0) n = -n;
            vec3 toLight = -normalize(lightDir);
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPos - fragPosition);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.18;
            vec3 lit = base * (ambient + lightColor * diffuse) + vec3(rim);
            vec3 color = mix(lit, base, fragUnlit);
            float dist = length(viewPos - fragPosition);
            float haze = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, haze * haze * 0.85);
            finalColor = vec4(color, fragColor.a);
        }
        """;
}
