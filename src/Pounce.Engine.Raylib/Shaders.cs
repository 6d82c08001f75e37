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
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 color = texel.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                vec3 l = normalize(-lightDir);
                float diffuse = max(dot(n, l), 0.0);
                // A little wrap-around keeps faces turned from the light readable.
                float wrap = max(dot(n, l) * 0.5 + 0.5, 0.0) * 0.25;
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(l + v);
                float spec = pow(max(dot(n, h), 0.0), 32.0) * 0.25 * step(0.0, dot(n, l));
                color = texel.rgb * (ambient + lightColor * (diffuse + wrap)) + lightColor * spec;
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
