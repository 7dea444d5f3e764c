namespace Furrow.Desktop.Rendering;

/// <summary>GLSL 330 sources for distance-field text, drawn through raylib's 2D batch.</summary>
internal static class UiShaders
{
    public const string TextVertex = """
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

    // uOutline is the outline width in distance units (0..0.5); the fill edge sits at 0.5.
    public const string TextFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 uOutlineColor;
        uniform float uOutline;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).a;
            float w = max(fwidth(d) * 0.6, 0.004);
            float fill = smoothstep(0.5 - w, 0.5 + w, d);
            if (uOutline <= 0.0)
            {
                finalColor = vec4(fragColor.rgb, fragColor.a * fill);
                return;
            }
            float edge = 0.5 - uOutline;
            float outer = smoothstep(edge - w, edge + w, d);
            vec3 rgb = mix(uOutlineColor.rgb, fragColor.rgb, fill);
            float alpha = mix(uOutlineColor.a * outer, 1.0, fill);
            finalColor = vec4(rgb, alpha * fragColor.a);
        }
        """;
}
