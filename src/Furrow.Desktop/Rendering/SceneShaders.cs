/*
 * Holds the GLSL text that SceneRenderer compiles into three programs: lit with shadows, lit
 * without, and shadow depth. Both lit programs pair LitVertex with a build of one fragment body,
 * whose shadow code is switched on by preprocessor defines in the prefix strings. The depth
 * program fills the map that the shadowed build looks up. The renderer finds uniforms by name, so
 * a renamed uniform must change there too.
 */
namespace Furrow.Desktop.Rendering;

/// <summary>GLSL 330 sources of the 3D passes. Attribute locations match <see cref="SceneRenderer"/>'s batch VAO.</summary>
internal static class SceneShaders
{
    /// <summary>
    /// The out names must match the in names of LitFragmentBody, or the program will not link. Fog
    /// runs from 0 at the start distance to 1 at the end: with a range of 20 to 60, a vertex 30
    /// away gets 0.25. An empty or reversed range gives no fog instead of a division by zero.
    /// </summary>
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition; // world space
        layout(location = 1) in vec4 aAmbient;
        layout(location = 2) in vec4 aDirect;
        uniform mat4 uViewProj;
        uniform mat4 uLightViewProj;
        uniform vec3 uCameraPos;
        uniform vec2 uFogRange;
        // Lit per face on the CPU; flat, so the rasteriser sets up no gradients for them.
        out vec4 vAmbient;
        out vec4 vDirect;
        out vec3 vLightPos; // orthographic light: w is 1
        out float vFog;
        void main()
        {
            vec4 world = vec4(aPosition, 1.0);
            vAmbient = aAmbient;
            vDirect = aDirect;
            // Per-vertex fog: faces are large and flat, and it saves work on every pixel.
            float dist = length(world.xyz - uCameraPos);
            vFog = uFogRange.y > uFogRange.x ? clamp((dist - uFogRange.x) / (uFogRange.y - uFogRange.x), 0.0, 1.0) : 0.0;
            vLightPos = (uLightViewProj * world).xyz;
            gl_Position = uViewProj * world;
        }
        """;

    /// <summary>
    /// GLSL wants #version first, so the shared body has none and each build prepends it. This
    /// build filters by hand: on a 1024 map, p.x = 0.5 gives texelPos 511.5, so texels 511 and 512
    /// weigh half each. The bias grows as light grazes the face, from 1 texel at ndl 1 to 3 at ndl
    /// 0.2.
    /// </summary>
    public const string LitFragmentShadowed = "#version 330\n#define SHADOWS 1\n" + LitFragmentBody;

    /// <summary>
    /// Its sampler2DShadow needs a depth texture with comparison mode on, which CreateShadowMap
    /// sets under the same m_hardwarePcf flag that selects this build.
    /// </summary>
    public const string LitFragmentHardwarePcf = "#version 330\n#define SHADOWS 1\n#define HW_PCF 1\n" + LitFragmentBody;

    /// <summary>
    /// With no define the shadow factor stays 1, so direct light counts in full.
    /// </summary>
    public const string LitFragmentPlain = "#version 330\n" + LitFragmentBody;

    // Two builds of one source: llvmpipe runs both sides of a branch, so the unshadowed variant must not
    // contain the shadow taps at all.
    private const string LitFragmentBody = """
        in vec4 vAmbient;
        in vec4 vDirect;
        in vec3 vLightPos;
        in float vFog;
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
            // 2x2 taps with bilinear weights: the same soft edge as the hardware comparison.
            vec2 texelPos = p.xy / uShadowTexel - 0.5;
            vec2 base = floor(texelPos);
            vec2 f = texelPos - base;
            vec2 uv = (base + 0.5) * uShadowTexel;
            float s00 = step(ref, texture(uShadowMap, uv).r);
            float s10 = step(ref, texture(uShadowMap, uv + vec2(uShadowTexel, 0.0)).r);
            float s01 = step(ref, texture(uShadowMap, uv + vec2(0.0, uShadowTexel)).r);
            float s11 = step(ref, texture(uShadowMap, uv + vec2(uShadowTexel)).r);
            return mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        #endif
        }
        #endif

        void main()
        {
            float shadow = 1.0;
        #ifdef SHADOWS
            if (vDirect.a > 0.0)
                shadow = mix(1.0, sampleShadow(vDirect.a), uShadowStrength);
        #endif
            vec3 color = vAmbient.rgb + vDirect.rgb * (2.0 * shadow);
            fragColor = vec4(mix(color, uFogColor, vFog), vAmbient.a);
        }
        """;

    /// <summary>
    /// Must be fed the matrix that the lit pass later uses for its lookup, or the stored and
    /// compared depths would not agree.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        uniform mat4 uLightViewProj;
        void main()
        {
            gl_Position = uLightViewProj * vec4(aPosition, 1.0);
        }
        """;

    /// <summary>
    /// Empty because the shadow framebuffer has only a depth attachment, which the GL fills without
    /// shader output.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;
}
