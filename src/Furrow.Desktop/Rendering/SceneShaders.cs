namespace Furrow.Desktop.Rendering;

/// <summary>GLSL 330 sources of the 3D passes. Attribute locations match <see cref="SceneRenderer"/>'s batch VAO.</summary>
internal static class SceneShaders
{
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition; // world space
        layout(location = 1) in vec4 aColor;
        uniform mat4 uViewProj;
        uniform mat4 uLightViewProj;
        uniform vec3 uCameraPos;
        uniform vec2 uFogRange;
        out vec3 vWorldPos;
        flat out vec4 vColor; // one colour per item: flat saves the rasteriser four gradients per triangle
        out vec3 vLightPos;   // orthographic light: w is 1
        out float vFog;
        void main()
        {
            vec4 world = vec4(aPosition, 1.0);
            vWorldPos = world.xyz;
            vColor = aColor;
            // Per-vertex fog: faces are large and flat, and it saves work on every pixel.
            float dist = length(world.xyz - uCameraPos);
            vFog = uFogRange.y > uFogRange.x ? clamp((dist - uFogRange.x) / (uFogRange.y - uFogRange.x), 0.0, 1.0) : 0.0;
            vLightPos = (uLightViewProj * world).xyz;
            gl_Position = uViewProj * world;
        }
        """;

    // Normals come from screen-space derivatives: every face is exactly flat whatever the mesh's
    // vertex sharing or the instance's non-uniform scale, which is the look we want anyway.
    public const string LitFragmentShadowed = "#version 330\n#define SHADOWS 1\n" + LitFragmentBody;

    public const string LitFragmentHardwarePcf = "#version 330\n#define SHADOWS 1\n#define HW_PCF 1\n" + LitFragmentBody;

    public const string LitFragmentPlain = "#version 330\n" + LitFragmentBody;

    // Two builds of one source: llvmpipe runs both sides of a branch, so the unshadowed variant must not
    // contain the shadow taps at all.
    private const string LitFragmentBody = """
        in vec3 vWorldPos;
        flat in vec4 vColor;
        in vec3 vLightPos;
        in float vFog;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbientSky;
        uniform vec3 uAmbientGround;
        uniform vec3 uFogColor;
        #ifdef HW_PCF
        uniform sampler2DShadow uShadowMap;
        #else
        uniform sampler2D uShadowMap;
        #endif
        uniform float uShadowTexel;
        uniform float uShadowStrength;
        out vec4 fragColor;

        #ifdef SHADOWS
        float sampleShadow(float ndl)
        {
            vec3 p = vLightPos * 0.5 + 0.5;
            if (p.z >= 1.0 || p.x <= 0.0 || p.y <= 0.0 || p.x >= 1.0 || p.y >= 1.0) return 1.0;
            float bias = uShadowTexel * (1.0 + 2.5 * (1.0 - ndl));
            float ref = p.z - bias;
        #ifdef HW_PCF
            // One tap is a bilinear 2x2 comparison: on software GL every extra tap costs a few ms a frame.
            return texture(uShadowMap, vec3(p.xy, ref));
        #else
            // 3x3 taps with bilinear weights over a 4x4 texel footprint: soft edges without banding.
            vec2 texelPos = p.xy / uShadowTexel - 0.5;
            vec2 base = floor(texelPos);
            vec2 f = texelPos - base;
            float lit = 0.0;
            for (int y = -1; y <= 2; y++)
            {
                float wy = y == -1 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                for (int x = -1; x <= 2; x++)
                {
                    float wx = x == -1 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                    float d = texture(uShadowMap, (base + vec2(x, y) + 0.5) * uShadowTexel).r;
                    lit += wx * wy * step(ref, d);
                }
            }
            return lit / 9.0;
        #endif
        }
        #endif

        void main()
        {
            vec3 n = normalize(cross(dFdx(vWorldPos), dFdy(vWorldPos)));
            vec3 toLight = -uLightDir;
            float ndl = max(dot(n, toLight), 0.0);
            float shadow = 1.0;
        #ifdef SHADOWS
            if (ndl > 0.0)
                shadow = mix(1.0, sampleShadow(ndl), uShadowStrength);
        #endif
            vec3 ambient = mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5);
            vec3 color = vColor.rgb * (ambient + uLightColor * ndl * shadow);
            fragColor = vec4(mix(color, uFogColor, vFog), vColor.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        uniform mat4 uLightViewProj;
        void main()
        {
            gl_Position = uLightViewProj * vec4(aPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;
}
