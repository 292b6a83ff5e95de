namespace Lumenhall.Desktop.Rendering;

/// <summary>The game's lighting: faceted low-poly shading from one sun, sky and ground ambient, a soft
/// rim on silhouettes and distance haze towards the horizon colour.</summary>
internal static class Shaders
{
    /// <summary>
    /// Instanced: each instance's model matrix arrives as a vertex attribute, with its colour packed
    /// into the bottom row that an affine transform leaves unused: red, green and blue in the first
    /// three slots, and 1 + alpha (+ 2 when unlit) in the last. The meshes are faceted (every vertex
    /// carries its triangle's normal), so the sun and the ambient light are the same across a face;
    /// the rim towards the silhouette and the haze with distance change across it, and are worked
    /// out here too, once a vertex, and blended across the face: on a software renderer the pixels
    /// are the frame's largest cost, and the longest shapes are drawn with tiled meshes so that the
    /// haze has vertices to follow. The normal goes through the cofactors of the model matrix (the
    /// inverse transpose up to a scale factor, three cross products instead of an inverse), which
    /// stays right however a shape is stretched.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec3 fragShade;
        flat out float fragAlpha;
        void main()
        {
            mat4 m = instanceTransform;
            float tail = m[3][3] - 1.0;
            float unlit = step(1.5, tail);
            vec3 base = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 c0 = cross(m[1].xyz, m[2].xyz);
            vec3 c1 = cross(m[2].xyz, m[0].xyz);
            vec3 c2 = cross(m[0].xyz, m[1].xyz);
            vec3 n = (c0 * vertexNormal.x) + (c1 * vertexNormal.y) + (c2 * vertexNormal.z);
            n *= sign(dot(m[0].xyz, c0)) * inversesqrt(max(dot(n, n), 1e-30));
            float diffuse = max(dot(n, -normalize(lightDir)), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = mix(base * (ambient + lightColor * diffuse), base, unlit);
            vec3 toEye = viewPos - world.xyz;
            float d2 = max(dot(toEye, toEye), 1e-12);
            float inv = inversesqrt(d2);
            float edge = 1.0 - max(dot(n, toEye) * inv, 0.0);
            vec3 color = lit + vec3(edge * edge * edge * 0.18 * (1.0 - unlit));
            float haze = clamp((d2 * inv - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragShade = mix(color, fogColor, haze * haze * 0.85);
            fragAlpha = tail - 2.0 * unlit;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Per pixel only the blend of the face's corners.</summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragShade;
        flat in float fragAlpha;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragShade, fragAlpha);
        }
        """;
}
