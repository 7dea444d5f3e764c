namespace Furrow.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the one shader the whole UI is drawn with through raylib's 2D batch, so that
/// panels, pictures and text share batches instead of flushing at every shader or uniform change.
/// raylib's batch carries only positions, texture coordinates and colours, so the kind of a quad rides
/// in the whole part of its texture coordinates (see <see cref="UiRenderer"/>): u below −4 is a picture
/// (u + 8, v as given); otherwise it is distance-field text with u = u₀ + 2·(outline in thousandths of
/// the distance range) and v = v₀ + 2·(index of the outline colour in <c>uOutlineColors</c>).
/// </summary>
internal static class UiShaders
{
    /// <summary>Outline colours one frame's labels may use.</summary>
    public const int OutlineColors = 16;

    public const string Vertex = """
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

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 uOutlineColors[16];
        out vec4 finalColor;
        void main()
        {
            if (fragTexCoord.x < -4.0)
            {
                finalColor = texture(texture0, vec2(fragTexCoord.x + 8.0, fragTexCoord.y)) * fragColor;
                return;
            }
            vec2 code = floor(fragTexCoord * 0.5);
            vec2 uv = fragTexCoord - (code * 2.0);
            float outline = code.x * 0.001;
            float d = textureLod(texture0, uv, 0.0).a; // the distance field is read unfiltered by mipmaps, as it was baked
            float w = max(fwidth(d) * 0.6, 0.004);
            float fill = smoothstep(0.5 - w, 0.5 + w, d);
            if (outline <= 0.0)
            {
                finalColor = vec4(fragColor.rgb, fragColor.a * fill);
                return;
            }
            vec4 outlineColor = uOutlineColors[int(code.y)];
            float edge = 0.5 - outline;
            float outer = smoothstep(edge - w, edge + w, d);
            vec3 rgb = mix(outlineColor.rgb, fragColor.rgb, fill);
            float alpha = mix(outlineColor.a * outer, 1.0, fill);
            finalColor = vec4(rgb, alpha * fragColor.a);
        }
        """;
}
