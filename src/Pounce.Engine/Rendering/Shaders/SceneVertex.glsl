// Inputs, outputs and helpers shared by scene vertex programs. Instanced draws define POUNCE_INSTANCED.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
#ifdef POUNCE_INSTANCED
in mat4 instanceTransform;
#endif
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 matView;
uniform mat4 matProjection;
uniform float pounceTime;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;

mat4 pounceModel()
{
#ifdef POUNCE_INSTANCED
    return instanceTransform;
#else
    return matModel;
#endif
}

vec3 pounceWorldNormal(vec3 n)
{
#ifdef POUNCE_INSTANCED
    return normalize(mat3(instanceTransform) * n);
#else
    return normalize(vec3(matNormal * vec4(n, 0.0)));
#endif
}

void pounceEmit(vec3 world, vec3 normal)
{
    fragPosition = world;
    fragTexCoord = vertexTexCoord;
    fragNormal = normal;
    gl_Position = matProjection * matView * vec4(world, 1.0);
}
