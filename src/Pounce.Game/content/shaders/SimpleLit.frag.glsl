#version 330
#include "SceneFragment"
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
out vec4 finalColor;
// The cheap look: sun and ambient with the same soft wrap as the standard program, but no highlight,
// no lamps and no shadow-map look-ups.
void main()
{
    vec4 texel = texture(_MainTex, pounceUv(fragTexCoord, _MainTex_ST)) * _Color;
    vec3 n = normalize(fragNormal);
    float ndl = dot(n, normalize(-lightDir));
    float light = max(ndl, 0.0) + max(ndl * 0.5 + 0.5, 0.0) * 0.25;
    vec3 color = pounceShoulder(texel.rgb * (ambient + lightColor * light));
    finalColor = vec4(pounceFog(color), texel.a);
}
