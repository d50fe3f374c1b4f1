namespace Varnhold.Platform.Desktop;

/// <summary>
/// The renderer's GLSL. Meshes carry no normals for lighting: each pixel takes the normal of its
/// own triangle from the screen-space change of its world position, which gives the flat,
/// faceted look for free and needs no split vertices. The vertex "normal" holds the outline
/// offset instead. Attribute names are raylib's, so its meshes bind to them as they are.
/// </summary>
internal static class ShaderSources
{
    public const string INSTANCED_DEFINE = "#define INSTANCED\n";

    private const string HEADER = "#version 330\n";

    /// <summary>World position and tint for the lit fragment shader; the model matrix per draw or per instance.</summary>
    public const string LIT_VERTEX = """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 12) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        // World to clip, loaded into the projection slot with the view already in it.
        uniform mat4 matProjection;
        out vec3 fragWorld;
        out vec4 fragTint;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragTint = vertexColor;
            gl_Position = matProjection * world;
        }
        """;

    /// <summary>One directional light and an ambient term that is a little brighter on faces turned up.</summary>
    public const string LIT_FRAGMENT = """
        in vec3 fragWorld;
        in vec4 fragTint;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
            // Only faces turned to the camera survive culling, so the true normal faces it too.
            if (dot(n, viewPosition - fragWorld) < 0.0) n = -n;
            float lambert = max(dot(n, lightDirection), 0.0);
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec4 base = colDiffuse * fragTint;
            finalColor = vec4(base.rgb * (ambient + lightColor * lambert), base.a);
        }
        """;

    /// <summary>
    /// The outline hull: every vertex pushed out along its offset, turned with the object but not
    /// stretched by its scale, so the line is as wide in world units on a long box as on a small one.
    /// It never grows past a quarter of the object's largest side, so an object scaled down to
    /// nothing (growing in, popping out) does not leave a black dot behind.
    /// </summary>
    public const string OUTLINE_VERTEX = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        layout(location = 12) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 matProjection;
        uniform float outlineWidth;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 basis = mat3(model);
            vec3 scale = vec3(length(basis[0]), length(basis[1]), length(basis[2]));
            float largest = max(scale.x, max(scale.y, scale.z));
            if (min(scale.x, min(scale.y, scale.z)) > 1e-6)
            {
                mat3 rotation = mat3(basis[0] / scale.x, basis[1] / scale.y, basis[2] / scale.z);
                world.xyz += rotation * vertexNormal * min(outlineWidth, 0.25 * largest);
            }
            gl_Position = matProjection * world;
        }
        """;

    public const string OUTLINE_FRAGMENT = """
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;

    public static string Vertex(string body, bool instanced) => HEADER + (instanced ? INSTANCED_DEFINE : "") + body;
    public static string Fragment(string body) => HEADER + body;
}
