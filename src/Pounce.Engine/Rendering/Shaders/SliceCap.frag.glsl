#version 330
#include "SceneFragment"
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform float _Speckle; // how strongly the inside is flecked
out vec4 finalColor;
float hash(vec3 p)
{
    p = fract(p * 0.3183099 + 0.1);
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}
// The inside of a cut object: its colour flecked in world space, so neighbouring caps match.
void main()
{
    vec4 texel = texture(_MainTex, pounceUv(fragTexCoord, _MainTex_ST)) * _Color;
    float fleck = hash(floor(fragPosition * 40.0));
    vec3 albedo = texel.rgb * (1.0 - _Speckle * 0.5 + _Speckle * fleck);
    vec3 color = pounceLight(albedo, normalize(fragNormal), 0.05);
    finalColor = vec4(pounceFog(color), 1.0);
}
