// Light, fog and shadow of the scene, shared by scene fragment programs.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 viewPos;
uniform float pounceTime;
uniform int fogMode;
uniform vec4 fogColor;
uniform vec3 fogParams;      // start, end, density
uniform int lightCount;
uniform vec4 lightPos[8];    // xyz position, w type (1 point, 2 spot)
uniform vec4 lightDirs[8];   // xyz direction, w cos(half angle)
uniform vec4 lightColors[8]; // rgb colour, a range
uniform int shadowMode;      // 0 none, 1 hard, 2 soft
uniform int receiveShadows;
uniform sampler2D shadowMap;
uniform mat4 lightViewProj;
uniform vec4 shadowParams;   // x texel in the map, y normal offset, z depth bias, w shadow distance

// Texture coordinates moved by a property's scale (xy) and offset (zw); v runs up in the engine.
vec2 pounceUv(vec2 uv, vec4 st)
{
    return vec2(uv.x * st.x + st.z, 1.0 - ((1.0 - uv.y) * st.y + st.w));
}

float pounceShadowTap(vec2 uv, float z)
{
    return step(z, texture(shadowMap, uv).r);
}

// Four taps at the surrounding texel centres, weighted by where the point lies between them: edges
// come out straight and smooth instead of in texel steps.
float pounceShadowBilinear(vec2 uv, float z)
{
    float size = 1.0 / shadowParams.x;
    vec2 p = uv * size - 0.5;
    vec2 f = fract(p);
    vec2 base = (floor(p) + 0.5) * shadowParams.x;
    float t = shadowParams.x;
    float a = pounceShadowTap(base, z);
    float b = pounceShadowTap(base + vec2(t, 0.0), z);
    float c = pounceShadowTap(base + vec2(0.0, t), z);
    float d = pounceShadowTap(base + vec2(t, t), z);
    return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
}

float pounceSunVisibility(vec3 n, vec3 l)
{
    if (shadowMode == 0 || receiveShadows == 0) return 1.0;
    float dist = length(viewPos - fragPosition);
    if (dist >= shadowParams.w) return 1.0;
    float ndl = dot(n, l);
    // Faces turned away from the sun are dark already; looking them up only adds acne at their edges.
    if (ndl <= 0.0) return 1.0;
    // Looking up a point lifted off the surface, further where the light grazes it, keeps the surface from shadowing itself.
    float grazing = 1.0 - clamp(ndl, 0.0, 1.0);
    vec4 ls = lightViewProj * vec4(fragPosition + n * shadowParams.y * (0.5 + grazing), 1.0);
    vec3 c = ls.xyz / ls.w * 0.5 + 0.5;
    if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
    float z = c.z - shadowParams.z;
    float seen;
    if (shadowMode == 1)
    {
        // Four filtered taps half a texel apart: smooth edges about two texels wide.
        vec2 h = vec2(0.5 * shadowParams.x);
        seen = 0.25 * (pounceShadowBilinear(c.xy + vec2(-h.x, -h.y), z) + pounceShadowBilinear(c.xy + vec2(h.x, -h.y), z)
            + pounceShadowBilinear(c.xy + vec2(-h.x, h.y), z) + pounceShadowBilinear(c.xy + h, z));
    }
    else
    {
        // A tent of filtered taps over three texels: soft edges.
        seen = 0.0;
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                seen += pounceShadowBilinear(c.xy + vec2(x, y) * shadowParams.x * 1.5, z);
        seen /= 9.0;
    }
    return mix(seen, 1.0, smoothstep(shadowParams.w * 0.8, shadowParams.w, dist));
}

// Brightness above 0.85 rolls off towards 1 instead of clipping: fully lit light surfaces (the tops of
// walls) keep their colour and do not turn into white lines.
vec3 pounceShoulder(vec3 c)
{
    vec3 over = max(c - vec3(0.85), vec3(0.0));
    return min(c, vec3(0.85)) + 0.15 * (vec3(1.0) - exp(-over / 0.15));
}

// Sun, ambient, point and spot lights and a highlight of strength specular.
vec3 pounceLight(vec3 albedo, vec3 n, float specular)
{
    vec3 l = normalize(-lightDir);
    float sun = pounceSunVisibility(n, l);
    float diffuse = max(dot(n, l), 0.0) * sun;
    // A little wrap-around keeps faces turned from the light readable.
    float wrap = max(dot(n, l) * 0.5 + 0.5, 0.0) * 0.25;
    vec3 v = normalize(viewPos - fragPosition);
    vec3 h = normalize(l + v);
    float power = mix(16.0, 96.0, clamp(specular, 0.0, 1.0));
    float spec = pow(max(dot(n, h), 0.0), power) * specular * step(0.0, dot(n, l)) * sun;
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
    return pounceShoulder(albedo * (ambient + lightColor * (diffuse + wrap) + extra) + lightColor * spec);
}

vec3 pounceFog(vec3 color)
{
    if (fogMode <= 0) return color;
    float d = length(viewPos - fragPosition);
    float f = 1.0;
    if (fogMode == 1) f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
    else if (fogMode == 2) f = exp(-fogParams.z * d);
    else f = exp(-pow(fogParams.z * d, 2.0));
    return mix(fogColor.rgb, color, f);
}
