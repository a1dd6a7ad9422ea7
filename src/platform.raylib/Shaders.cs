namespace Spawnfield.Platform.Raylib;

/// <summary>
/// The lit shader: one directional light, ambient light and distance fog, drawn instanced. It comes in three
/// programs cut from one source, so no pixel pays for a branch or a texture fetch it does not use: the
/// software rasteriser runs every instruction of the fragment stage for every covered pixel.
/// </summary>
internal static class Shaders
{
    public enum Kind
    {
        /// <summary>Vertex-coloured, untextured: the light comes from the vertices, the fog is only clamped and mixed per pixel.</summary>
        Plain,

        /// <summary>Textured: the texel is multiplied in per pixel and fogged after.</summary>
        Textured,

        /// <summary>The blob under an object: its colour fading to nothing at the rim, unlit and unfogged.</summary>
        Blob,

        /// <summary>
        /// Static geometry whose light was worked out once on upload: the lit colour rides in the normal (as
        /// floats, so nothing brighter than white is clipped before the fog), and the vertex stage only places
        /// and fogs it. Drawn one mesh at a time with its model matrix, not instanced.
        /// </summary>
        Baked,
    }

    /// <summary>
    /// Interpolated vertex colour and nothing else, for the sky's gradient: raylib's default program would sample
    /// its white texture at every pixel of the sky for the same colour.
    /// </summary>
    public const string ColourVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ColourFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// The vertex stage; <paramref name="single"/> takes the instance matrix as a uniform, for a mesh drawn once
    /// without the per-draw instance buffer that instancing uploads and frees.
    /// </summary>
    public static string Vertex(Kind kind, bool single = false) => Header(kind, single) + (kind == Kind.Baked ? BakedVertex : VertexBody);

    public static string Fragment(Kind kind, bool single = false) => Header(kind, single) + FragmentBody;

    private static string Header(Kind kind, bool single) => "#version 330\n" + (single ? "#define SINGLE 1\n" : "") + kind switch
    {
        Kind.Textured => "#define TEXTURED 1\n",
        Kind.Blob => "#define BLOB 1\n",
        _ => "#define PLAIN 1\n",
    };

    /// <summary>
    /// The fog factor from depth along the view, which the perspective projection leaves in w: depth is linear
    /// across a face, so the linear fog's unclamped factor interpolates exactly and the pixel only clamps it.
    /// The exponential fog's curve is taken per vertex.
    /// </summary>
    private const string Fog = """
        float FogFactor(vec4 fogParams, float depth)
        {
            return fogParams.x < 0.5 ? 1.0 : fogParams.x < 1.5 ? (fogParams.z - depth) * fogParams.w : exp(-fogParams.w * depth);
        }
        """;

    private static readonly string BakedVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        // Mode (0 none, 1 linear, 2 exponential), start, end, and 1 / (end - start) or the density.
        uniform vec4 fogParams;
        out vec4 fragColor;
        out float fragFog;
        """ + "\n" + Fog + "\n" + """
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragColor = vec4(vertexNormal, vertexColor.a);
            fragFog = FogFactor(fogParams, gl_Position.w);
        }
        """;

    /// <summary>
    /// Each instance matrix carries its tint in the bottom row (unused by affine transforms), so objects that
    /// differ only in colour still share one instanced draw.
    /// </summary>
    private static readonly string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef SINGLE
        uniform mat4 instanceTransform;
        #else
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        // Mode (0 none, 1 linear, 2 exponential), start, end, and 1 / (end - start) or the density.
        uniform vec4 fogParams;
        // 0 lit, 1 unlit.
        uniform int mode;
        out vec4 fragColor;
        #ifndef BLOB
        out float fragFog;
        #endif
        #ifndef PLAIN
        out vec2 fragTexCoord;
        #endif
        """ + "\n" + Fog + "\n" + """
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragColor = vertexColor * tint;
        #ifndef PLAIN
            fragTexCoord = vertexTexCoord;
        #endif
        #ifndef BLOB
            // Light per vertex: the faces are flat, so it is the same as per pixel for them. Colour times light
            // commutes with the texel, so the light can be folded into the colour here.
            if (mode == 0)
            {
                // Rotation times scale: dividing by the squared column lengths gives the inverse transpose.
                mat3 r = mat3(m);
                vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
                vec3 n = normalize(r * (vertexNormal / max(s2, vec3(1e-8))));
                fragColor.rgb *= ambient + lightColor * max(dot(n, -lightDir), 0.0);
            }
        #endif
            gl_Position = mvp * world;
        #ifndef BLOB
            fragFog = FogFactor(fogParams, gl_Position.w);
        #endif
        }
        """;

    private const string FragmentBody = """
        in vec4 fragColor;
        #ifndef BLOB
        in float fragFog;
        uniform vec3 emission;
        uniform vec3 fogColor;
        #endif
        #ifndef PLAIN
        in vec2 fragTexCoord;
        #endif
        #ifdef TEXTURED
        uniform sampler2D texture0;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef BLOB
            // Dark in the middle, fading to nothing at the rim.
            float d = length(fragTexCoord - vec2(0.5)) * 2.0;
            finalColor = vec4(fragColor.rgb, fragColor.a * (1.0 - smoothstep(0.25, 1.0, d)));
        #else
            vec4 base = fragColor;
        #ifdef TEXTURED
            base *= texture(texture0, fragTexCoord);
        #endif
            finalColor = vec4(mix(fogColor, base.rgb + emission, clamp(fragFog, 0.0, 1.0)), base.a);
        #endif
        }
        """;
}
