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

    /// <summary>The copy of the frame to the window: raylib's attribute names, so its quad binds to them.</summary>
    public const string FXAA_VERTEX = HEADER + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fast approximate antialiasing (after Timothy Lottes' FXAA): the brightness of the four
    /// diagonal neighbours gives the direction of an edge through the pixel, and the picture is
    /// averaged along it, over a short span where the edge is faint and a longer one where it is
    /// sharp. Where the longer average would bring in a brightness not found round the pixel (it
    /// crossed into another surface), the shorter one is kept. The output is opaque, so the copy
    /// replaces what the window holds.
    /// </summary>
    public const string FXAA_FRAGMENT = HEADER + """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 inverseSize;
        out vec4 finalColor;
        const float REDUCE_MIN = 1.0 / 128.0;
        const float REDUCE_MUL = 1.0 / 8.0;
        const float SPAN_MAX = 8.0;
        const float EDGE_MIN = 1.0 / 32.0;
        const float EDGE_RELATIVE = 1.0 / 8.0;
        const vec3 LUMA = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec2 uv = fragTexCoord;
            // The pixel and its four diagonal neighbours lie on texel centres: read them whole,
            // without filtering, which the software rasteriser does far more cheaply for every
            // pixel; only edges go on to the filtered reads between pixels.
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 p = clamp(ivec2(uv / inverseSize), ivec2(0), last);
            vec3 rgbM = texelFetch(texture0, p, 0).rgb;
            float lumaNW = dot(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb, LUMA);
            float lumaNE = dot(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb, LUMA);
            float lumaSW = dot(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb, LUMA);
            float lumaSE = dot(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb, LUMA);
            float lumaM = dot(rgbM, LUMA);
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            // Where the neighbours barely differ there is no edge worth smoothing: the pixel stays
            // as it is, so faint detail is not softened.
            if (lumaMax - lumaMin < max(EDGE_MIN, lumaMax * EDGE_RELATIVE))
            {
                finalColor = vec4(rgbM, 1.0);
                return;
            }
            vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * (0.25 * REDUCE_MUL), REDUCE_MIN);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-SPAN_MAX), vec2(SPAN_MAX)) * inverseSize;
            vec3 rgbA = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 rgbB = rgbA * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lumaB = dot(rgbB, LUMA);
            finalColor = vec4((lumaB < lumaMin || lumaB > lumaMax) ? rgbA : rgbB, 1.0);
        }
        """;

    public static string Vertex(string body, bool instanced) => HEADER + (instanced ? INSTANCED_DEFINE : "") + body;
    public static string Fragment(string body) => HEADER + body;
}
