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
                // A light edge-aware blur: blend towards the neighbours where brightness changes sharply.
                vec3 n = texture(texture0, uv + vec2(0.0, texel.y)).rgb;
                vec3 s = texture(texture0, uv - vec2(0.0, texel.y)).rgb;
                vec3 e = texture(texture0, uv + vec2(texel.x, 0.0)).rgb;
                vec3 w = texture(texture0, uv - vec2(texel.x, 0.0)).rgb;
                float edge = abs(luma(n) + luma(s) + luma(e) + luma(w) - 4.0 * luma(c));
                c = mix(c, (n + s + e + w + c) / 5.0, clamp(edge * 4.0, 0.0, 0.75));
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
