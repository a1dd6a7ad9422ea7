namespace Spawnfield.Platform.Raylib;

/// <summary>The lit shader: one directional light, ambient light and distance fog, drawn instanced.</summary>
internal static class Shaders
{
    /// <summary>
    /// Each instance matrix carries its tint in the bottom row (unused by affine transforms), so objects that
    /// differ only in colour still share one instanced draw.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform vec4 fogParams;
        uniform int mode;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * tint;
            // Light per vertex: the faces are flat, so it is the same as per pixel for them, and the software
            // rasteriser pays for every instruction per pixel.
            fragLight = vec3(1.0);
            if (mode == 0)
            {
                // Rotation times scale: dividing by the squared column lengths gives the inverse transpose.
                mat3 r = mat3(m);
                vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
                vec3 n = normalize(r * (vertexNormal / max(s2, vec3(1e-8))));
                fragLight = ambient + lightColor * max(dot(n, -lightDir), 0.0);
            }
            // Fog by depth along the view: depth is linear across a face, so the linear fog's unclamped factor
            // interpolates exactly and the pixel only clamps it (no square root per pixel).
            float depth = dot(world.xyz - viewPos, viewDir);
            fragFog = fogParams.x < 1.5 ? (fogParams.z - depth) * fogParams.w : depth;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        // Mode (0 none, 1 linear, 2 exponential), start, end, and 1 / (end - start) or the density.
        uniform vec4 fogParams;
        uniform int mode;
        // Zero when the texture is plain white: the fetch is skipped, most of the world is vertex-coloured.
        uniform int textured;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            if (textured != 0)
                base *= texture(texture0, fragTexCoord);
            if (mode == 2)
            {
                // Blob shadow: dark in the middle, fading to nothing at the rim.
                float d = length(fragTexCoord - vec2(0.5)) * 2.0;
                finalColor = vec4(base.rgb, base.a * (1.0 - smoothstep(0.25, 1.0, d)));
                return;
            }
            vec3 c = base.rgb * fragLight + emission;
            if (fogParams.x > 0.5)
            {
                float f = fogParams.x < 1.5 ? clamp(fragFog, 0.0, 1.0) : exp(-fogParams.w * fragFog);
                c = mix(fogColor, c, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;
}
