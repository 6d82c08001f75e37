namespace Pounce.Engine.Raylib;

/// <summary>The GLSL 330 programs of the window backend.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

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

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int lit;
        uniform int fogMode;
        uniform vec4 fogColor;
        uniform vec3 fogParams; // start, end, density
        uniform vec4 rimColor;       // rgb colour, a strength (highlights)
        uniform int lightCount;
        uniform vec4 lightPos[8];    // xyz position, w type (1 point, 2 spot)
        uniform vec4 lightDirs[8];   // xyz direction, w cos(half angle)
        uniform vec4 lightColors[8]; // rgb colour, a range
        uniform int shadowMode;      // 0 none, 1 one tap, 2 soft 3x3
        uniform int receiveShadows;
        uniform sampler2D shadowMap;
        uniform mat4 lightViewProj;
        uniform vec4 shadowParams;   // x texel in the map, y normal offset, z depth bias, w shadow distance
        out vec4 finalColor;
        float sunVisibility(vec3 n, vec3 l)
        {
            if (shadowMode == 0 || receiveShadows == 0) return 1.0;
            float dist = length(viewPos - fragPosition);
            if (dist >= shadowParams.w) return 1.0;
            // Looking up a point lifted off the surface, further where the light grazes it, keeps the surface from shadowing itself.
            float grazing = 1.0 - clamp(dot(n, l), 0.0, 1.0);
            vec4 ls = lightViewProj * vec4(fragPosition + n * shadowParams.y * (0.5 + grazing), 1.0);
            vec3 c = ls.xyz / ls.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float z = c.z - shadowParams.z;
            float seen = 0.0;
            if (shadowMode == 1) seen = step(z, texture(shadowMap, c.xy).r);
            else
            {
                for (int x = -1; x <= 1; x++)
                    for (int y = -1; y <= 1; y++)
                        seen += step(z, texture(shadowMap, c.xy + vec2(x, y) * shadowParams.x).r);
                seen /= 9.0;
            }
            return mix(seen, 1.0, smoothstep(shadowParams.w * 0.8, shadowParams.w, dist));
        }
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 color = texel.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                vec3 l = normalize(-lightDir);
                float sun = sunVisibility(n, l);
                float diffuse = max(dot(n, l), 0.0) * sun;
                // A little wrap-around keeps faces turned from the light readable.
                float wrap = max(dot(n, l) * 0.5 + 0.5, 0.0) * 0.25;
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(l + v);
                float spec = pow(max(dot(n, h), 0.0), 32.0) * 0.25 * step(0.0, dot(n, l)) * sun;
                vec3 extra = vec3(0.0);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 toLight = lightPos[i].xyz - fragPosition;
                    float d = length(toLight);
                    vec3 ld = toLight / max(d, 0.0001);
                    float fall = clamp(1.0 - d / lightColors[i].a, 0.0, 1.0);
                    fall *= fall;
                    if (lightPos[i].w > 1.5)
                    {
                        float c = dot(-ld, normalize(lightDirs[i].xyz));
                        fall *= smoothstep(lightDirs[i].w, mix(lightDirs[i].w, 1.0, 0.2), c);
                    }
                    extra += lightColors[i].rgb * max(dot(n, ld), 0.0) * fall;
                }
                color = texel.rgb * (ambient + lightColor * (diffuse + wrap) + extra) + lightColor * spec;
                float rim = pow(1.0 - max(dot(n, v), 0.0), 2.0);
                color += rimColor.rgb * rimColor.a * (rim + 0.2);
            }
            if (fogMode > 0)
            {
                float d = length(viewPos - fragPosition);
                float f = 1.0;
                if (fogMode == 1) f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                else if (fogMode == 2) f = exp(-fogParams.z * d);
                else f = exp(-pow(fogParams.z * d, 2.0));
                color = mix(fogColor.rgb, color, f);
            }
            finalColor = vec4(color, texel.a);
        }
        """;
}
