/*
 * Holds GLSL sources as string constants: two vertex stages that can share one depth fragment
 * stage, and a full-screen pass over a finished image. That pass carries one colour through
 * smoothing, bloom, grading and vignette, each run only when its int uniform equals 1, and clamps
 * to 0..1 at the end. The order matters: grading also scales the added glow, and the vignette
 * darkens the graded result. Bloom reads texture0 again, so its glow comes from unsmoothed pixels;
 * its 7 by 7 samples lie two texel steps apart, reach six steps out and are averaged by 49.
 */
namespace Pounce.Engine.Raylib;

/// <summary>The GLSL 330 programs of the window backend.</summary>
internal static class Shaders
{
    /// <summary>Depth only, for the shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Depth pass for many copies in one draw: each copy brings its own matrix as a vertex
    /// attribute, while mvp is the same for the whole draw. The instance matrix must act first, so
    /// an instance translation of (5, 0, 0) takes vertex (1, 0, 0) to (6, 0, 0) before mvp projects
    /// it. A placement also contained in mvp would be applied on top of that.
    /// </summary>
    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Takes no inputs, so it links with either depth vertex stage. The depth value comes from the
    /// rasterised gl_Position, as nothing here writes gl_FragDepth or discards; the constant white
    /// carries no information. Cutting holes by texture alpha would need texture coordinates passed
    /// from both vertex stages.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>The full-screen pass: colour grading, bloom from bright pixels, vignette and edge smoothing.</summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform int bloom;
        uniform float bloomIntensity;
        uniform float bloomThreshold;
        uniform int vignette;
        uniform float vignetteIntensity;
        uniform int grading;
        uniform float saturation;
        uniform float contrast;
        uniform float exposure;
        uniform vec3 tint;
        uniform int smoothing;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 c = texture(texture0, uv).rgb;
            if (smoothing == 1)
            {
                // Edge smoothing: blend towards the neighbourhood by how far the pixel stands out of it. A strip
                // thinner than a pixel (the top of a distant wall) lights only some pixels in a row; they stand
                // out most and are blended most, so the strip reads as its true thin coverage, not a dashed line.
                vec3 n = texture(texture0, uv + vec2(0.0, texel.y)).rgb;
                vec3 s = texture(texture0, uv - vec2(0.0, texel.y)).rgb;
                vec3 e = texture(texture0, uv + vec2(texel.x, 0.0)).rgb;
                vec3 w = texture(texture0, uv - vec2(texel.x, 0.0)).rgb;
                vec3 ne = texture(texture0, uv + texel).rgb;
                vec3 sw = texture(texture0, uv - texel).rgb;
                vec3 nw = texture(texture0, uv + vec2(-texel.x, texel.y)).rgb;
                vec3 se = texture(texture0, uv + vec2(texel.x, -texel.y)).rgb;
                vec3 around = ((n + s + e + w) * 2.0 + ne + sw + nw + se) / 12.0;
                float lc = luma(c);
                float lo = min(lc, min(min(luma(n), luma(s)), min(luma(e), luma(w))));
                float hi = max(lc, max(max(luma(n), luma(s)), max(luma(e), luma(w))));
                float range = hi - lo;
                if (range > 0.05)
                {
                    float stand = clamp(abs(luma(around) - lc) / range, 0.0, 1.0);
                    c = mix(c, around, smoothstep(0.0, 1.0, stand) * 0.8);
                }
            }
            if (bloom == 1)
            {
                vec3 glow = vec3(0.0);
                for (int x = -3; x <= 3; x++)
                    for (int y = -3; y <= 3; y++)
                    {
                        vec3 s = texture(texture0, uv + vec2(x, y) * texel * 2.0).rgb;
                        glow += max(s - vec3(bloomThreshold), vec3(0.0));
                    }
                c += glow / 49.0 * bloomIntensity * 4.0;
            }
            if (grading == 1)
            {
                c *= exposure;
                c = (c - 0.5) * contrast + 0.5;
                c = mix(vec3(luma(c)), c, saturation);
                c *= tint;
            }
            if (vignette == 1)
            {
                float d = distance(uv, vec2(0.5));
                c *= 1.0 - smoothstep(0.35, 0.85, d) * vignetteIntensity * 1.5;
            }
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
