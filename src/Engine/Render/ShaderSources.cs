namespace Engine.Render;

/// <summary>
/// GLSL 330 programs of the shader kinds. Every fragment program honours <c>maskPass</c>: while a mask shape is
/// drawn into the stencil, fragments whose texture alpha times the shader's own cut is under one half are dropped,
/// so the shape follows the picture and not the vertex colours.
/// </summary>
internal static class ShaderSources
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragPixel;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPixel = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragPixel;
        uniform sampler2D texture0;
        uniform vec4 params0;
        uniform vec4 params1;
        uniform vec4 extraColor;
        uniform float maskPass;
        out vec4 finalColor;

        """;

    public const string Plain = Header + """
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (maskPass > 0.5 && texel.a < 0.5) discard;
            finalColor = texel * fragColor;
        }
        """;

    // params0 = rect (x, y of its top-left corner, w, h) in window pixels; params1 = radii (tl, tr, br, bl)
    public const string RoundedRect = Header + """
        void main()
        {
            vec2 halfSize = params0.zw * 0.5;
            vec2 p = fragPixel - (params0.xy + halfSize);
            float r = p.x < 0.0 ? (p.y < 0.0 ? params1.x : params1.w) : (p.y < 0.0 ? params1.y : params1.z);
            r = clamp(r, 0.0, min(halfSize.x, halfSize.y));
            vec2 q = abs(p) - halfSize + vec2(r);
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            float cover = clamp(0.5 - d, 0.0, 1.0);
            vec4 texel = texture(texture0, fragTexCoord);
            if (maskPass > 0.5 && texel.a * cover < 0.5) discard;
            finalColor = vec4(texel.rgb, texel.a * cover) * fragColor;
        }
        """;

    // params0 = centre (x, y) in window pixels, start angle (radians, counter-clockwise from +x with y up), amount;
    // params1.x = 1 for clockwise
    public const string RadialFill = Header + """
        const float TAU = 6.28318530718;
        void main()
        {
            vec2 v = fragPixel - params0.xy;
            v.y = -v.y;
            float radius = length(v);
            float amount = clamp(params0.w, 0.0, 1.0);
            float cover;
            if (amount >= 1.0) cover = 1.0;
            else if (amount <= 0.0) cover = 0.0;
            else
            {
                float a = atan(v.y, v.x);
                float rel = params1.x > 0.5 ? params0.z - a : a - params0.z;
                rel = mod(rel, TAU);
                float fill = amount * TAU;
                if (rel <= fill) cover = clamp(min(fill - rel, rel) * radius + 0.5, 0.0, 1.0);
                else cover = clamp(0.5 - min(rel - fill, TAU - rel) * radius, 0.0, 1.0);
            }
            vec4 texel = texture(texture0, fragTexCoord);
            if (maskPass > 0.5 && texel.a * cover < 0.5) discard;
            finalColor = vec4(texel.rgb, texel.a * cover) * fragColor;
        }
        """;

    // distance in the texture's alpha, 0.5 at the glyph's edge, larger inside; params0 = (edge, softness, outline
    // width, bold dilation) in distance units; face colour from the vertex, outline colour from extraColor. The
    // anti-aliasing width comes from the screen-space change of the distance, so glyphs stay crisp at any scale.
    public const string SdfText = Header + """
        void main()
        {
            float d = texture(texture0, fragTexCoord).a;
            float edge = params0.x > 0.0 ? params0.x : 0.5;
            float w = max(fwidth(d) * 0.7071, 1e-4) + max(params0.y, 0.0);
            float faceEdge = edge - params0.w;
            float face = smoothstep(faceEdge - w, faceEdge + w, d);
            float cover = face;
            vec4 color = fragColor;
            if (params0.z > 0.0)
            {
                float outerEdge = faceEdge - params0.z;
                cover = smoothstep(outerEdge - w, outerEdge + w, d);
                vec4 line = vec4(extraColor.rgb, extraColor.a * fragColor.a);
                color = mix(line, fragColor, face);
            }
            if (maskPass > 0.5 && cover < 0.5) discard;
            color.a *= cover;
            finalColor = color;
        }
        """;

    public static string Fragment(ShaderKind kind) => kind switch
    {
        ShaderKind.Plain => Plain,
        ShaderKind.RoundedRect => RoundedRect,
        ShaderKind.RadialFill => RadialFill,
        ShaderKind.SdfText => SdfText,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no shader for this kind"),
    };
}
