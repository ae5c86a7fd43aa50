/*
 * Supplies the GLSL text that ShaderProgram.Compile builds for the renderer. RaylibRenderer.Emit
 * gets a slot from SlotFor, which uploads the style's parameters, and writes it with the kind into
 * the normals. The vertex stage turns these back into whole numbers, and the fragment stage uses
 * them to pick a cover function and its inputs. Batches are drawn later than their quads are
 * queued, so a used slot or maskPass may change only after a flush.
 */
namespace Engine.Render;

/// <summary>
/// The one GLSL 330 program every quad is drawn with, so that quads of all shader kinds share GL batches. Each
/// vertex carries its kind and the slot of its parameters in the normal attribute (slot, kind, 1); the
/// parameters of up to <see cref="Slots"/> styles sit in uniform arrays. While a mask shape is drawn into the
/// stencil (<c>maskPass</c>), fragments whose texture alpha times the kind's own cut is under one half are dropped,
/// so the shape follows the picture and not the vertex colours.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// The fragment text repeats this number as a literal 64 in its three uniform arrays, so change
    /// them together. Once all 64 slots wait on undrawn quads, SlotFor returns -1 for new
    /// parameters and Emit flushes and asks again. The arrays take 64 * 3 * 4 = 768 float
    /// components, under the 1024 that OpenGL 3.3 guarantees a fragment shader.
    /// </summary>
    public const int Slots = 64;

    /// <summary>
    /// Dividing by z undoes the scaling: slot 5 and kind 2 arrive as (5, 2, 1) / 5.48 and come back
    /// as 5 and 2. Adding 0.5 before int() rounds, so 4.9999 still becomes 5. fragPixel is taken
    /// before mvp, which keeps it in the units of the parameter rectangles. The input names and mvp
    /// are ones raylib binds by default, so renaming them breaks the link.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragPixel;
        flat out int fragSlot;
        flat out int fragKind;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPixel = vertexPosition.xy;
            // rlgl normalises normals, so they arrive as (slot, kind, 1) / length
            fragSlot = int(vertexNormal.x / vertexNormal.z + 0.5);
            fragKind = int(vertexNormal.y / vertexNormal.z + 0.5);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A mask pass must discard, because a fragment with alpha 0 would still change the stencil.
    /// roundedCover turns a signed distance into cover: for rect (0, 0, 100, 40) with radius 10,
    /// pixel (3, 3) gives q = (7, 7), d = 9.9 - 10 = -0.1 and cover 0.6. radialCover returns early
    /// at amounts 0 and 1, where its edge blending would leave a half-covered line at the start
    /// angle. In sdfColor the 1e-4 floor keeps smoothstep's two edges apart where the distance is
    /// flat.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragPixel;
        flat in int fragSlot;
        flat in int fragKind;
        uniform sampler2D texture0;
        uniform vec4 params0[64];
        uniform vec4 params1[64];
        uniform vec4 extraColor[64];
        uniform float maskPass;
        out vec4 finalColor;
        const float TAU = 6.28318530718;

        // params0 = rect (x, y of its top-left corner, w, h) in window pixels; params1 = radii (tl, tr, br, bl)
        float roundedCover(vec4 p0, vec4 p1)
        {
            vec2 halfSize = p0.zw * 0.5;
            vec2 p = fragPixel - (p0.xy + halfSize);
            float r = p.x < 0.0 ? (p.y < 0.0 ? p1.x : p1.w) : (p.y < 0.0 ? p1.y : p1.z);
            r = clamp(r, 0.0, min(halfSize.x, halfSize.y));
            vec2 q = abs(p) - halfSize + vec2(r);
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            return clamp(0.5 - d, 0.0, 1.0);
        }

        // params0 = centre (x, y) in window pixels, start angle (radians, counter-clockwise from +x with y up),
        // amount; params1.x = 1 for clockwise
        float radialCover(vec4 p0, vec4 p1)
        {
            float amount = clamp(p0.w, 0.0, 1.0);
            if (amount >= 1.0) return 1.0;
            if (amount <= 0.0) return 0.0;
            vec2 v = fragPixel - p0.xy;
            v.y = -v.y;
            float radius = length(v);
            float a = atan(v.y, v.x);
            float rel = mod(p1.x > 0.5 ? p0.z - a : a - p0.z, TAU);
            float fill = amount * TAU;
            if (rel <= fill) return clamp(min(fill - rel, rel) * radius + 0.5, 0.0, 1.0);
            return clamp(0.5 - min(rel - fill, TAU - rel) * radius, 0.0, 1.0);
        }

        // distance in the texture's alpha, 0.5 at the glyph's edge, larger inside; params0 = (edge, softness,
        // outline width, bold dilation) in distance units; face colour from the vertex, outline colour from
        // extraColor. The anti-aliasing width follows the on-screen change of the distance, so glyphs stay crisp
        // at any scale.
        vec4 sdfColor(vec4 p0, vec4 outline, float d, float dPerPixel)
        {
            float edge = p0.x > 0.0 ? p0.x : 0.5;
            float w = max(dPerPixel * 0.7071, 1e-4) + max(p0.y, 0.0);
            float faceEdge = edge - p0.w;
            float face = smoothstep(faceEdge - w, faceEdge + w, d);
            float cover = face;
            vec4 color = fragColor;
            if (p0.z > 0.0)
            {
                float outerEdge = faceEdge - p0.z;
                cover = smoothstep(outerEdge - w, outerEdge + w, d);
                color = mix(vec4(outline.rgb, outline.a * fragColor.a), fragColor, face);
            }
            if (maskPass > 0.5 && cover < 0.5) discard;
            color.a *= cover;
            return color;
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            // derivatives outside any branch
            float alphaPerPixel = fwidth(texel.a);
            vec4 p0 = params0[fragSlot];
            vec4 p1 = params1[fragSlot];
            if (fragKind == 3)
            {
                finalColor = sdfColor(p0, extraColor[fragSlot], texel.a, alphaPerPixel);
                return;
            }
            float cover = fragKind == 1 ? roundedCover(p0, p1) : fragKind == 2 ? radialCover(p0, p1) : 1.0;
            if (maskPass > 0.5 && texel.a * cover < 0.5) discard;
            finalColor = vec4(texel.rgb, texel.a * cover) * fragColor;
        }
        """;
}
